namespace Marquee.App.BackendClient;

/// <summary>One analytics event: a name and its parameters (values are text, long or double).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    public object? this[string parameter] => Parameters.FirstOrDefault(p => p.Key == parameter).Value;
}

/// <summary>Where analytics events go (a file on the desktop, a list in tests).</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent e);
}
