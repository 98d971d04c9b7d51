using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// Moves a scrolling material on: each game frame its "_ScrollPos" grows by its "_ScrollSpeed" times the
/// frame time, so the texture stops where it is when the speed drops to 0 (and with time scale 0).
/// </summary>
public class MaterialScroller : Component
{
    public Material? material;

    protected override void Update()
    {
        if (material != null && material.GetFloat("_ScrollSpeed") is var speed and not 0f)
        {
            material.SetFloat("_ScrollPos", material.GetFloat("_ScrollPos") + (speed * Time.DeltaTime));
        }
    }
}
