using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// Base of every component of the library: diagnostic logs prefixed with the object's scene path.
/// Lifecycle: the platform component's; in <see cref="Awake"/> the scene's <see cref="VerboseDebug"/>
/// is kept only in a development build or in developer mode (subclasses overriding Awake call the base
/// to keep that filter). Main thread only.
/// </summary>
public abstract class BaseComponent : Component
{
    /// <summary>Writes this component's diagnostic lines (development build or developer mode only).</summary>
    public bool VerboseDebug;

    /// <summary>The object's scene path with '/' between names.</summary>
    public string ScenePath => Util.GetObjectScenePath(Object, '/');

    protected override void Awake()
    {
        if (VerboseDebug && !Util.IsDevelopmentBuild && !Util.IsDevModeActive)
        {
            VerboseDebug = false;
        }

        if (VerboseDebug)
        {
            PlatformLog.Info("Enabled verbose debug for " + ScenePath + "." + GetType().Name);
        }
    }

    /// <summary>Info line "scene path + blank + message", only while <see cref="VerboseDebug"/>.</summary>
    public void Log(string message)
    {
        if (VerboseDebug)
        {
            PlatformLog.Info(ScenePath + " " + message);
        }
    }

    /// <summary>Formatted info line, only while <see cref="VerboseDebug"/>.</summary>
    public void Log(string format, params object?[] args)
    {
        if (VerboseDebug)
        {
            PlatformLog.Info(string.Format(CultureInfo.CurrentCulture, ScenePath + " " + format, args));
        }
    }

    /// <summary>Error line "scene path + blank + message", always.</summary>
    public void LogError(string message) => PlatformLog.Error(ScenePath + " " + message);

    /// <summary>A debug line, only while <see cref="VerboseDebug"/>.</summary>
    public void DrawLine(Vector3 start, Vector3 end, Color color)
    {
        if (VerboseDebug)
        {
            Util.DrawDebugLine(start, end, color);
        }
    }

    /// <summary>Debug lines to the objects of e's scene-bound listeners, only while <see cref="VerboseDebug"/>.</summary>
    public void DrawListenersLines(EventListBase e, Color color)
    {
        if (VerboseDebug)
        {
            Util.DrawLinesToPersistentEventListeners(e, Transform.Position, color);
        }
    }
}
