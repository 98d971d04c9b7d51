using AppTextStruct;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.GameCenter;

/// <summary>
/// The game centre's user-visible texts: <c>Loc_</c> fields filled from the app-text group
/// "GameCenterLocText", each keeping its built-in default when the server sends none. A component of the
/// game-centre scene; <see cref="Instance"/> is the one created last. Main thread only.
/// </summary>
public sealed class GameCenterLocText : Component, ILocTextTag
{
    public static GameCenterLocText? Instance;

    private static readonly GameCenterLocText Defaults = new();

    public string Loc_ConnectionError = "Connection Error";
    public string Loc_Loading = "Loading";
    public string Loc_NeedAppUpdate = "You need to update the app in order to play the newest GameCenter games";
    public string Loc_NoGamesAvailable = "No games available";
    public string Loc_PlayNowButtonText = "Play Now";
    public string Loc_AppLinkButtonText = "More Info";
    public string Loc_Points = "Points";
    public string Loc_Highscore = "Highscore";
    public string Loc_GameInfo = "Game information";
    public string Loc_FooterButton = "Press to play";
    public string Loc_ThisWeek = "This week";
    public string Loc_Top50 = "Top 50";
    public string Loc_Friends = "Friends";
    public string Loc_YourBestScore = "Your highscore:";
    public string Loc_YourBestThisWeek = "Your best this week:";
    public string Loc_AreYouSureYouWantToQuit = "Are you sure you want to quit the game?";

    /// <summary>A text of the live instance, else its built-in default (for callers outside the game-centre scene).</summary>
    public static string Text(Func<GameCenterLocText, string> pick)
    {
        ArgumentNullException.ThrowIfNull(pick);
        return pick(Instance is { IsAlive: true } i ? i : Defaults);
    }

    /// <summary>The text of one of the keyed texts; none and an error for another key.</summary>
    public static string? GetLocTextWithKey(string key)
    {
        GameCenterLocText t = Instance is { IsAlive: true } i ? i : Defaults;
        string? text = key switch
        {
            "NeedAppUpdate" => t.Loc_NeedAppUpdate,
            "NoGamesAvailable" => t.Loc_NoGamesAvailable,
            "PlayNow" => t.Loc_PlayNowButtonText,
            "Points" => t.Loc_Points,
            "Highscore" => t.Loc_Highscore,
            "GameInfo" => t.Loc_GameInfo,
            "ThisWeek" => t.Loc_ThisWeek,
            "Top50" => t.Loc_Top50,
            "Friends" => t.Loc_Friends,
            "YourBestScore" => t.Loc_YourBestScore,
            "YourBestThisWeek" => t.Loc_YourBestThisWeek,
            _ => null,
        };
        if (text == null)
        {
            Log.Error("GameCenterLocText did not find text with key " + key);
        }

        return text;
    }

    /// <summary>The market's theme colour, or mid grey without market content.</summary>
    public static Color GetRegionThemeColor() =>
        MarketSpecificContent.Instance is { } m ? m.ColorThemeForRegion : new Color(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Fills the texts from a document's group "GameCenterLocText"; missing keys keep their defaults.</summary>
    public void Apply(AppText? document)
    {
        if (document?.AppTextDictionary is not { } groups || !groups.TryGetValue(nameof(GameCenterLocText), out Dictionary<string, TextData>? group))
        {
            return;
        }

        foreach (System.Reflection.FieldInfo field in AppTextManager.LocFields(GetType()))
        {
            if (group.TryGetValue(field.Name["Loc_".Length..], out TextData? entry) && !string.IsNullOrEmpty(entry?.TextValue))
            {
                field.SetValue(this, entry.TextValue);
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;

        // The scene loads after the app texts were applied: take the cached document of the language.
        try
        {
            Apply(AppTextManager.GetLiveAppTextFromDisk());
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Warning("GameCenterLocText: cached app texts unreadable: " + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
