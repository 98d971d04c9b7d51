using System.Collections;

namespace Marquee.Platform.AR;

/// <summary>An AR loader: what brings the device's AR subsystems up and down.</summary>
public sealed class XRLoader
{
    internal XRLoader(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>
/// The XR loader manager: initialises the device's AR loader, starts and stops its subsystems (the
/// session and the trackers). On the desktop the loader is the <see cref="SimulatedARDevice"/>'s.
/// Static instance, main thread only.
/// </summary>
public sealed class XRManagerSettings
{
    private XRManagerSettings()
    {
    }

    public static XRManagerSettings Instance { get; private set; } = new();

    public XRLoader? ActiveLoader { get; private set; }

    public bool IsInitializationComplete => ActiveLoader != null;

    /// <summary>The subsystems run (between <see cref="StartSubsystems"/> and <see cref="StopSubsystems"/>).</summary>
    public bool SubsystemsRunning { get; private set; }

    /// <summary>Initialises the loader over a frame; <see cref="ActiveLoader"/> stays none when the device has none.</summary>
    public IEnumerator InitializeLoader()
    {
        yield return null;
        if (ActiveLoader == null && SimulatedARDevice.Support != ARSupport.LoaderFails)
        {
            ActiveLoader = new XRLoader("Simulated AR");
        }
    }

    public void StartSubsystems()
    {
        if (ActiveLoader == null || SubsystemsRunning)
        {
            return;
        }

        SubsystemsRunning = true;
        SimulatedARDevice.Current.StartSession();
    }

    public void StopSubsystems()
    {
        if (!SubsystemsRunning)
        {
            return;
        }

        SubsystemsRunning = false;
        SimulatedARDevice.Current.StopSession();
    }

    public void DeinitializeLoader()
    {
        StopSubsystems();
        ActiveLoader = null;
    }

    /// <summary>A fresh manager (tests, a new app run).</summary>
    public static void ResetStatics() => Instance = new XRManagerSettings();
}
