using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Shell;

/// <summary>
/// A scene's ambient light while enabled: one colour or a sky/equator/ground gradient, and optionally its
/// own sun; disabled, the ambient light goes back to flat white.
/// </summary>
public sealed class SetEnviromentLight : Component
{
    public enum LightsourceEnum
    {
        setColor = 0,
        SetGradient = 1,
    }

    public LightsourceEnum Lightsource = LightsourceEnum.setColor;
    public Color AmbientColor = Color.White;
    public Color SkyColor = Color.White;
    public Color EquatorColor = Color.White;
    public Color GroundColor = Color.White;
    public bool UsingSun;
    public Light? Sun;

    protected override void OnEnable()
    {
        if (UsingSun)
        {
            RenderSettings.Sun = Sun;
        }

        if (Lightsource == LightsourceEnum.SetGradient)
        {
            RenderSettings.AmbientMode = AmbientMode.Trilight;
            RenderSettings.AmbientSkyColor = SkyColor;
            RenderSettings.AmbientEquatorColor = EquatorColor;
            RenderSettings.AmbientGroundColor = GroundColor;
        }
        else
        {
            RenderSettings.AmbientMode = AmbientMode.Flat;
            RenderSettings.AmbientLight = AmbientColor;
        }
    }

    protected override void OnDisable()
    {
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = Color.White;
    }
}
