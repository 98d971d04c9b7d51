using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.BalloonPush;

/// <summary>
/// The balloon: the two on-screen buttons push it sideways (a force, the sideways speed capped); a pick-up
/// adds points, an obstacle ends the game once (the collider goes off, the balloon stops). Lifecycle:
/// Awake takes its body and collider; Start hooks the buttons. Main thread only.
/// </summary>
public class BallonPushPlayer : Component
{
    public Collider? targetCollider;
    public Rigidbody? targetRigidBody;
    public float PushForce;
    public float PushCap;
    public Button? LeftButton;
    public Button? RightButton;
    public int PointsOnPickUp;
    public ParticleSystem? PushUpParticleFeedback;
    public ParticleSystem? PushLeftParticleFeedback;
    public ParticleSystem? PushRightParticleFeedback;
    public EventList OnLeftButtonPressed = new();
    public EventList OnRightButtonPressed = new();

    private bool _hit;

    public void SetupPlayer() => PushUpParticleFeedback?.Play();

    public void PushLeft() => Push(-1f, OnLeftButtonPressed, PushLeftParticleFeedback);

    public void PushRight() => Push(1f, OnRightButtonPressed, PushRightParticleFeedback);

    public void GameOver()
    {
        if (_hit)
        {
            return;
        }

        _hit = true;
        LeftButton?.OnClick.RemoveListener(PushLeft);
        RightButton?.OnClick.RemoveListener(PushRight);
        if (LeftButton != null)
        {
            LeftButton.Interactable = false;
        }

        if (RightButton != null)
        {
            RightButton.Interactable = false;
        }

        if (targetCollider != null)
        {
            targetCollider.Enabled = false;
        }

        if (targetRigidBody != null)
        {
            targetRigidBody.Velocity = Vector3.Zero;
        }

        PushUpParticleFeedback?.Stop();
        BallonPushController.PlayerGotHit();
    }

    /// <summary>The velocity a push leaves: past the cap in the push's direction it becomes exactly the cap, sideways only.</summary>
    public static Vector3 Capped(Vector3 velocity, float direction, float cap) =>
        direction < 0f && velocity.X < -cap ? new Vector3(-cap, 0f, 0f) :
        direction > 0f && velocity.X > cap ? new Vector3(cap, 0f, 0f) : velocity;

    protected override void Awake()
    {
        targetCollider ??= GetComponent<Collider>();
        targetRigidBody ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        LeftButton?.OnClick.AddListener(PushLeft);
        RightButton?.OnClick.AddListener(PushRight);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_hit)
        {
            return;
        }

        if (other.Object.Tag == "Point")
        {
            BallonPushController.AddPoints(PointsOnPickUp);
        }
        else if (other.Object.Tag == "Projectile")
        {
            GameOver();
        }
    }

    private void Push(float direction, EventList pressed, ParticleSystem? particles)
    {
        if (_hit || targetRigidBody == null)
        {
            return;
        }

        // The force acts in the next physics step; the cap looks at the speed it will leave.
        Vector3 v = targetRigidBody.Velocity + (new Vector3(direction * PushForce, 0f, 0f) / Math.Max(targetRigidBody.Mass, 1e-6f) * Time.FixedDeltaTime);
        Vector3 capped = Capped(v, direction, PushCap);
        if (capped != v)
        {
            targetRigidBody.Velocity = capped;
        }
        else
        {
            targetRigidBody.AddForce(new Vector3(direction * PushForce, 0f, 0f), ForceMode.Force);
        }

        pressed.Invoke();
        particles?.Play();
    }
}
