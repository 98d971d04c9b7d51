using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.MiniGames.Levels;

/// <summary>
/// Numbered levels (from 1) that the player unlocks one at a time and chooses from before playing. Per
/// game name the settings store keeps the highest unlocked level ("&lt;GameName&gt;_Level") and the level
/// chosen last ("&lt;GameName&gt;_LevelSelected"). The state is static so the game reads it without a
/// reference; the controller created last owns it. Lifecycle: Awake makes it <see cref="Instance"/> and
/// derives the keys; the game calls <see cref="Setup"/> once it knows its number of levels. Main thread only.
/// </summary>
public class LevelController : Component
{
    public string GameName = string.Empty;
    public LevelSlider? LevelSlider;
    public Text?[] LevelIndexTexts = [];

    /// <summary>Raised with the newly unlocked level, in decimal.</summary>
    public EventList<string> OnLevelUnlocked = new();

    public static LevelController? Instance { get; private set; }

    /// <summary>The highest level the player may play (from 1).</summary>
    public static int UnlockedLevel { get; private set; } = 1;

    /// <summary>The level chosen for the next game (from 1).</summary>
    public static int SelectedLevel { get; private set; } = 1;

    /// <summary>A level has been chosen since the controller was created.</summary>
    public static bool IsLevelSelected { get; private set; }

    public static string levelKey { get; private set; } = "_Level";

    public static string selectedLevelKey { get; private set; } = "_LevelSelected";

    /// <summary>The number of levels of the game.</summary>
    public static int levelCap { get; private set; }

    /// <summary>Told the selected level each time one is chosen.</summary>
    public static event Action<int>? OnLevelSelected;

    private static SettingsStore Prefs => Util.Settings();

    /// <summary>Loads the stored progress for a game of <paramref name="amountOfLevels"/> levels and sets up the chooser.</summary>
    public static void Setup(int amountOfLevels)
    {
        levelCap = Math.Max(0, amountOfLevels);
        if (Prefs.HasKey(levelKey))
        {
            UnlockedLevel = Prefs.GetInt(levelKey, 1);
            SelectedLevel = Prefs.GetInt(selectedLevelKey, 0);
        }
        else
        {
            UnlockedLevel = 1;
            SelectedLevel = 1;
            Prefs.SetInt(levelKey, 1);
            Prefs.SetInt(selectedLevelKey, 1);
        }

        // A stored value beyond this game's levels (an older, longer game) means its last level; a missing
        // or broken selection means the newest unlocked one, so the game never reads a level that is not there.
        UnlockedLevel = Math.Clamp(UnlockedLevel, 1, Math.Max(1, levelCap));
        if (SelectedLevel < 1 || SelectedLevel > UnlockedLevel)
        {
            SelectedLevel = UnlockedLevel;
        }

        Instance?.LevelSlider?.Setup(SelectedLevel, UnlockedLevel, Math.Max(1, levelCap));
        ShowSelected();
        Log.Info("Level unlocked in " + (Instance?.GameName ?? string.Empty) + ": " + UnlockedLevel.ToString(CultureInfo.InvariantCulture) + " out of " + levelCap.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Takes the chooser's level as the selected one, stores it and tells the subscribers.</summary>
    public static void LevelSelected()
    {
        int chosen = Instance?.LevelSlider is { } slider ? slider.SelectedLevel() : SelectedLevel;
        SelectedLevel = Math.Clamp(chosen, 1, Math.Max(1, UnlockedLevel));
        Prefs.SetInt(selectedLevelKey, SelectedLevel);
        IsLevelSelected = true;
        ShowSelected();
        OnLevelSelected?.Invoke(SelectedLevel);
        Log.Info("Level Selected: " + SelectedLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A won level: unlocks (and preselects for the next start) the following level when this was the newest
    /// unlocked one and not the last. True when a level was unlocked.
    /// </summary>
    public static bool LevelCompleted(int completedLevel)
    {
        if (completedLevel != UnlockedLevel || completedLevel >= levelCap)
        {
            return false;
        }

        UnlockedLevel = completedLevel + 1;
        Prefs.SetInt(levelKey, UnlockedLevel);
        Prefs.SetInt(selectedLevelKey, UnlockedLevel);
        string unlocked = UnlockedLevel.ToString(CultureInfo.InvariantCulture);
        Instance?.OnLevelUnlocked.Invoke(unlocked);
        Log.Info("Unlocked Level: " + unlocked);
        return true;
    }

    /// <summary>Forgets the static state (tests start from a clean app).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        UnlockedLevel = 1;
        SelectedLevel = 1;
        IsLevelSelected = false;
        levelCap = 0;
        levelKey = "_Level";
        selectedLevelKey = "_LevelSelected";
        OnLevelSelected = null;
    }

    /// <summary>The level texts show the selected level from the start, so they never show another than the one that will be played.</summary>
    private static void ShowSelected()
    {
        string shown = SelectedLevel.ToString(CultureInfo.InvariantCulture);
        foreach (Text? text in Instance?.LevelIndexTexts ?? [])
        {
            if (text != null)
            {
                text.Value = shown;
            }
        }
    }

    /// <summary>For the button that confirms the choice (scene bindings call instance methods).</summary>
    public void ConfirmLevel() => LevelSelected();

    protected override void Awake()
    {
        Instance = this;
        IsLevelSelected = false;
        levelKey = GameName + "_Level";
        selectedLevelKey = GameName + "_LevelSelected";
    }
}
