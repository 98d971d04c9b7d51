using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marquee.App.GameCenter;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>
/// The hidden developer mode for testers: five quick taps on the profile avatar open an access-code
/// prompt whose codes switch developer mode, or the staging or dev backend. Developer mode is on while the
/// stored flag "Developer" exists. The access codes are settings (see <see cref="AccessCodeKeys"/>), not
/// constants of the code. One component on the game-centre object of the main scene; stores itself in
/// <see cref="instance"/> in Awake, reads the build manifest in Start. Main thread only.
/// </summary>
public class DeveloperMode : Component
{
    /// <summary>Settings keys of the three access codes (developer mode, staging, dev), with their defaults.</summary>
    public static readonly IReadOnlyList<(string Key, string Default)> AccessCodeKeys =
    [
        ("DeveloperModeAccessCode", "9386"),
        ("StagingBackendAccessCode", "6935"),
        ("DevBackendAccessCode", "8539"),
    ];

    /// <summary>Name of the build manifest resource in the app assembly (absent in local builds).</summary>
    public const string BuildManifestResource = "Marquee.App.BuildManifest.json";

    public static DeveloperMode? instance;

    public SceneObject? ReadyToPlayDevGraphicGO;

    public SceneObject? InputItem_ResetQuizGO;

    public Text? ToggleButtonText;

    public SceneObject? ActivationButton;

    public Text? BuildNumberText;

    public Text? BuildDateText;

    public Text? BuildCommitText;

    public Text? AssetVersionText;

    public SceneObject? PinPromptWindow;

    /// <summary>Actions called after every switch of developer mode.</summary>
    public List<Action> DevModeToggled = new();

    private int timesButtonPushed;
    private float timeSinceLastPress;
    private Color _defaultToggleColor = Color.White;

    /// <summary>Developer mode is on.</summary>
    public static bool DevModeActive => MyPrefs.Developer;

    public BuildManifestData? Manifest { get; private set; }

    /// <summary>The prompt's field (on <see cref="PinPromptWindow"/>).</summary>
    public AccessCodePrompt? Prompt => PinPromptWindow?.GetComponentInChildren<AccessCodePrompt>(includeInactive: true);

    /// <summary>Scene-bound tap on the profile avatar: five taps each within 1 s open the prompt or leave developer mode.</summary>
    public void PressingAvatarImage()
    {
        if (timesButtonPushed == 0)
        {
            Clipboard.SetText(ShellServices.SupportId() ?? string.Empty);
        }

        if (Time.Now - timeSinceLastPress > 1f)
        {
            timesButtonPushed = 0;
        }
        else if (timesButtonPushed > 3)
        {
            if (DevModeActive)
            {
                ToggleDeveloperMode();
            }
            else if (PinPromptWindow != null)
            {
                PinPromptWindow.SetActive(true);
                if (Prompt is { } prompt)
                {
                    prompt.Value = string.Empty;
                    prompt.Focus();
                }
            }

            timesButtonPushed = 0;
        }

        timeSinceLastPress = Time.Now;
        timesButtonPushed++;
    }

    /// <summary>Scene-bound confirm of the prompt: compares its text with the three access codes.</summary>
    public void CheckPinCode()
    {
        string code = Prompt?.Value ?? string.Empty;
        if (Matches(code, 0))
        {
            ToggleDeveloperMode();
        }
        else if (Matches(code, 1))
        {
            MyPrefs.StagingBackend = !MyPrefs.StagingBackend;
            Log.Info("Staging backend = " + (MyPrefs.StagingBackend ? "True" : "False"));
            ShellServices.ForceLogOut();
        }
        else if (Matches(code, 2))
        {
            MyPrefs.DevBackend = !MyPrefs.DevBackend;
            Log.Info("Dev backend = " + (MyPrefs.DevBackend ? "True" : "False"));
            ShellServices.ForceLogOut();
        }

        if (Prompt is { } prompt)
        {
            prompt.Value = string.Empty;
        }

        PinPromptWindow?.SetActive(false);
    }

    /// <summary>Flips developer mode, updates the graphics and tells the listeners.</summary>
    public void ToggleDeveloperMode()
    {
        MyPrefs.Developer = !MyPrefs.Developer;
        ShowDevGraphics(MyPrefs.Developer);
        Log.Info("DEVMODE TOGGLED!");
        foreach (Action a in DevModeToggled.ToArray())
        {
            a();
        }
    }

    /// <summary>Resets the player's trailer-quiz results (developer mode only, toggle on).</summary>
    public void ResetTrailerQuiz(Toggle? toggle)
    {
        Log.Info("ResetTrailerQuiz()");
        if (!DevModeActive)
        {
            Log.Warning("User tried to reset trailerquiz but not using valid build");
            return;
        }

        if (toggle == null)
        {
            Log.Warning("ResetTrailerQuiz: toggle was null");
            return;
        }

        if (!toggle.IsOn)
        {
            return;
        }

        Backend.Get("user/resetvideogameresults", (status, _) =>
        {
            toggle.IsOn = false;
            toggle.Interactable = true;
            if (status == 200)
            {
                CanvasController.PopupOKStatic("Quiz has reset", MessageType.Developer, null, TextAnchor.UpperCenter, 52);
            }
            else
            {
                CanvasController.ErrorStatic("Cloud not reset trailerquiz");
            }
        });
    }

