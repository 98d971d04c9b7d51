/*
 * Drives a whole login through the app and follows the badge counts both ways: from the login
 * answer into the bar's alerts, and from the bar back to the local services as resets. xUnit
 * starts a LoginApp before the test and disposes it afterwards. The test polls the services'
 * database, because a reset can arrive after its screen already shows.
 */
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.Services.Badges;

namespace Marquee.App.Tests.Navigation;

/// <summary>The login answer's counts on the real bar, and the resets the bar sends to the local services.</summary>
public sealed class BadgeResetTests : IAsyncLifetime
{
    private LoginApp _app = null!;

    public async Task InitializeAsync() => _app = await LoginApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Focusing_messages_clears_the_login_answers_count_and_tells_the_server_once()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Backend.instance!.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        // The counts are stored while the bar is still hidden, so they are there when it first
        // shows.
        Assert.Equal(2, NavigationBar.ButtonAlerts[MenuButtonType.Messages]);
        Assert.Equal(1, NavigationBar.ButtonAlerts[MenuButtonType.Trailerquiz]);
        Assert.False(NavigationBar.IsActive());

        NavigationBar.GoToSubMenuScreenOfType(MenuButtonType.Messages);
        _app.UntilScreen("MenuNotifications");
        Assert.True(NavigationBar.IsActive());
        Assert.False(NavigationBar.ButtonAlerts.ContainsKey(MenuButtonType.Messages));
        long id = Backend.BackendId;
        // Focusing the category tells the server once, and the message centre does on each opening.
        _app.Until(() => BadgesModule.ResetCount(_app.Services.Database, id, BadgesModule.Messages) == 2, "the message reset");

        NavigationBar.GoToSubMenuScreenOfType(MenuButtonType.Friends);
        _app.UntilScreen("MenuFriends");
        NavigationBar.GoToSubMenuScreenOfType(MenuButtonType.Messages);
        _app.UntilScreen("MenuNotifications");
        NavigationBar.GoToSubMenuScreenOfType(MenuButtonType.Trailerquiz);
        _app.Until(() => BadgesModule.ResetCount(_app.Services.Database, id, BadgesModule.VideoGames) == 1, "the trailer-quiz reset");
        // The second visit to Messages adds one reset, 2 + 1 = 3: its alert is already gone, so
        // only the opening message centre reports.
        Assert.Equal(3, BadgesModule.ResetCount(_app.Services.Database, id, BadgesModule.Messages));
        Assert.DoesNotContain(MenuButtonType.Trailerquiz, NavigationBar.ButtonAlerts.Keys);
    }
}
