using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Kit;

/// <summary>The scene's 2D collision matrix as scene data: layer LayersA[i] stops meeting LayersB[i] when the object wakes (and meets it again when it is destroyed).</summary>
public class IgnoreLayerCollisions2D : Component
{
    public int[] LayersA = [];
    public int[] LayersB = [];

    protected override void Awake() => Apply(true);

    protected override void OnDestroy() => Apply(false);

    private void Apply(bool ignore)
    {
        for (int i = 0; i < Math.Min(LayersA.Length, LayersB.Length); i++)
        {
            if (LayersA[i] is >= 0 and < 32 && LayersB[i] is >= 0 and < 32)
            {
                Physics2D.IgnoreLayerCollision(LayersA[i], LayersB[i], ignore);
            }
        }
    }
}
