using System.Numerics;

namespace Tivora.MobileComponents;

/// <summary>Sends a swipe's velocity in screen widths per second. Lifecycle as <see cref="SwipeComponentBase"/>.</summary>
public class SwipeComponent : SwipeComponentBase
{
    protected override Vector2 Reduce(Vector2 v) => v;
}
