using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// The app-text documents. Only the hand-over from the login answer is declared here; the document cache
/// and merge extend this partial class. Main thread.
/// </summary>
public partial class AppTextManager : Component
{
    /// <summary>The last documents the server sent (JSON text of an array of documents).</summary>
    public static string? LastServerResponse { get; private set; }

    /// <summary>Takes the server's documents; a text that is not JSON is refused with an exception.</summary>
    public static void HandleResponseFromServer(string response)
    {
        ArgumentNullException.ThrowIfNull(response);
        using (System.Text.Json.JsonDocument.Parse(response))
        {
        }

        LastServerResponse = response;
        Log.Info("AppText response from server: " + response.Length + " characters");
    }
}
