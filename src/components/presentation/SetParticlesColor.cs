using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Tivora.MobileComponents;

/// <summary>Sets the start colour of the particle system on its own object. Lifecycle: plain scene component. Main thread only.</summary>
public class SetParticlesColor : BaseComponent
{
    public void Set(Color color)
    {
        if (GetComponent<ParticleSystem>() is { } particles)
        {
            Log("SetParticlesColor.Set {0}", color);
            particles.StartColor = color;
        }
    }
}
