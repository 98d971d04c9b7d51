using Marquee.Platform;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>Moves its object towards the camera (down z) at <see cref="speed"/> units per game second.</summary>
public class SegmentMover : Component
{
    public float speed = 10f;

    protected override void Update() =>
        Transform.Position = Transform.Position with { Z = Transform.Position.Z - (speed * Time.DeltaTime) };
}
