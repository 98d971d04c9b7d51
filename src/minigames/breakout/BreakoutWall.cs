using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// A wall that lights up when hit and passes the light along its chain of neighbours in both directions,
/// one wall per <see cref="shockwaveDelay"/> (scaled time). Lifecycle: Start takes the resting colour and
/// scale. Main thread only.
/// </summary>
public class BreakoutWall : Component
{
    public BreakoutWall? nextWall;
    public BreakoutWall? previousWall;
    public MeshRenderer? meshRenderer;
    public Color lightUpColor = new(1f, 1f, 1f, 1f);
    public Vector3 lightUpScale = new(1.5f, 1.5f, 1.5f);
    public float lightUpTime = 0.5f;
    public float shockwaveDelay = 0.05f;
    public Color startColor;
    public Vector3 startScale;

    /// <summary>The longest chain a shock wave runs along.</summary>
    public const int MaxChainLength = 256;

    private Routine? lightUpRoutine;

    public void OnHit()
    {
        LightUp();
        StartRoutine(E_Shockwave());
    }

    public void LightUp()
    {
        if (meshRenderer?.Material is not { } material)
        {
            return;
        }

        material.Color = lightUpColor;
        meshRenderer.Transform.LocalScale = lightUpScale;
        StopRoutine(lightUpRoutine);
        lightUpRoutine = StartRoutine(E_Fade(material));
    }

    protected override void Start()
    {
        meshRenderer ??= GetComponentInChildren<MeshRenderer>();
        if (meshRenderer != null)
        {
            startColor = meshRenderer.Material?.Color ?? Color.White;
            startScale = meshRenderer.Transform.LocalScale;
        }
    }

    protected override void OnCollisionEnter2D(Marquee.Platform.Physics.Collision2D collision) => OnHit();

    private IEnumerator E_Fade(Material material)
    {
        // The light-up shows for a whole frame before it starts to fade.
        yield return null;
        float t = 0f;
        while (t < 1f)
        {
            t += lightUpTime > 0f ? Time.DeltaTime / lightUpTime : 1f;
            float k = Math.Clamp(t, 0f, 1f);
            material.Color = Color.Lerp(lightUpColor, startColor, k);
            meshRenderer!.Transform.LocalScale = Vector3.Lerp(lightUpScale, startScale, k);
            yield return null;
        }

        material.Color = startColor;
        meshRenderer!.Transform.LocalScale = startScale;
        lightUpRoutine = null;
    }

    private IEnumerator E_Shockwave()
    {
        BreakoutWall? next = nextWall;
        BreakoutWall? previous = previousWall;

        // Chains are open; a ring in scene data still ends after one wall count's worth of steps.
        for (int steps = 0; (next != null || previous != null) && steps < MaxChainLength; steps++)
        {
            yield return new WaitForSeconds(shockwaveDelay);
            if (next != null)
            {
                next.LightUp();
                next = next.nextWall;
            }

            if (previous != null)
            {
                previous.LightUp();
                previous = previous.previousWall;
            }
        }
    }
}
