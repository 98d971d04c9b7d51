using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// How a material is drawn. The built-in shaders (<see cref="Find"/>: "Standard" and "Default" lit,
/// "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Transparent/Diffuse", "Sprites/Default")
/// run the window's own forward lighting; a custom shader carries GLSL 330 vertex and fragment
/// text (from a bundle), compiled by the window on first use. Custom shaders read the standard
/// inputs (attributes vertexPosition, vertexTexCoord, vertexNormal, vertexColor; uniforms mvp,
/// matModel, matView, matProjection, matNormal, colDiffuse, texture0) and every material property
/// by its name (floats, ints, vectors, colours, vector and float arrays, textures).
/// Where game behaviour depends on what a vertex program does (a bent road), register the same
/// maths for the CPU with <see cref="SetCpuVertexProgram"/>: headless runs and world queries use it.
/// Plain data; create and register on the main thread.
/// </summary>
public sealed class Shader : IDisposable
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, Shader> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Vector3, Material, Vector3>> CpuPrograms = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static Shader()
    {
        foreach (Shader s in new[]
        {
            new Shader("Standard", lit: true, GeometryQueue),
            new Shader("Default", lit: true, GeometryQueue),
            new Shader("Unlit/Color", lit: false, GeometryQueue),
            new Shader("Unlit/Texture", lit: false, GeometryQueue),
            new Shader("Unlit/Transparent", lit: false, TransparentQueue),
            new Shader("Transparent/Diffuse", lit: true, TransparentQueue),
            new Shader("Sprites/Default", lit: false, TransparentQueue),
        })
        {
            Registered[s.Name] = s;
        }
    }

    private Shader(string name, bool lit, int renderQueue)
    {
        Name = name;
        IsLit = lit;
        RenderQueue = renderQueue;
    }

    /// <summary>A custom shader from GLSL text.</summary>
    public Shader(string name, string vertexSource, string fragmentSource, int renderQueue = GeometryQueue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(vertexSource);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
        IsLit = false;
    }

    public static Shader Standard => Find("Standard")!;

    public string Name { get; }

    /// <summary>GLSL vertex text; null for the built-in shaders.</summary>
    public string? VertexSource { get; }

    public string? FragmentSource { get; }

    public bool IsBuiltIn => VertexSource is null;

    /// <summary>Whether the built-in drawing applies the scene's lights (custom shaders light themselves).</summary>
    public bool IsLit { get; }

    /// <summary>The render queue a new material of this shader starts with (3000 and up draws as transparent).</summary>
    public int RenderQueue { get; }

    /// <summary>The backend's compiled program; set and read only by the backend, released on Dispose.</summary>
    public IDisposable? GpuResource { get; set; }

    /// <summary>A built-in or registered shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            return Registered.GetValueOrDefault(name);
        }
    }

    /// <summary>Makes a shader findable by its name (a bundle's shaders register when loaded); the newest wins.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (shader.IsBuiltIn)
        {
            return;
        }

        lock (Gate)
        {
            Registered[shader.Name] = shader;
        }
    }

    /// <summary>
    /// The CPU twin of a shader's vertex program: from a world position and the material being drawn
    /// to the world position the GPU would draw. Registered by the game code that owns the shader.
    /// </summary>
    public static void SetCpuVertexProgram(string shaderName, Func<Vector3, Material, Vector3>? program)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        lock (Gate)
        {
            if (program is null)
            {
                CpuPrograms.Remove(shaderName);
            }
            else
            {
                CpuPrograms[shaderName] = program;
            }
        }
    }

    /// <summary>Where the vertex program of this shader moves a world point (unchanged without a CPU twin).</summary>
    public Vector3 TransformVertex(Vector3 world, Material material)
    {
        Func<Vector3, Material, Vector3>? program;
        lock (Gate)
        {
            program = CpuPrograms.GetValueOrDefault(Name);
        }

        return program is null ? world : program(world, material);
    }

    public void Dispose()
    {
        GpuResource?.Dispose();
        GpuResource = null;
    }

    public override string ToString() => IsBuiltIn ? $"Shader {Name} (built-in)" : $"Shader {Name}";
}
