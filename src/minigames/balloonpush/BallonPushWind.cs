using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.BalloonPush;

/// <summary>A wind zone: while the balloon is inside and the zone is active, it pushes it with <see cref="WindDirection"/> every <see cref="WindPushDelay"/> seconds (scaled).</summary>
public class BallonPushWind : Component
{
    /// <summary>The shortest wait between two pushes (a delay of 0 in scene data would push every frame).</summary>
    public const float MinPushDelay = 0.02f;

    public Vector2 WindDirection;
    public float WindPushDelay;
    public Rigidbody? targetRigidbody;

    private Routine? e_WindPush;

    public IEnumerator WindPush()
    {
        while (Object.ActiveInHierarchy)
        {
            targetRigidbody?.AddForce(new Vector3(WindDirection.X, WindDirection.Y, 0f), ForceMode.Force);
            yield return new WaitForSeconds(Math.Max(WindPushDelay, MinPushDelay));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Player")
        {
            targetRigidbody = other.AttachedRigidbody;
            StopRoutine(e_WindPush);
            e_WindPush = StartRoutine(WindPush());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag == "Player")
        {
            StopRoutine(e_WindPush);
            e_WindPush = null;
        }
    }
}
