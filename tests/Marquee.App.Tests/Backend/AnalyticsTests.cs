/*
 * Checks which events Analytics passes to its sink and in what form the values arrive. The tests
 * put a list in place of the real sink and read back names and parameters; one uses the JSON lines
 * sink on a temporary folder instead. Analytics.Sink and Notifications.PushInitSucceeded are
 * static, so the constructor sets them before each test and Dispose clears them. Events are let
 * through only while the push flag is true.
 */
using Marquee.App.BackendClient;
using Marquee.App.Social;
using Marquee.Platform.Device;

namespace Marquee.App.Tests.BackendClient;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// New for each test, as xUnit creates the class anew, so events from one test cannot show up
    /// in another.
    /// </summary>
    private readonly ListSink _sink = new();

    public AnalyticsTests()
    {
        Analytics.Sink = _sink;
        // Opens the gate for the tests; without it Analytics would drop the events and the list
        // would stay empty.
        Notifications.PushInitSucceeded = true;
    }

    public void Dispose()
    {
        // The gate is closed before the sink is removed, so an event logged in between is dropped
        // instead of meeting a null sink.
        Notifications.PushInitSucceeded = false;
        Analytics.Sink = null!;
    }

    [Fact]
    public void Events_before_the_push_start_up_succeeded_are_dropped()
    {
        Notifications.PushInitSucceeded = false;
        Analytics.LogEvent("ReconnectGame");
        Analytics.LogGameStart("quiz", "host", false);
        Analytics.LogPageView("ReadyToPlay", "MenuScreen");
        Assert.Empty(_sink.Events);

        Notifications.PushInitSucceeded = true;
        Analytics.LogEvent("ReconnectGame");
        // Exactly one event shows that the three earlier ones were dropped for good, not held back
        // and sent once the flag turned true.
        AnalyticsEvent e = Assert.Single(_sink.Events);
        Assert.Equal("ReconnectGame", e.Name);
        Assert.Empty(e.Parameters);
    }

    /// <summary>
    /// Pairs of the value given and the value expected at the sink, where null means that no event
    /// is sent. An int is widened to long and a float to double; 1.5 and 2.25 have exact binary
    /// forms, so the widening does not change them.
    /// </summary>
    public static TheoryData<object?, object?> OneParameterValues() => new()
    {
        { "text", "text" },
        { 5, 5L },
        { 5L, 5L },
        { 1.5f, 1.5 },
        { 2.25, 2.25 },
        { true, null },
        { null, null },
        { 'c', null },
    };

    [Theory]
    [MemberData(nameof(OneParameterValues))]
    public void One_parameter_keeps_text_integers_and_reals_and_drops_anything_else(object? value, object? sent)
    {
        Analytics.LogEvent("E", "p", value);
        // A value that cannot be kept drops the whole event, not just the parameter.
        if (sent == null)
        {
            Assert.Empty(_sink.Events);
        }
        else
        {
            Assert.Equal(sent, Assert.Single(_sink.Events)["p"]);
        }
    }

    [Fact]
    public void Two_parameters_turn_no_value_into_0_and_other_values_into_reals()
    {
        Analytics.LogEvent("E", "a", null, "b", 3);
        Analytics.LogEvent("E", "a", "t", "b", 2.5f);
        Analytics.LogEvent("E", "a", true, "b", 7L);
        // The parameters are laid end to end in the order they were sent: null becomes 0.0, 3
        // becomes 3L, 2.5f becomes 2.5 and true becomes 1.0. This differs from the one-parameter
        // form, which drops null and true.
        Assert.Equal(new object[] { 0.0, 3L, "t", 2.5, 1.0, 7L }, _sink.Events.SelectMany(e => e.Parameters.Select(p => p.Value)));
        // An object without a numeric form makes the call throw; the exact exception type is left
        // open.
        Assert.ThrowsAny<Exception>(() => Analytics.LogEvent("E", "a", new object(), "b", 1));
    }

    [Fact]
    public void Typed_events_carry_their_fixed_names()
    {
        Analytics.LogEvent("Value", 12);
        // With isSupporter true the event is named SupportPlayer and carries only the level; the
        // host name must not appear in it.
        Analytics.LogGameStart("quiz", "host-name", isSupporter: true);
        Analytics.LogPurchase("Popcorn", 300);
        // The id is above the int limit of 2,147,483,647, so it proves that ids travel as long.
        Analytics.LogPrizeLinkClicked(9000000000L, "Ticket");
        Analytics.LogDownloadTime("DownloadCanvasAssets", "bundle", 1.25f);
        Analytics.LogPageView("ReadyToPlay", "MenuScreen");
        Analytics.LogMovieFeedback("Film", "story", 4);

        // Each event is flattened to one line of text, so name, parameter order and values are
        // compared together. The invariant culture keeps 1.25 from being written with a comma.
        Assert.Equal(
            new[]
            {
                "Value(value=12)",
                "SupportPlayer(level_name=quiz)",
                "BuyShopItem(item_name=Popcorn,value=300)",
                "PrizeLinkClicked(item_id=9000000000,item_name=Ticket)",
                "DownloadCanvasAssets(value=1.25,level_name=bundle)",
                "screen_view(screen_name=ReadyToPlay,screen_class=MenuScreen)",
                "MovieFeedback(item_name=Film,item_category=story,value=4)",
            },
            _sink.Events.Select(e => e.Name + "(" + string.Join(",", e.Parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))) + ")"));
        // The text form cannot tell 12 as a double from 12 as a long, so the types are checked
        // apart: a plain value is a double, a price a long.
        Assert.IsType<double>(_sink.Events[0]["value"]);
        Assert.IsType<long>(_sink.Events[2]["value"]);
    }

    [Fact]
    public void The_desktop_sink_appends_json_lines_in_the_data_folder()
    {
        // A fresh name for each run keeps old lines out of the count below.
        string root = Path.Combine(Path.GetTempPath(), "marquee-analytics-" + Guid.NewGuid().ToString("N"));
        DataFolders.SetRoot(root);
        try
        {
            // Created after the root is set, so its path lies under the temporary folder.
            var sink = new JsonLinesAnalyticsSink();
            Analytics.Sink = sink;
            Analytics.LogAge(31);
            Analytics.LogGender("Female");
            // Read while the sink is still in use, so a line must be on disk when the log call
            // returns.
            string[] lines = File.ReadAllLines(sink.FilePath);
            Assert.Equal(Path.Combine(root, "data", "analytics.jsonl"), sink.FilePath);
            Assert.Equal(2, lines.Length);
            var first = (Dictionary<string, object?>)JsonTree.Deserialize(lines[0])!;
            Assert.Equal("Age", first["event"]);
            // JsonTree reads whole numbers as long, hence 31L.
            Assert.Equal(31L, ((Dictionary<string, object?>)first["params"]!)["value"]);
        }
        finally
        {
            // The root is put back before the folder is deleted, so nothing later resolves paths
            // into a folder that is gone.
            DataFolders.ResetRoot();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Keeps events in the order they were logged, which the tests compare against.
    /// </summary>
    private sealed class ListSink : IAnalyticsSink
    {
        public List<AnalyticsEvent> Events { get; } = new();

        public void Send(AnalyticsEvent e) => Events.Add(e);
    }
}
