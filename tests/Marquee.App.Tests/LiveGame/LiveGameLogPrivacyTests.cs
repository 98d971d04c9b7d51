/*
 * Runs a login, a refused code and a successful join, then searches every collected log line for
 * the device id, the advertising id and the bearer token. The ids are gathered along the way, and
 * the lines are read once the lobby is reached.
 */
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.CinemaHost;

namespace Marquee.App.Tests.LiveGames;

/// <summary>No log line of a whole run carries the device id, the advertising id or the bearer token.</summary>
public sealed class LiveGameLogPrivacyTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Login_code_checks_a_join_and_an_error_answer_log_no_id_or_token()
    {
        const string advertisingId = "3f2a9c1e-77b0-4d2e-9a51-c0ffee123456";
        // Set before the app starts, so the login already runs with a known id to search for.
        MyPrefs.AdvertisingId = advertisingId;
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, new QuizDefinition
        {
            LobbySeconds = 600,
            Questions = [new QuizQuestion("Q?", ["A", "B"], 0)],
        });
        _app.StartApp();
        string deviceId = MyPrefs.DeviceId!;
        // Cuts off the "Bearer " prefix to search for the token alone, whatever text stands before
        // it in a line.
        string token = Backend.instance!.BackendHeaders["Authorization"]["Bearer ".Length..];
        // An empty string is contained in every line, so the search below needs a real token.
        Assert.False(string.IsNullOrEmpty(token));

        _app.TypeCode("9998");
        _app.Until(() => _app.PopupOpen, "the wrong-code popup");
        _app.PressPopupOk();
        _app.Until(() => _app.IsShown("ReadyToPlay") && _app.Keypad.IsScrolledIn, "home again");
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown("Lobby"), "the lobby");

        string[] lines = _app.LogLines();
        // These two lines prove that the refused answer and the join were logged; without them an
        // empty log would pass.
        Assert.Contains(lines, l => l.Contains("responded with error", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("user/checkgame/1234", StringComparison.Ordinal));
        foreach (string secret in new[] { deviceId, advertisingId, token })
        {
            // Ignores case and also looks for the URL-escaped form, as a value placed in a query
            // string would be written.
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase) ||
                l.Contains(Uri.EscapeDataString(secret), StringComparison.OrdinalIgnoreCase));
        }
    }
}
