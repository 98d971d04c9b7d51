using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.PopcornFlipper;

/// <summary>
/// The player's piece: once set up (x frozen, the only constraint left), each tap sets its upward speed
/// to <see cref="flapForce"/>; a gap's point object scores and goes, anything tagged "Enemy" ends the game
/// and the piece. Main thread only.
/// </summary>
public class PopcornFlipperPlayer : Component
{
    public float flapForce = 1f;
    public Rigidbody2D? playerRigidbody;
    public bool gameStarted;

    public void Setup()
    {
        if (playerRigidbody != null)
        {
            playerRigidbody.Constraints = RigidbodyConstraints2D.FreezePositionX;

            // Held in place until now it has gone to sleep; freed, it must fall at once.
            playerRigidbody.WakeUp();
        }

        gameStarted = true;
    }

    protected override void Awake() => playerRigidbody ??= GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (gameStarted && Input.GetMouseButtonDown(0) && playerRigidbody != null)
        {
            playerRigidbody.Velocity = new Vector2(playerRigidbody.Velocity.X, flapForce);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.Object);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.Object);

    private void Touch(SceneObject other)
    {
        if (!gameStarted || !Object.IsAlive)
        {
            return;
        }

        if (other.Tag == "Point")
        {
            // Destroyed at the end of the frame: hide it now so a second contact in this step cannot score again.
            other.SetActive(false);
            SceneObject.Destroy(other);
            PopcornFlipperController.GainPoint();
        }
        else if (other.Tag == "Enemy")
        {
            gameStarted = false;
            PopcornFlipperController.EndGame();
            SceneObject.Destroy(Object);
        }
    }
}
