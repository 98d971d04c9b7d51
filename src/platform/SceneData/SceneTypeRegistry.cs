using System.Reflection;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.SceneData;

/// <summary>
/// The allow-list of assemblies whose component types scene data may name. A bundle is data, never
/// code: a type name in a document resolves only to a public, concrete component type of an allowed
/// assembly. Marquee.Platform is allowed from the start; the app adds its own assemblies at start-up.
/// Also knows which member types are assets (looked up by path rather than written inline).
/// Main thread (start-up registration, then reads).
/// </summary>
public static class SceneTypeRegistry
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Allowed = new() { typeof(Component).Assembly };
    private static readonly HashSet<Type> AssetTypes = new()
    {
        typeof(Texture), typeof(Sprite), typeof(Font), typeof(Material), typeof(Mesh), typeof(Shader), typeof(Video.VideoClip), typeof(TextAsset),
        // Sounds are platform assets too: a member of this type is an asset reference even before a bundle has loaded one.
        typeof(Audio.AudioClip),
    };
    private static Dictionary<string, List<Type>>? _byName;

    public static IReadOnlyList<Assembly> AllowedAssemblies
    {
        get
        {
            lock (Gate)
            {
                return Allowed.ToArray();
            }
        }
    }

    /// <summary>Lets scene data name the component types of <paramref name="assembly"/>.</summary>
    public static void AllowAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Allowed.Contains(assembly))
            {
                Allowed.Add(assembly);
                _byName = null;
            }
        }
    }

    public static bool IsAllowed(Assembly assembly)
    {
        lock (Gate)
        {
            return Allowed.Contains(assembly);
        }
    }

    /// <summary>Marks a type as an asset: members of it are written as asset paths.</summary>
    public static void RegisterAssetType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            AssetTypes.Add(type);
        }
    }

    public static bool IsAssetType(Type type)
    {
        lock (Gate)
        {
            foreach (Type t in AssetTypes)
            {
                if (t.IsAssignableFrom(type))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// The component type a document names, by full name ("Ns.Type") or, when unambiguous, by short
    /// name. Throws <see cref="ArgumentException"/> with the reason when it is unknown, not allowed,
    /// not a component or ambiguous.
    /// </summary>
    public static Type ResolveComponent(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("empty component type name");
        }

        Dictionary<string, List<Type>> index = Index();
        if (!index.TryGetValue(name, out List<Type>? hits))
        {
            throw new ArgumentException(DescribeMissing(name));
        }

        if (hits.Count > 1)
        {
            throw new ArgumentException($"component type \"{name}\" is ambiguous ({string.Join(", ", hits.Select(t => t.FullName))}); use the full name");
        }

        return hits[0];
    }

    /// <summary>Drops an assembly from the allow-list (tests).</summary>
    internal static void Disallow(Assembly assembly)
    {
        lock (Gate)
        {
            if (assembly != typeof(Component).Assembly && Allowed.Remove(assembly))
            {
                _byName = null;
            }
        }
    }

    private static string DescribeMissing(string name)
    {
        // Say why, without ever loading anything: a type of a known but not allowed assembly is
        // reported as not allowed, anything else as unknown.
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (IsAllowed(a) || a.IsDynamic)
            {
                continue;
            }

            Type? t = a.GetType(name, throwOnError: false);
            if (t != null)
            {
                return $"component type \"{name}\" is not allowed (assembly {a.GetName().Name} is not on the allow-list)";
            }
        }

        return $"unknown component type \"{name}\"";
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            if (_byName != null)
            {
                return _byName;
            }

            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (Assembly a in Allowed)
            {
                foreach (Type t in a.GetExportedTypes())
                {
                    if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t))
                    {
                        continue;
                    }

                    Add(map, t.FullName!, t);
                    if (t.Name != t.FullName)
                    {
                        Add(map, t.Name, t);
                    }
                }
            }

            _byName = map;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out List<Type>? list))
        {
            map[key] = list = new List<Type>();
        }

        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }
}
