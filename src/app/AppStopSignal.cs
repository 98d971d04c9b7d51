using System.Runtime.InteropServices;

namespace Marquee.App;

/// <summary>
/// Turns Ctrl+C (SIGINT), SIGTERM and SIGQUIT into a normal close of the app: the frame loop ends after its
/// frame, the embedded services stop and the settings are written, instead of the process dying mid-frame.
/// The handlers run on a signal thread; they only set <see cref="Requested"/> and call the close action,
/// which must be thread-safe. Dispose once the app has closed.
/// </summary>
public sealed class AppStopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action _close;
    private volatile bool _requested;

    public AppStopSignal(Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        _close = close;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGQUIT has no counterpart on Windows; Ctrl+C and closing the console still arrive.
            }
        }
    }

    /// <summary>True once a stop signal arrived.</summary>
    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (_requested)
        {
            return;
        }

        _requested = true;
        Console.Error.WriteLine("Marquee: " + context.Signal + " received, closing");
        _close();
    }
}
