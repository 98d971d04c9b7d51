/*
 * Types game codes on the keypad of a running app and checks how far the AR start-up gets, by its
 * log lines, the popup, the XR subsystems and the screen shown. The simulated device's support
 * level is set after the app starts and before the code is typed, since the start-up reads it
 * then. Bundle requests are observed by wrapping the static loader, which is put back after each
 * test.
 */
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform.AR;
using static Marquee.App.Tests.ARGames.ARGamePlay;

namespace Marquee.App.Tests.ARGames;

/// <summary>The keypad's AR route: which record takes a code, the bundle address, and devices without AR.</summary>
public sealed class ARHostRouteTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        // The loader is static and would otherwise carry one test's recording wrapper into the
        // next.
        GameController.BundleLoader = new LiveGameBundleLoader();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// The three cases stop at successive stages: the support check, the install and the loader's
    /// initialisation. The expected log line tells which stage was reached.
    /// </summary>
    [Theory]
    [InlineData(ARSupport.Unsupported, "ARSession.state == Unsupported, aborting AR game")]
    [InlineData(ARSupport.InstallFails, "ARSession.Install did not succeed, aborting AR game")]
    [InlineData(ARSupport.LoaderFails, "Calling XRManagerSettings.InitializeLoader")]
    public void A_device_without_AR_is_told_so_starts_nothing_and_keeps_the_home_screen_usable(ARSupport support, string logged)
    {
        _app.StartApp();
        SimulatedARDevice.Support = support;
        _app.TypeCode(StayChillCode);
        _app.Until(() => _app.PopupOpen, "the popup");
        Assert.Equal("Spillet virker desværre ikke på denne enhed!", LiveGameApp.PopupText());
        Assert.True(_app.Logged(logged));
        Assert.False(XRManagerSettings.Instance.SubsystemsRunning);
        // The support checks come before the download, so a device without AR fetches no bundle.
        Assert.False(_app.Logged("Downloading AR game"));
        _app.PressPopupOk();
        // The loading overlay must close as well, or it would cover the home screen.
        _app.Until(() => _app.IsShown(CanvasController.HomeScreen) && !CanvasController.IsCanvasOpen(CanvasController.PopupLoadingName), "home without the overlay");
        Assert.False(ARGameController.IsGameLoaded);
    }

    [Fact]
    public void A_device_that_needs_the_AR_install_installs_it_and_plays()
    {
        _app.StartApp();
        SimulatedARDevice.Support = ARSupport.NeedsInstall;
        Enter(_app, StayChillCode, "WarningScreen");
        Assert.True(_app.Logged("Calling ARSession.Install"));
        Assert.True(XRManagerSettings.Instance.SubsystemsRunning);
    }

    [Fact]
    public void The_first_record_of_a_code_is_started_from_its_bundle_without_a_version_and_an_unknown_code_leaves_the_overlay_alone()
    {
        _app.StartApp();
        var asked = new List<Uri>();
        GameController.BundleLoader = new RecordingLoader(GameController.BundleLoader, asked);
        // Both records share a code, so the screen and game type reached below show which one won:
        // the first in the list.
        ARGameController.ARGames =
        [
            new Dictionary<string, object?> { ["code"] = "4242", ["gameType"] = "StayChill" },
            new Dictionary<string, object?> { ["code"] = "4242", ["gameType"] = "TreasureHunt" },
        ];
        ARGameController.ARGameDownloadVersions = new() { ["StayChill"] = 7L };

        // An unknown code is answered with false before any overlay opens, which leaves the caller
        // free to treat the code in another way.
        Assert.False(ARGameController.TryInstantiateGame("4243", null));
        Assert.False(CanvasController.IsCanvasOpen(CanvasController.PopupLoadingName));

        Enter(_app, "4242", "WarningScreen");
        Uri bundle = Assert.Single(asked);
        // The path ends at the game type in lower case; version 7 appears in the log line, not in
        // the path.
        Assert.EndsWith("/AssetBundles_Android/staychill", bundle.AbsolutePath, StringComparison.Ordinal);
        Assert.True(_app.Logged("Downloading AR game StayChill version 7"));
        Assert.Equal("StayChill", ARGameController.GameType);
    }

    /// <summary>
    /// Notes each address and hands the request on to the wrapped loader, so the game still loads
    /// for real.
    /// </summary>
    private sealed class RecordingLoader(LiveGameBundleLoader inner, List<Uri> asked) : LiveGameBundleLoader
    {
        public override Download Start(Uri address, uint version, TimeSpan timeout)
        {
            asked.Add(address);
            return inner.Start(address, version, timeout);
        }
    }
}
