using System.Numerics;
using System.Text;
using Marquee.Platform;
using Marquee.Platform.Device;

namespace Tivora.MobileComponents;

/// <summary>Scene paths, listener diagnostics, the developer-mode flag and lookups across loaded scenes. Main thread.</summary>
public static partial class Util
{
    /// <summary>The shared format provider of app texts (codes U, L and T + n).</summary>
    public static readonly CustomStringFormatter CustomStringFormat = new();

#if DEBUG
    /// <summary>A development build: verbose component logs and test rooms are allowed. Settable for tests.</summary>
    public static bool IsDevelopmentBuild { get; set; } = true;
#else
    /// <summary>A development build: verbose component logs and test rooms are allowed. Settable for tests.</summary>
    public static bool IsDevelopmentBuild { get; set; }
#endif

    /// <summary>The device settings the library reads ("Developer"); the app may point it at its own store.</summary>
    public static Func<SettingsStore> Settings { get; set; } = () => SettingsStore.Default;

    /// <summary>
    /// Where debug lines go (start, end, colour). Nothing draws them unless a development tool installs a handler.
    /// </summary>
    public static Action<Vector3, Vector3, Color>? DebugLineDrawer { get; set; }

    /// <summary>Developer mode as the library sees it: the stored integer "Developer" equals 1.</summary>
    public static bool IsDevModeActive => Settings().GetInt("Developer", 0) == 1;

    /// <summary>The scene's name, then for each object from the root down to obj: the separator and its name.</summary>
    public static string GetObjectScenePath(SceneObject obj, char separator)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var sb = new StringBuilder(obj.Root.Scene?.Name ?? obj.Scene?.Name ?? string.Empty);
        AppendParentName(sb, obj.Transform, separator);
        return sb.ToString();
    }

    /// <summary>Appends the parents of t (root first), then the separator and t's own name.</summary>
    public static void AppendParentName(StringBuilder sb, Transform t, char separator)
    {
        ArgumentNullException.ThrowIfNull(sb);
        ArgumentNullException.ThrowIfNull(t);
        if (t.Parent is { } parent)
        {
            AppendParentName(sb, parent, separator);
        }

        sb.Append(separator).Append(t.Object.Name);
    }

    /// <summary>One line "object > Type.Method" per scene-bound listener of e whose target exists.</summary>
    public static string GetEventPersistentListenersInfo(EventListBase e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var sb = new StringBuilder();
        for (int i = 0; i < e.PersistentCount; i++)
        {
            if (e.Persistent[i].Target != null)
            {
                sb.Append(e.GetPersistentTargetName(i)).Append(" > ").Append(e.GetPersistentTypeName(i))
                    .Append('.').Append(e.GetPersistentMethodName(i)).Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>A debug line from start to each scene-bound listener's object, skipping ones at the start itself.</summary>
    public static void DrawLinesToPersistentEventListeners(EventListBase e, Vector3 start, Color color)
    {
        ArgumentNullException.ThrowIfNull(e);
        for (int i = 0; i < e.PersistentCount; i++)
        {
            SceneObject? target = e.Persistent[i].Target;
            if (target == null || !target.IsAlive)
            {
                continue;
            }

            Vector3 end = target.Transform.Position;
            if (Vector3.DistanceSquared(start, end) >= 1e-10f)
            {
                DrawDebugLine(start, end, color);
            }
        }
    }

    /// <summary>Hands a debug line to <see cref="DebugLineDrawer"/> when one is installed.</summary>
    public static void DrawDebugLine(Vector3 start, Vector3 end, Color color) => DebugLineDrawer?.Invoke(start, end, color);

    /// <summary>The engine's lookup of live objects by instance id, taken once.</summary>
    private static readonly Func<int, object?> miFindObjectInstanceFromID = InstanceIds.Find;

    /// <summary>The live scene object or component with that instance id; none for an unknown or destroyed one.</summary>
    public static object? FindObjectFromInstanceID(int iid) => miFindObjectInstanceFromID(iid);

    /// <summary>Every component of type T in the loaded scenes, scenes in load order, roots in order, depth first.</summary>
    public static List<T> FindAllLoaded<T>(bool includeInactive)
        where T : class => [.. SceneObject.FindObjectsOfType<T>(includeInactive)];

    /// <summary>The value of key as T, or T's default when the key is absent, holds none or holds another type.</summary>
    public static T? TryGetValue<T>(IReadOnlyDictionary<string, object?> d, string key)
    {
        ArgumentNullException.ThrowIfNull(d);
        return d.TryGetValue(key, out object? value) && value is T t ? t : default;
    }
}
