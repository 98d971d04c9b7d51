/*
 * Copies its fields into the platform's global quality and render settings each time it is
 * enabled, or when Apply is called directly. Those settings are shared and nothing here restores
 * them on disable, so the values stay until other code writes them, and of several such components
 * the last to apply wins. A field changed while enabled takes effect at the next Apply.
 */
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Tivora.MobileComponents;

/// <summary>
/// Applies a scene's global render settings (shadows, anti-aliasing, reflection, ambient light and
/// sky) whenever it is enabled. Lifecycle: scene component; applies in OnEnable. Main thread only.
/// </summary>
public class RenderConfig : BaseComponent
{
    /// <summary>
    /// The numbers matter: Apply casts them straight to the anti-aliasing setting, so SamplingX4
    /// writes 4.
    /// </summary>
    public enum AALevel
    {
        Disabled = 0,
        SamplingX2 = 2,
        SamplingX4 = 4,
        SamplingX8 = 8,
    }

    public enum AmbientType
    {
        Skybox = 0,
        Trilight = 1,
        Flat = 3,
        Custom = 4,
    }

    public AALevel AntiAliasing = AALevel.Disabled;

    public ShadowResolution ShadowResolution = ShadowResolution.High;

    public float ShadowDistance = 50f;

    public AmbientType AmbientMode = AmbientType.Flat;

    public Color AmbientSkyColor = Color.Clear;

    public Color AmbientGroundColor = Color.Clear;

    public Color AmbientEquatorColor = Color.Clear;

    public Material? SkyboxMaterial;

    /// <summary>The reflection picture; none reflects the sky.</summary>
    public Texture? CustomReflection;

    protected override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    public void Apply()
    {
        Log("RenderConfig.Apply {0} {1}", AmbientMode, AntiAliasing);
        QualitySettings.ShadowDistance = ShadowDistance;
        QualitySettings.ShadowResolution = ShadowResolution;
        QualitySettings.AntiAliasing = (int)AntiAliasing;
        RenderSettings.DefaultReflectionMode = CustomReflection != null ? DefaultReflectionMode.Custom : DefaultReflectionMode.Skybox;
        // Assigned even when null, so a picture set earlier does not linger.
        RenderSettings.CustomReflection = CustomReflection;
        switch (AmbientMode)
        {
            case AmbientType.Skybox:
                RenderSettings.AmbientMode = Marquee.Platform.Rendering.AmbientMode.Skybox;
                RenderSettings.Skybox = SkyboxMaterial;
                break;
            case AmbientType.Trilight:
                RenderSettings.AmbientMode = Marquee.Platform.Rendering.AmbientMode.Trilight;
                RenderSettings.AmbientSkyColor = AmbientSkyColor;
                RenderSettings.AmbientGroundColor = AmbientGroundColor;
                RenderSettings.AmbientEquatorColor = AmbientEquatorColor;
                break;
            case AmbientType.Flat:
                RenderSettings.AmbientMode = Marquee.Platform.Rendering.AmbientMode.Flat;
                // Flat takes its single light colour from AmbientSkyColor; the ground and equator
                // colours are not read.
                RenderSettings.AmbientLight = AmbientSkyColor;
                break;
            // Custom, like a number outside the enum, sets the mode alone and leaves the global
            // colours and sky as they were.
            default:
                RenderSettings.AmbientMode = Marquee.Platform.Rendering.AmbientMode.Custom;
                break;
        }
    }
}
