/*
 * Feeds hand-built answer dictionaries straight into Backend._login and checks the headers, static
 * fields and button it leaves behind, so no request is sent. The constructor resets the statics
 * shared with other tests and makes an engine before the Backend component. Each test bends one
 * complete answer by replacing or dropping keys, then looks at what the remaining keys still did.
 */
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Login;

/// <summary>Applying login answers key by key on a backend object (no services needed).</summary>
public sealed class LoginAnswerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets a settings folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marquee-answer-" + Guid.NewGuid().ToString("N"));
    private readonly Backend _backend;

    public LoginAnswerTests()
    {
        MyPrefs.Store = new Marquee.Platform.Device.SettingsStore(Path.Combine(_dir, "s.json"));
        LoginApp.ResetStatics();
        CanvasController.canvases.Clear();
        _ = new Engine(new ManualClock());
        _backend = new SceneObject("Backend").AddComponent<Backend>();
    }

    public void Dispose()
    {
        MyPrefs.Store = null!;
        // Nothing here creates the folder itself, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Starts from a complete answer and applies the pairs in order. A value replaces or adds its
    /// key, null included: ("accessToken", null) keeps the key with a null value, while a Missing
    /// instance takes the key out.
    /// </summary>
    private static Dictionary<string, object?> Answer(params (string Key, object? Value)[] extra)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["accessToken"] = "t1", ["userId"] = 12L, ["firstname"] = "Ida", ["lastname"] = "B", ["email"] = "ida@x.dk",
            ["notifications"] = true, ["score"] = 4L, ["gameZone"] = "Z", ["numNewVideoGames"] = 1L, ["numNewPrizes"] = 2L,
            ["numNewNotifications"] = 3L, ["credits"] = 50L, ["arGames"] = new List<object?> { new Dictionary<string, object?> { ["code"] = "7001" } },
        };
        foreach ((string k, object? v) in extra)
        {
            if (v is Missing)
            {
                d.Remove(k);
            }
            else
            {
                d[k] = v;
            }
        }

        return d;
    }

    /// <summary>
    /// Marks a key to be removed, which a plain null cannot express because null is itself a value
    /// under test.
    /// </summary>
    private sealed class Missing
    {
    }

    [Theory]
    [InlineData("credits")]
    [InlineData("numNewPrizes")]
    [InlineData("disableMenus")]
    [InlineData("appConfiguration")]
    [InlineData("avatarOptions")]
    [InlineData("userId")]
    public void A_bad_value_in_one_step_leaves_the_others_applied(string key)
    {
        // disableMenus, appConfiguration and avatarOptions are not in the complete answer and get
        // added; the other keys are overwritten. The values checked below come from accessToken,
        // gameZone and score, which no case spoils.
        _backend._login(Answer((key, (object)"not the right type")));
        Assert.Equal("Bearer t1", _backend.BackendHeaders["Authorization"]);
        Assert.Equal("Z", GameController.SmartfoxZone);
        Assert.Equal(4, GameController.TotalScore);
        Assert.True(Backend.IsLoggedIn);
    }

    [Fact]
    public void Missing_gameZone_clears_it_while_missing_arGames_keeps_the_list_and_badges_need_every_count()
    {
        _backend._login(Answer());
        Assert.Equal(2, NavigationBar.ButtonAlerts[MenuButtonType.MyPrizes]);
        List<object?>? games = ARGameController.ARGames;
        // Drops the first login's badges, so the empty check at the end speaks for the second
        // answer alone. That answer still carries two of the three counts.
        NavigationBar.ResetLoginState();
        _backend._login(Answer(("gameZone", new Missing()), ("arGames", new Missing()), ("numNewPrizes", new Missing())));
        Assert.Null(GameController.SmartfoxZone);
        Assert.Same(games, ARGameController.ARGames);
        Assert.Empty(NavigationBar.ButtonAlerts);
    }

    [Fact]
    public void Call_to_action_without_a_link_leads_to_the_game_centre_and_without_a_text_hides()
    {
        Button button = UiFactory.CreateButton(new SceneObject("Home"), "Button_CallToAction", "x");
        _backend.Button_CallToAction = button;
        _backend._login(Answer(("callToAction", "Spil nu")));
        Assert.Equal("gameCenter", Backend.CallToActionDeeplink);
        Assert.Equal("Spil nu", button.GetComponentInChildren<Text>(true)!.Value);
        Assert.True(button.Object.ActiveSelf);
        // This answer has no callToAction key, so the button shown by the previous login has to be
        // hidden again.
        _backend._login(Answer());
        Assert.False(button.Object.ActiveSelf);
    }

    /// <summary>
    /// No row touches firstname, which is why every case can expect "Ida".
    /// </summary>
    public static TheoryData<string, object?> ProfileKeyFaults => new()
    {
        { "notifications", new Missing() },
        { "notifications", "yes" },
        { "lastname", 7L },
        { "email", new List<object?>() },
    };

    [Theory]
    [MemberData(nameof(ProfileKeyFaults))]
    public void A_missing_or_ill_typed_profile_key_still_sets_the_name(string key, object? value)
    {
        Backend.AvatarIdentifier = "Cat";
        _backend._login(Answer((key, value)));
        Assert.Equal("Ida", Backend.Username);
        Assert.Equal("Bearer t1", _backend.BackendHeaders["Authorization"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(42L)]
    public void An_answer_without_a_usable_token_sends_no_authorization_header(object? token)
    {
        // A good login first puts the header in place; without it the check below would pass even
        // if _login never removed a header.
        _backend._login(Answer());
        _backend._login(Answer(("accessToken", token)));
        Assert.False(_backend.BackendHeaders.ContainsKey("Authorization"));
        Assert.Equal("Ida", Backend.Username);
    }
}
