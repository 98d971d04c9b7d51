/*
 * Tests the parts of link handling that need no running app: parsing, version comparison, the
 * choice of start-up popup and the passing of a link over a local socket. Preferences and backend
 * values are static, so the constructor points the preferences at a store in a folder of its own
 * and Dispose puts the static values back. The popup test turns a list of words into that static
 * state and then asks for the one choice. The socket test needs the main-thread queue drained
 * before its links are visible.
 */
using System.Net.Sockets;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.Platform.Device;

namespace Marquee.App.Tests.Links;

/// <summary>The link's segment rule, its bounds, version order and the choice of the one start-up popup.</summary>
public sealed class DeepLinkParseTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives every test instance its own folder, so stored settings
    /// cannot leak between tests.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-links-" + Guid.NewGuid().ToString("N"));

    public DeepLinkParseTests()
    {
        MyPrefs.Store = new SettingsStore(Path.Combine(_root, "settings.json"));
    }

    /// <summary>
    /// Clears what the tests set in static members, including the clock, so that the next test does
    /// not inherit a popup or a frozen date. The folder may not exist, as some tests write nothing,
    /// hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        MyPrefs.Store = null!;
        MyPrefs.UtcNow = () => DateTime.UtcNow;
        Backend.LatestAppVersion = null;
        Backend.DeveloperAlert = null;
        Backend.DeveloperAlertId = 0;
        Backend.ScreengramPromoId = 0;
        Backend.DynamicPromotionUrl = null;
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://marquee.example/open/wallet", "wallet", "", "")]
    [InlineData("wallet", "wallet", "", "")]
    [InlineData("WALLET", "wallet", "", "")]
    [InlineData("marquee://app/open/ratemovie/night-projector?source=push", "ratemovie", "night-projector", "source=push")]
    [InlineData("https://h/a/ratemovie?x=1&x=2&flag&y=%C3%A6", "ratemovie", "", "x=2;y=æ")]
    [InlineData("videoquiz/Summer%20Hits/7", "videoquiz", "Summer Hits|7", "")]
    [InlineData("https://h/a/gamecenter/Breakout", "gamecenter", "Breakout", "")]
    [InlineData("https://h/a", "https:", "|h|a", "")]
    [InlineData("friends/", "friends", "", "")]
    [InlineData("https://h/a/wallet/a%3Fb", "wallet", "a?b", "")]
    public void Links_split_into_command_arguments_and_query(string link, string command, string arguments, string query)
    {
        DeepLink parsed = DeepLink.Parse(link)!;
        Assert.Equal(command, parsed.Command);
        Assert.Equal(arguments, string.Join("|", parsed.Arguments));
        Assert.Equal(query, parsed.Query == null ? string.Empty : string.Join(";", parsed.Query.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The oversized entries are built from the parser's own limits, so they still exceed them if a
    /// limit changes. The two escapes, %0A and %00, become control characters only once decoded,
    /// which shows that the check covers decoded text.
    /// </summary>
    public static TheoryData<string?> RefusedLinks() => new()
    {
        null,
        string.Empty,
        "wallet/" + new string('a', DeepLink.MaxLinkLength),
        string.Concat(Enumerable.Repeat("a/", DeepLink.MaxParts + 1)),
        "ratemovie/" + new string('x', DeepLink.MaxArgumentLength + 1),
        "ratemovie/a%0Ab",
        "ratemovie?k=%00",
        "ratemovie?" + string.Join("&", Enumerable.Range(0, DeepLink.MaxParts + 1).Select(i => "k" + i + "=v")),
    };

    [Theory]
    [MemberData(nameof(RefusedLinks))]
    public void Empty_oversized_or_control_character_links_are_refused(string? link) => Assert.Null(DeepLink.Parse(link));

    /// <summary>
    /// Parts compare as numbers, so 2.10 is newer than 2.9 although it sorts earlier as text. A
    /// missing part ranks below a zero: 2.10.0 is newer than 2.10, not the reverse. Text that is
    /// not a version of two to four numeric parts, such as 3 or 2.x, is never newer, and neither is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("2.10", "2.9", true)]
    [InlineData("2.10", "2.10.0", false)]
    [InlineData("2.10.0", "2.10", true)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("3", "2.0", false)]
    [InlineData("2.x", "2.0", false)]
    [InlineData("1.2.3.4.5", "1.0", false)]
    [InlineData(null, "1.0", false)]
    public void Versions_compare_part_by_part_as_numbers(string? latest, string current, bool newer) =>
        Assert.Equal(newer, AppVersionOrder.IsNewer(latest, current));

    /// <summary>
    /// The first rows drop the leading candidate one at a time, which fixes the order of
    /// precedence: rejoin, update, alert, promotion, picture, rating.
    /// </summary>
    [Theory]
    [InlineData("rejoin,update,alert,promo,picture,rate", Backend.StartUpPopup.Rejoin)]
    [InlineData("update,alert,promo,picture,rate", Backend.StartUpPopup.Update)]
    [InlineData("alert,promo,picture,rate", Backend.StartUpPopup.DeveloperAlert)]
    [InlineData("alert-seen,promo,picture", Backend.StartUpPopup.ScreengramPromotion)]
    [InlineData("picture,rate", Backend.StartUpPopup.PromotionPicture)]
    [InlineData("picture-seen", Backend.StartUpPopup.None)]
    [InlineData("", Backend.StartUpPopup.None)]
    [InlineData("rate", Backend.StartUpPopup.RateApp)]
    [InlineData("rate,rated", Backend.StartUpPopup.None)]
    public void The_first_popup_that_applies_is_the_one_offered(string applies, Backend.StartUpPopup expected)
    {
        string[] set = applies.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var today = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        MyPrefs.UtcNow = () => today;
        _ = MyPrefs.AppRateNextTime; // the first read stores tomorrow, as on a fresh install's first day
        // Moving the clock a day ahead reaches the stored time. This must follow the read above,
        // which would otherwise store a date counted from the later day.
        if (set.Contains("rate"))
        {
            MyPrefs.UtcNow = () => today.AddDays(1);
        }

        MyPrefs.AppRated = set.Contains("rated");
        if (set.Contains("rejoin"))
        {
            MyPrefs.RunningGameCode = "1234";
            // A game left one minute ago, measured with the game's own clock and not the
            // preferences' clock set above.
            MyPrefs.RunningGameTime = GameController.Clock().AddMinutes(-1);
        }

        Backend.LatestAppVersion = set.Contains("update") ? "999.0" : Backend.AppVersion;
        if (set.Contains("alert") || set.Contains("alert-seen"))
        {
            Backend.DeveloperAlert = "Servers restart at noon";
            Backend.DeveloperAlertId = 5;
            // An alert counts as seen when the stored id equals the current one, 5; int.MinValue
            // stands for a device that has confirmed none.
            MyPrefs.DeveloperAlertId = set.Contains("alert-seen") ? 5 : int.MinValue;
        }

        Backend.ScreengramPromoId = set.Contains("promo") ? 3 : 0;
        if (set.Contains("picture") || set.Contains("picture-seen"))
        {
            Backend.DynamicPromotionUrl = "http://127.0.0.1:1/promo.png";
            // A picture counts as seen when its own address is the stored one.
            MyPrefs.DynamicPromotionUrl = set.Contains("picture-seen") ? Backend.DynamicPromotionUrl : null;
        }

        Assert.Equal(expected, Backend.ChooseStartUpPopup());
    }

    [Fact]
    public void A_hand_over_line_is_read_only_within_its_bound()
    {
        // On a system without Unix domain sockets the test ends here and passes without checking
        // anything.
        if (!Socket.OSSupportsUnixDomainSockets)
        {
            return;
        }

        string path = LinkHandOver.SocketPath(_root);
        Directory.CreateDirectory(_root);
        var links = new List<string?>();
        using (LinkHandOver listener = LinkHandOver.Listen(path, links.Add)!)
        {
            Assert.True(LinkHandOver.TryHandOver(path, "wallet"));
            Assert.False(LinkHandOver.TryHandOver(path, new string('a', DeepLink.MaxLinkLength + 1)));
            Assert.True(LinkHandOver.TryHandOver(path, null));
            // Received links reach the list through the main-thread queue, so it has to be drained
            // by hand before the list is read.
            Marquee.Platform.Core.MainThreadQueue.Shared.Drain();
        }

        // The overlong link was refused on sending and left no entry, while a null link arrives as
        // null. With the listener disposed, the next hand-over reports false.
        Assert.Equal(["wallet", null], links);
        Assert.False(LinkHandOver.TryHandOver(path, "wallet"));
    }
}
