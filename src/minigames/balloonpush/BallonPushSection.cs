using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.BalloonPush;

/// <summary>One stretch of the level: moves along y at the controller's speed every frame and is removed when its trigger reaches the "Ground" trigger.</summary>
public class BallonPushSection : Component
{
    public Transform? EndOfSection;
    public Rigidbody? targetRigidbody;

    public Vector3 RequestSpawnPoint() => EndOfSection?.Position ?? Transform.Position;

    protected override void Awake() => targetRigidbody ??= GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (targetRigidbody != null)
        {
            targetRigidbody.Velocity = new Vector3(0f, BallonPushController.GetSectionVelocity(), 0f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Ground")
        {
            BallonPushController.RemoveSection(Object);
        }
    }
}
