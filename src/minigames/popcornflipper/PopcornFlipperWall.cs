using System.Collections;
using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.PopcornFlipper;

/// <summary>A wall with a gap: placed at a random height from -4 to 4 before its first frame, then moved by the controller's speed at the end of every frame until it passes x = -15.</summary>
public class PopcornFlipperWall : Component
{
    public const float LeftEnd = -15f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public IEnumerator Move()
    {
        while (true)
        {
            yield return EndOfFrame;
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X + PopcornFlipperController.GetSpeed(), p.Y, p.Z);
            if (Transform.Position.X < LeftEnd)
            {
                SceneObject.Destroy(Object);
                yield break;
            }
        }
    }

    protected override void Start()
    {
        Vector3 world = Transform.Position;
        Transform.LocalPosition = new Vector3(world.X, (Random.Shared.NextSingle() * 8f) - 4f, world.Z);
        StartRoutine(Move());
    }
}
