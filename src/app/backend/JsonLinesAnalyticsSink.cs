using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.Device;

namespace Marquee.App.BackendClient;

/// <summary>
/// The desktop's analytics service: one JSON object per line in "analytics.jsonl" of the data folder
/// ({"time", "event", "params"}), and an info line in the log. Main thread.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly string? _path;

    /// <summary>Writes to the given file, or to "analytics.jsonl" in the data folder at the time of each event.</summary>
    public JsonLinesAnalyticsSink(string? path = null)
    {
        _path = path;
    }

    public string FilePath => _path ?? Path.Combine(DataFolders.Persistent, "analytics.jsonl");

    public void Send(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var record = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["event"] = e.Name,
            ["params"] = e.Parameters.ToDictionary(p => p.Key, p => (object?)p.Value),
        };
        string line = JsonTree.Serialize(record);
        Log.Info("ANALYTICS " + line);
        try
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (IOException ex)
        {
            Log.Warning("Analytics event could not be written: " + ex.Message);
        }
    }
}
