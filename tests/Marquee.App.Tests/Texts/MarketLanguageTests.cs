/*
 * Starts the app once for each known market and checks that the home screen, the navigation bar
 * and a network error popup use the texts of the language the app chose. The theory method
 * collects warnings through a log sink while StartAndCheck does the work, and fails if any are
 * left at the end. StartAndCheck registers the device with the backend before it waits for the
 * login, and Expected looks texts up by the language current at that moment.
 */
using System.Globalization;
using System.Net.Http.Json;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Marquee.Services.Login;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Texts;

/// <summary>Every market's app, logged in against the local services, shows its home screen and its errors in its language.</summary>
public sealed class MarketLanguageTests : IAsyncLifetime
{
    private LoginApp _app = null!;

    public async Task InitializeAsync() => _app = await LoginApp.StartAsync();

    public async Task DisposeAsync()
    {
        DeviceInfo.LocaleOverride = null;
        await _app.DisposeAsync();
    }

    /// <summary>
    /// One test case per key, so a market added to the documents is covered without a change here.
    /// </summary>
    public static TheoryData<string> Markets() => new(AppTextDocuments.Markets.Keys);

    [Theory]
    [MemberData(nameof(Markets))]
    public async Task The_home_screen_and_an_error_popup_are_in_the_markets_language(string market)
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string line)
        {
            // The device's push token belongs to the push channel, which this app runs without.
            if (level == LogLevel.Warning && !line.Contains("user/updatedevice", StringComparison.Ordinal) && !line.StartsWith("Error registering device notification", StringComparison.Ordinal))
            {
                // Log lines can come from other threads than the test's, and List is not safe for
                // concurrent writes.
                lock (warnings)
                {
                    warnings.Add(line);
                }
            }
        }

        Log.AddSink(Sink);
        try
        {
            await StartAndCheck(market);
        }
        finally
        {
            // Removed even after a failure, or the sink would go on collecting lines from later
            // tests.
            Log.RemoveSink(Sink);
        }

        // A start to the home screen has nothing wrong to report.
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    private async Task StartAndCheck(string market)
    {
        var region = Enum.Parse<Util.APIRegion>(market);
        DeviceInfo.LocaleOverride = CultureInfo.GetCultureInfo(Util.Markets[region].DefaultLocale);
        _app.StartApp(region);
        MyPrefs.DeviceId = "device-" + market;
        // Creates the user for this device up front (noCreate is false), so the app's login finds
        // a known device and goes on to "ReadyToPlay".
        using (var http = new HttpClient { BaseAddress = _app.Services.MainBackendBaseAddress })
        {
            using HttpResponseMessage created = await http.PostAsJsonAsync("token/login", new { deviceId = MyPrefs.DeviceId, noCreate = false });
            Assert.True(created.IsSuccessStatusCode);
        }

        _app.UntilLoggedInOn("ReadyToPlay");
        // Waits instead of asserting at once, as the screen can be open before its texts are
        // filled.
        _app.Until(() => Shown("Text_HomeSubtitle") == Expected("ReadyToPlay", "HomeSubtitle"), "the home screen's texts");
        Assert.Equal(Expected("NavigationBar", "Play"), NavigationBar.Instance!.GetTextFromMainMenuArray()["Play"]);

        CanvasController.NetworkErrorStatic();
        _app.UntilScreen("PopupOverlay");
        Assert.Equal(Expected("CanvasController", "NetworkError"), CanvasController.instance!.PopupOverlayManager!.PopupOverlayText!.Value);

        // Danish in Denmark, English where a market has no texts of its own.
        string danish = AppTextDocuments.Text("ReadyToPlay", "HomeSubtitle", "da")!;
        // Compares two booleans, so it fails both when Denmark lacks the Danish text and when
        // another market shows it.
        Assert.Equal(market == "DK", Shown("Text_HomeSubtitle") == danish);
    }

    /// <summary>
    /// Reads LCID on each call, so it is meaningful only after the app has started and chosen a
    /// language.
    /// </summary>
    private static string Expected(string group, string key) => AppTextDocuments.Text(group, key, LanguageController.LCID)!;

    private static string Shown(string name) =>
        SceneObject.FindObjectsOfType<Text>(true).First(t => t.Object.Name == name).Value;
}
