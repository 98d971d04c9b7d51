using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// The slow-motion zone around the last brick: a trigger a little larger than the brick; a body inside
/// sets the global time scale to <see cref="slowMoScale"/>, leaving or the brick breaking sets it back to 1.
/// </summary>
public class BreakoutSlowmotion : Component
{
    public float slowMoScale = 0.1f;
    public float scale = 1.5f;

    private Brick? _brick;

    public void Init(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        _brick = brick;
        BoxCollider2D zone = Object.AddComponent<BoxCollider2D>();
        if (brick.Collider is { } c)
        {
            // The zone is the brick's child at its position: its own scale is the brick's, so sizes are in brick space.
            Vector3 s = brick.Transform.LossyScale;
            zone.Offset = c.Offset;
            zone.Size = c.Size + new Vector2(s.X == 0f ? scale : scale / s.X, s.Y == 0f ? scale : scale / s.Y);
        }

        zone.IsTrigger = true;
        brick.onDestroyedEvent.AddListener(OnBrickDestroyed);
    }

    public void OnBrickDestroyed(Brick brick) => Time.TimeScale = 1f;

    protected override void OnTriggerEnter2D(Collider2D other) => Time.TimeScale = slowMoScale;

    protected override void OnTriggerExit2D(Collider2D other) => Time.TimeScale = 1f;

    protected override void OnDestroy() => _brick?.onDestroyedEvent.RemoveListener(OnBrickDestroyed);
}
