namespace Marquee.App;

/// <summary>
/// The embedded services starting in the background while the window already draws: their task, whether
/// the start failed (reported as one line on the error output, never as a stack trace) and their shutdown
/// when the app ends. Created and shut down on the main thread.
/// </summary>
public sealed class EmbeddedStart
{
    private EmbeddedStart(Task<EmbeddedServices> task)
    {
        Task = task.ContinueWith(Report, TaskScheduler.Default).Unwrap();
    }

    /// <summary>Completes when the services run or their start failed (never faults).</summary>
    public Task<EmbeddedServices?> Task { get; }

    /// <summary>True once the start has failed.</summary>
    public bool Failed => Task.IsCompleted && Task.Result == null;

    public static EmbeddedStart Begin(EmbeddedOptions options) =>
        new(System.Threading.Tasks.Task.Run(() => EmbeddedServices.StartAsync(options)));

    /// <summary>Stops the services (waiting a moment for a start still under way), at most about 3 s in all.</summary>
    public void Shutdown()
    {
        if (!Task.Wait(TimeSpan.FromSeconds(3)) || Task.Result is not { } services)
        {
            return;
        }

        if (!services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3)))
        {
            Marquee.Platform.Log.Warning("The local services took longer than 3 s to stop");
        }
    }

    private static Task<EmbeddedServices?> Report(Task<EmbeddedServices> start)
    {
        if (start.IsCompletedSuccessfully)
        {
            return System.Threading.Tasks.Task.FromResult<EmbeddedServices?>(start.Result);
        }

        Exception? reason = start.Exception?.GetBaseException();
        Console.Error.WriteLine("Marquee: the local services could not start: " + (reason?.Message ?? "cancelled"));
        return System.Threading.Tasks.Task.FromResult<EmbeddedServices?>(null);
    }
}
