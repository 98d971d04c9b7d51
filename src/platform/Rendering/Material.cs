using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A named set of shader inputs (colours, floats, integers, vectors, textures, vector arrays) and
/// enabled keywords, drawn with a <see cref="Shader"/>. The built-in shaders read "_Color",
/// "_MainTex", "_EmissionColor" (with the keyword "_EMISSION" or a non-black colour) and "_Cull"
/// (0 draws both sides); a custom shader reads every property by its name. A render queue of 2500 or
/// more draws as transparent (blended, after the opaque meshes, far to near). A property exists once it
/// is declared (in scene data, by <see cref="Declare"/> or by a setter). Plain data; main thread only.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string CullProperty = "_Cull";

    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);
    private readonly List<string> _keywords = new();

    private Shader? _shader;

    public Material(string shaderName = "Default")
    {
        ShaderName = shaderName;
        RenderQueue = Shader.Find(shaderName)?.RenderQueue ?? Shader.GeometryQueue;
    }

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        ShaderName = shader.Name;
        RenderQueue = shader.RenderQueue;
    }

    /// <summary>Copies every property and keyword (used for per-object instances).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        _shader = source._shader;
        RenderQueue = source.RenderQueue;
        foreach (KeyValuePair<string, object> p in source._properties)
        {
            _properties[p.Key] = p.Value is Vector4[] arr ? (Vector4[])arr.Clone() : p.Value;
        }

        _keywords.AddRange(source._keywords);
    }

    public string Name { get; set; } = "";

    public string ShaderName { get; set; }

    public int RenderQueue { get; set; }

    /// <summary>The shader drawing this material: the one set, else the one registered under <see cref="ShaderName"/>, else "Standard".</summary>
    public Shader Shader
    {
        get => _shader ?? Shader.Find(ShaderName) ?? Shader.Standard;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            ShaderName = value.Name;
            RenderQueue = value.RenderQueue;
            Changed?.Invoke(this);
        }
    }

    /// <summary>Whether it draws blended after the opaque meshes (render queue 2500 and up).</summary>
    public bool IsTransparent => RenderQueue > Shader.AlphaTestQueue;

    /// <summary>The "_EmissionColor" property (black when not declared): light the surface gives off itself.</summary>
    public Color EmissionColor
    {
        get => HasProperty(EmissionColorProperty) ? GetColor(EmissionColorProperty) : Color.Black;
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>The "_Color" property (white when not declared).</summary>
    public Color Color
    {
        get => HasProperty(ColorProperty) ? GetColor(ColorProperty) : Color.White;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Enabled keywords, in the order they were enabled.</summary>
    public string[] ShaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            _keywords.Clear();
            foreach (string k in value ?? Array.Empty<string>())
            {
                EnableKeyword(k);
            }
        }
    }

    public IReadOnlyCollection<string> PropertyNames => _properties.Keys;

    /// <summary>Every property with its value (no copy), what a backend hands to a custom shader.</summary>
    public IReadOnlyDictionary<string, object> RawProperties => _properties;

    /// <summary>Raised after any property or keyword changes (renderers that cache derived values listen).</summary>
    public event Action<Material>? Changed;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    /// <summary>Declares a property with its initial value (what a shader's property block would do).</summary>
    public void Declare(string name, object value) => Set(name, value);

    public void SetColor(string name, Color value) => Set(name, value);

    public void SetFloat(string name, float value) => Set(name, value);

    public void SetInt(string name, int value) => Set(name, value);

    public void SetInteger(string name, int value) => Set(name, value);

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public void SetTexture(string name, Texture? value) => Set(name, (object?)value ?? NoTexture.Instance);

    public void SetVectorArray(string name, Vector4[] values) => Set(name, (Vector4[])values.Clone());

    /// <summary>Sets a vector array, writing into the stored one when it has the same length (no garbage for a value set every frame).</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (_properties.TryGetValue(name, out object? v) && v is Vector4[] stored && stored.Length == values.Length)
        {
            values.CopyTo(stored);
            Changed?.Invoke(this);
            return;
        }

        Set(name, values.ToArray());
    }

    public void SetFloatArray(string name, float[] values) => Set(name, (float[])values.Clone());

    public Color GetColor(string name) => _properties.TryGetValue(name, out object? v) ? v switch
    {
        Color c => c,
        Vector4 w => new Color(w.X, w.Y, w.Z, w.W),
        _ => default,
    } : default;

    public float GetFloat(string name) => _properties.TryGetValue(name, out object? v) ? v switch
    {
        float f => f,
        int i => i,
        _ => 0f,
    } : 0f;

    public int GetInt(string name) => _properties.TryGetValue(name, out object? v) ? v switch
    {
        int i => i,
        float f => (int)f,
        _ => 0,
    } : 0;

    public Vector4 GetVector(string name) => _properties.TryGetValue(name, out object? v) ? v switch
    {
        Vector4 w => w,
        Color c => new Vector4(c.R, c.G, c.B, c.A),
        _ => default,
    } : default;

    public Texture? GetTexture(string name) => _properties.TryGetValue(name, out object? v) ? v as Texture : null;

    public Vector4[] GetVectorArray(string name) =>
        _properties.TryGetValue(name, out object? v) && v is Vector4[] a ? (Vector4[])a.Clone() : Array.Empty<Vector4>();

    public float[] GetFloatArray(string name) =>
        _properties.TryGetValue(name, out object? v) && v is float[] a ? (float[])a.Clone() : Array.Empty<float>();

    public void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && !_keywords.Contains(keyword))
        {
            _keywords.Add(keyword);
            Changed?.Invoke(this);
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Changed?.Invoke(this);
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Copies every property and keyword of another material into this one.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _properties.Clear();
        foreach (KeyValuePair<string, object> p in other._properties)
        {
            // Arrays are copied: the span setter writes into a stored array.
            _properties[p.Key] = p.Value switch
            {
                Vector4[] a => a.Clone(),
                float[] f => f.Clone(),
                _ => p.Value,
            };
        }

        _keywords.Clear();
        _keywords.AddRange(other._keywords);
        Changed?.Invoke(this);
    }

    public override string ToString() => Name.Length > 0 ? $"{Name} ({ShaderName})" : ShaderName;

    private void Set(string name, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _properties[name] = value;
        Changed?.Invoke(this);
    }

    // A declared texture slot that holds nothing (so HasProperty stays true after clearing it).
    private sealed class NoTexture
    {
        public static readonly NoTexture Instance = new();
    }
}
