using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.App.Tests.Login;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Marquee.Services.Login;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Profile;

/// <summary>
/// The login test app signed up as a fresh device account and standing on "SelectAvatar" with its pages
/// built, plus what a profile test needs: taps by object name, the popup's text and type, the account row
/// in the services' database, analytics events and log lines, and a picture cache of its own.
/// </summary>
public sealed class ProfileSession : IAsyncDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "marquee-profile-cache-" + Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, string> _sink;

    private ProfileSession(LoginApp app)
    {
        App = app;
        Directory.CreateDirectory(_cache);
        Backend.CacheFolder = () => _cache;
        Analytics.Sink = Events;
        Notifications.PushInitSucceeded = true;
        _sink = (level, line) =>
        {
            lock (Logs)
            {
                Logs.Add((level, line));
            }
        };
        Log.AddSink(_sink);
    }

    public LoginApp App { get; }

    public ListAnalyticsSink Events { get; } = new();

    public List<(LogLevel Level, string Text)> Logs { get; } = new();

    public Backend Backend => Backend.instance ?? throw new InvalidOperationException("no backend");

    public string Folder => _cache;

    /// <summary>Starts the services and the app, signs the device up and waits for the avatar pages.</summary>
    public static async Task<ProfileSession> SignUpAsync()
    {
        var session = new ProfileSession(await LoginApp.StartAsync());
        session.App.StartApp();
        session.App.UntilScreen("UnknownDevice");
        session.Backend.RegisterWithDeviceLogin();
        session.App.UntilScreen("SelectAvatar");
        session.UntilPagesBuilt(6);
        return session;
    }

    /// <summary>The account row as the services keep it.</summary>
    public LoginAccount Account() => new LoginAccounts(App.Services.Database, []).Get(Backend.BackendId)!;

    private int _pagesShown;

    public string[] PageNames() => Backend.AvatarOptionsContainer!.Children.Select(c => c.Name).ToArray();

    /// <summary>
    /// Waits for the pages, their pictures (every spinner hidden) and the page shown. Frames are stepped
    /// faster than real time, so the pages' game-time limit can pass before loopback answers arrive.
    /// </summary>
    public void UntilPagesBuilt(int pages)
    {
        App.Until(
            () => Backend.AvatarOptionsContainer is { } c && c.ChildCount == pages && OverlayGone() && Backend.AvatarIdentifier != null
                && c.Children.All(p => !p.GetChild(1).ActiveSelf) && PagesShown() > _pagesShown,
            pages + " avatar pages with pictures and no overlay");
        _pagesShown = PagesShown();
    }

    // The slideshow is set to the avatar's page once per build; counted so a wait never takes an old one.
    private int PagesShown()
    {
        lock (Logs)
        {
            return Logs.Count(l => l.Text.StartsWith("Avatar slideshow index: ", StringComparison.Ordinal));
        }
    }

    public bool OverlayGone() =>
        CanvasController.instance is { } nav && !nav.IsLoadingOverlayPending && nav.LoadingScreenGO is not { ActiveInHierarchy: true };

    /// <summary>Taps the centre of a showing object of that name; down and up take a frame each.</summary>
    public void Tap(string name)
    {
        SceneObject obj = Find(name) ?? throw new InvalidOperationException("no showing object '" + name + "'");
        App.Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        Rect r = ((RectTransform)obj.Transform).ScreenRect;
        var at = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        Input.Simulator.PointerDown(at);
        App.Host.Step(1f / 30f);
        Input.Simulator.PointerUp(at);
        App.Host.Step(1f / 30f);
    }

    /// <summary>Taps a slideshow arrow and lets the page snap in (a tap during a snap is ignored).</summary>
    public void Page(string arrow)
    {
        Tap(arrow);
        for (int i = 0; i < 10; i++)
        {
            App.Host.Step(1f / 30f);
        }
    }

    /// <summary>Taps the field and types into it, as the user would.</summary>
    public void TypeInto(string fieldName, string text)
    {
        Tap(fieldName);
        Input.Simulator.Type(text);
        App.Host.Step(1f / 30f);
    }

    /// <summary>The text and the mascot of the popup showing now, once one shows.</summary>
    public (string Text, Sprite? Mascot) Popup()
    {
        App.Until(() => CanvasController.instance?.CurrentCanvasName == "PopupOverlay", "a popup");
        PopupUIManager popup = CanvasController.instance!.PopupOverlayManager!;
        return (popup.PopupOverlayText!.Value, popup.PelloImage!.Sprite);
    }

    public bool Logged(LogLevel level, string fragment)
    {
        lock (Logs)
        {
            return Logs.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public IReadOnlyList<string> EventNames() => Events.Events.Select(e => e.Name).ToList();

    public async ValueTask DisposeAsync()
    {
        Log.RemoveSink(_sink);
        Analytics.Sink = new ListAnalyticsSink();
        Notifications.PushInitSucceeded = false;
        Backend.PhotoPicker = new Marquee.App.Profile.TypedPathPhotoPicker();
        await App.DisposeAsync();
        Backend.CacheFolder = () => Marquee.Platform.Device.DataFolders.Temp;
        try
        {
            Directory.Delete(_cache, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static SceneObject? Find(string name)
    {
        foreach (Scene s in SceneManager.LoadedScenes)
        {
            foreach (SceneObject root in s.RootObjects)
            {
                if (Walk(root).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (SceneObject d in o.Children.SelectMany(Walk))
        {
            yield return d;
        }
    }
}
