using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// The loading overlay's texts, one per kind of wait. A scene component; the first one created becomes
/// the shared one (later ones are ignored), and the app texts of the group "LoadingScreen" replace the
/// built-in defaults of the <c>Loc_</c> fields. Main thread.
/// </summary>
public class LoadingScreen : Component, ILocTextTag
{
    private static LoadingScreen? _shared;

    public enum Type
    {
        Default = 0,
        NoText = 1,
        ContactingServer = 2,
        LoadingGameCenter = 3,
        LoadingGame = 4,
        Retrying = 5,
        Progress = 6,
        Claiming = 7,
    }

    public string Loc_Default = "Indlæser ...";

    public string Loc_ContactingServer = "Kontakter serveren ...";

    public string Loc_LoadingGameCenter = "Indlæser GameCenter ...";

    public string Loc_LoadingGame = "Indlæser spil ...";

    public string Loc_ConnectionLostRetrying = "Ingen forbindelse - prøver igen ...";

    public string Loc_LoadingProgress = "Indlæser ";

    public string Loc_Claiming = "Kupongen indløses ...";

    /// <summary>The shared instance, or none before one was created.</summary>
    public static LoadingScreen? Shared => _shared is { IsAlive: true } ? _shared : null;

    /// <summary>The loading text of a kind from the shared instance (built-in defaults when there is none).</summary>
    public static string GetTextStringStatic(Type loadingType = Type.Default) =>
        (Shared ?? Defaults).GetTextString(loadingType);

    /// <summary>The text of a kind; any value outside the known kinds gives the default text.</summary>
    public string GetTextString(Type loadingType) => loadingType switch
    {
        Type.NoText => string.Empty,
        Type.ContactingServer => Loc_ContactingServer,
        Type.LoadingGameCenter => Loc_LoadingGameCenter,
        Type.LoadingGame => Loc_LoadingGame,
        Type.Retrying => Loc_ConnectionLostRetrying,
        Type.Progress => Loc_LoadingProgress,
        Type.Claiming => Loc_Claiming,
        _ => Loc_Default,
    };

    protected override void Awake()
    {
        if (Shared == null)
        {
            _shared = this;
        }
    }

    // Texts before any scene made one: a detached instance that only holds the defaults.
    private static readonly LoadingScreen Defaults = new();
}
