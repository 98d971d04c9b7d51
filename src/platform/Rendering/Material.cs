using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A named set of shader inputs (colours, floats, integers, vectors, textures, vector arrays) and
/// enabled keywords. There are no real shaders: renderers read the few properties they understand
/// ("_Color", "_MainTex") and scene code reads and writes the rest by name. A property exists once it
/// is declared (in scene data, by <see cref="Declare"/> or by a setter). Plain data; main thread only.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);
    private readonly List<string> _keywords = new();

    public Material(string shaderName = "Default")
    {
        ShaderName = shaderName;
    }

    /// <summary>Copies every property and keyword (used for per-object instances).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        foreach (KeyValuePair<string, object> p in source._properties)
        {
            _properties[p.Key] = p.Value is Vector4[] arr ? (Vector4[])arr.Clone() : p.Value;
        }

        _keywords.AddRange(source._keywords);
    }

    public string Name { get; set; } = "";

    public string ShaderName { get; set; }

    public int RenderQueue { get; set; } = 2000;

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
            _properties[p.Key] = p.Value;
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
