namespace Marquee.Platform.Rendering;

public enum AmbientMode
{
    /// <summary>The sky's colour as one flat ambient light (what a skybox is reduced to here).</summary>
    Skybox,

    /// <summary>Three colours: sky from above, equator from the side, ground from below.</summary>
    Trilight,

    /// <summary>One colour from every direction.</summary>
    Flat,

    /// <summary>Left as it is.</summary>
    Custom,
}

public enum DefaultReflectionMode
{
    Skybox,
    Custom,
}

/// <summary>
/// Scene-wide light settings the lit materials read: the ambient light (flat or three colours) and
/// the sun (the directional light counted first). The reflection settings are kept for scene code
/// (the forward lighting has no reflections). Static like the renderer's other globals; hosts
/// call <see cref="Reset"/> when a new engine starts. Main thread only.
/// </summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;

    /// <summary>The flat ambient colour; the sky colour of the three.</summary>
    public static Color AmbientSkyColor { get; set; } = new(0.21f, 0.23f, 0.26f, 1f);

    public static Color AmbientEquatorColor { get; set; } = new(0.11f, 0.12f, 0.13f, 1f);

    public static Color AmbientGroundColor { get; set; } = new(0.05f, 0.04f, 0.04f, 1f);

    /// <summary>Same as <see cref="AmbientSkyColor"/> (the name flat ambient settings use).</summary>
    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }

    public static float AmbientIntensity { get; set; } = 1f;

    /// <summary>The sky material (kept for scene settings; cameras clear to their background colour).</summary>
    public static Material? Skybox { get; set; }

    /// <summary>The directional light drawn first, whatever the order the lights were enabled in.</summary>
    public static Light? Sun { get; set; }

    public static DefaultReflectionMode DefaultReflectionMode { get; set; } = DefaultReflectionMode.Skybox;

    /// <summary>The reflection picture when <see cref="DefaultReflectionMode"/> is Custom.</summary>
    public static Assets.Texture? CustomReflection { get; set; }

    public static void Reset()
    {
        AmbientMode = AmbientMode.Flat;
        AmbientSkyColor = new(0.21f, 0.23f, 0.26f, 1f);
        AmbientEquatorColor = new(0.11f, 0.12f, 0.13f, 1f);
        AmbientGroundColor = new(0.05f, 0.04f, 0.04f, 1f);
        AmbientIntensity = 1f;
        Skybox = null;
        Sun = null;
        DefaultReflectionMode = DefaultReflectionMode.Skybox;
        CustomReflection = null;
        QualitySettings.Reset();
    }
}
