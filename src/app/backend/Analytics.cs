using System.Globalization;
using Marquee.App.Social;

namespace Marquee.App.BackendClient;

/// <summary>
/// The app's one entry to analytics: generic events with no, one or two parameters, and typed events with
/// fixed names. Until the push-messaging start-up has succeeded (<see cref="Notifications.PushInitSucceeded"/>)
/// every event is dropped without trace. Main thread.
/// </summary>
public static class Analytics
{
    /// <summary>The analytics service's standard screen-view event and its parameters.</summary>
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";
    public const string ScreenClassParameter = "screen_class";

    private static IAnalyticsSink? _sink;

    /// <summary>Where events go; the JSON-lines file of the data folder unless replaced.</summary>
    public static IAnalyticsSink Sink
    {
        get => _sink ??= new JsonLinesAnalyticsSink();
        set => _sink = value;
    }

    /// <summary>The event alone, or with "value" = the number as a real.</summary>
    public static void LogEvent(string eventName, double? valueToSum = null)
    {
        if (!Notifications.PushInitSucceeded)
        {
            return;
        }

        Send(eventName, valueToSum is { } v ? [P("value", v)] : []);
    }

    /// <summary>One parameter: text, a 32/64-bit integer or a single/double; any other value (or none) sends nothing.</summary>
    public static void LogEvent(string eventName, string parameterName, object? parameterValue)
    {
        if (!Notifications.PushInitSucceeded)
        {
            return;
        }

        object? value = parameterValue switch
        {
            string s => s,
            int i => (long)i,
            long l => l,
            float f => (double)f,
            double d => d,
            _ => null,
        };
        if (value != null)
        {
            Send(eventName, [P(parameterName, value)]);
        }
    }

    /// <summary>Two parameters: text stays text, a 32/64-bit integer becomes an integer, none becomes the real 0, any other value a real.</summary>
    public static void LogEvent(string eventName, string parameterName1, object? parameterValue1, string parameterName2, object? parameterValue2)
    {
        if (!Notifications.PushInitSucceeded)
        {
            return;
        }

        Send(eventName, [P(parameterName1, TwoParameterValue(parameterValue1)), P(parameterName2, TwoParameterValue(parameterValue2))]);
    }

    public static void LogGender(string gender) => Typed("Gender", P("value", gender));

    public static void LogAge(int age) => Typed("Age", P("value", (long)age));

    /// <summary>"GameStart", or "SupportPlayer" for a supporter; the host name is not sent.</summary>
    public static void LogGameStart(string gameType, string hostName, bool isSupporter) =>
        Typed(isSupporter ? "SupportPlayer" : "GameStart", P("level_name", gameType));

    public static void LogVideoGameStart(string gameType) => Typed("VideoQuizStart", P("item_name", gameType));

    public static void LogPageView(string pageName, string pageClass) =>
        Typed(ScreenViewEvent, P(ScreenNameParameter, pageName), P(ScreenClassParameter, pageClass));

    public static void LogPurchase(string itemName, int credits) => Typed("BuyShopItem", P("item_name", itemName), P("value", (long)credits));

    public static void LogPrizeLinkClicked(long prizeID, string prizeName) => Typed("PrizeLinkClicked", P("item_id", prizeID), P("item_name", prizeName));

    public static void LogDownloadTime(string eventName, string assetName, float downloadTime) =>
        Typed(eventName, P("value", (double)downloadTime), P("level_name", assetName));

    public static void LogGameFeedback(string gameType, string category, int value) =>
        Typed("GameFeedback", P("level_name", gameType), P("item_category", category), P("value", (long)value));

    public static void LogMovieFeedback(string movieTitle, string category, int value) =>
        Typed("MovieFeedback", P("item_name", movieTitle), P("item_category", category), P("value", (long)value));

    private static object TwoParameterValue(object? value) => value switch
    {
        null => 0.0,
        string s => s,
        int i => (long)i,
        long l => l,
        _ => Convert.ToDouble(value, CultureInfo.InvariantCulture),
    };

    private static void Typed(string eventName, params KeyValuePair<string, object>[] parameters)
    {
        if (Notifications.PushInitSucceeded)
        {
            Send(eventName, parameters);
        }
    }

    private static KeyValuePair<string, object> P(string name, object value) => new(name, value ?? string.Empty);

    private static void Send(string eventName, KeyValuePair<string, object>[] parameters) =>
        Sink.Send(new AnalyticsEvent(eventName, parameters));
}
