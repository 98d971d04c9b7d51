using System.Numerics;

namespace Tivora.MobileComponents;

/// <summary>
/// Sends a swipe reduced to its main axis: one of the four unit directions, (0, 0) for an exact diagonal.
/// Lifecycle as <see cref="SwipeComponentBase"/>.
/// </summary>
public class SwipeDirectionComponent : SwipeComponentBase
{
    protected override Vector2 Reduce(Vector2 v) => MainAxis(v);

    public static Vector2 MainAxis(Vector2 v)
    {
        float ax = MathF.Abs(v.X);
        float ay = MathF.Abs(v.Y);
        if (ax > ay)
        {
            return new Vector2(v.X >= 0f ? 1f : -1f, 0f);
        }

        if (ay > ax)
        {
            return new Vector2(0f, v.Y >= 0f ? 1f : -1f);
        }

        return Vector2.Zero;
    }
}