    /// <summary>In developer mode, shows the downloaded bundle's version.</summary>
    public static void ShowGameAssetVersion(int version)
    {
        if (!DevModeActive || instance is not { IsAlive: true } dm || dm.AssetVersionText == null)
        {
            return;
        }

        dm.AssetVersionText.Value = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ObjectTreeHelpers.EnsureActive(dm.AssetVersionText.Object);
    }

    public static void HideGameAssetVersion()
    {
        if (instance is { IsAlive: true, AssetVersionText: { } label })
        {
            label.Object.SetActive(false);
        }
    }

    /// <summary>Resets the player's data of one game-centre game (developer mode only, id above 0).</summary>
    public static void ResetGameCenterStatic(int gameid)
    {
        Log.Info("ResetGameCenter()");
        if (!DevModeActive || gameid <= 0)
        {
            return;
        }

        GameCenterBackend? client = SceneObject.FindObjectOfType<GameCenterBackend>(includeInactive: true);
        if (client == null)
        {
            return;
        }

        string json = Backend.SerializeJSON(new Dictionary<string, object?>
        {
            ["SupportID"] = ShellServices.SupportId(),
            ["GameID"] = gameid.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        client.Call("developeracces/", json, (status, _) =>
        {
            if (status == 200)
            {
                CanvasController.PopupOKStatic("Player data for game reset", MessageType.Developer, null, TextAnchor.UpperCenter, 52);
            }
            else
            {
                CanvasController.ErrorStatic("Could not reset player data");
            }
        });
    }

    protected override void Awake()
    {
        instance = this;
        if (ActivationButton != null && ToggleButtonText != null)
        {
            ActivationButton.Transform.Position = ToggleButtonText.Transform.Position;
        }

        if (ToggleButtonText != null)
        {
            _defaultToggleColor = ToggleButtonText.Color;
        }
    }

    protected override void Start()
    {
        string? manifest = ReadManifestResource();
        if (!string.IsNullOrEmpty(manifest))
        {
            try
            {
                Manifest = JsonSerializer.Deserialize<BuildManifestData>(manifest);
            }
            catch (JsonException ex)
            {
                Log.Warning("Build manifest unreadable: " + ex.Message);
            }

            if (Manifest != null)
            {
                // Short values are taken whole rather than failing.
                string time = Cut(Manifest.buildStartTime, 16);
                string commit = Cut(Manifest.scmCommitId, 9);
                Log.Info($"Build {Manifest.buildNumber} {time} {commit}");
                SetText(BuildNumberText, "build: " + Manifest.buildNumber);
                SetText(BuildDateText, "time: " + time);
                SetText(BuildCommitText, "commit: " + commit);
            }
        }

        if (InputItem_ResetQuizGO == null)
        {
            Log.Error("ResetQuizGO for DeveloperMode missing!");
        }

        ShowDevGraphics(DevModeActive);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static bool Matches(string entered, int which)
    {
        (string key, string fallback) = AccessCodeKeys[which];
        string expected = MyPrefs.Store.GetStringOrNull(key) is { Length: > 0 } stored ? stored : fallback;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(entered), Encoding.UTF8.GetBytes(expected));
    }

    private void ShowDevGraphics(bool on)
    {
        if (ReadyToPlayDevGraphicGO != null)
        {
            ReadyToPlayDevGraphicGO.SetActive(on);
            if (ReadyToPlayDevGraphicGO.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = Util.ApplicationIdentifier + "\n" + AppVersion() + "\n" + EngineVersion();
            }
        }

        InputItem_ResetQuizGO?.SetActive(on);
        if (ToggleButtonText != null)
        {
            ToggleButtonText.Color = on ? Color.FromHex("#FF0000FF") : _defaultToggleColor;
        }

        AssetVersionText?.Object.SetActive(on);
    }

    private static string AppVersion() =>
        typeof(DeveloperMode).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    private static string EngineVersion() =>
        typeof(Engine).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    private static string? ReadManifestResource()
    {
        using Stream? s = Assembly.GetExecutingAssembly().GetManifestResourceStream(BuildManifestResource);
        if (s == null)
        {
            return null;
        }

        using StreamReader r = new(s);
        return r.ReadToEnd();
    }

    private static string Cut(string? s, int n) => s == null ? string.Empty : s.Length <= n ? s : s[..n];

    private static void SetText(Text? t, string value)
    {
        if (t != null)
        {
            t.Value = value;
        }
    }
}

/// <summary>The build manifest record (its field names are the manifest's JSON keys).</summary>
public sealed class BuildManifestData
{
    public string? buildNumber { get; set; }

    public string? buildStartTime { get; set; }

    public string? scmCommitId { get; set; }
}
