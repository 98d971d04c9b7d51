using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Moves its object a fixed distance per frame along a world direction and spins it about its own axes;
/// only the start-up curve (its first second) runs on scaled time. Main thread only.
/// </summary>
public class MovingObject : Component
{
    public AnimationCurve? AccelerationCurve;
    public float MaxMovingSpeed = 1f;
    public Vector3 MoveDirection = new(0f, -1f, 0f);
    public float RotationSpeed;
    public bool RandomizeRotationDirection = true;
    public Vector3 RotationAxis;

    private float _accelerationLerp;

    protected override void Start()
    {
        if (RandomizeRotationDirection && RotationAxis != Vector3.Zero && Random.Shared.Next(2) == 0)
        {
            RotationAxis = -RotationAxis;
        }
    }

    protected override void Update()
    {
        if (MaxMovingSpeed > 0f)
        {
            float speed = MaxMovingSpeed;
            if (_accelerationLerp < 1f)
            {
                _accelerationLerp += Time.DeltaTime;
                speed = MaxMovingSpeed * Math.Clamp(AccelerationCurve?.Evaluate(_accelerationLerp) ?? 1f, 0f, 1f);
            }

            Transform.Position += speed * MoveDirection;
        }

        if (RotationSpeed > 0f)
        {
            Transform.Rotate(RotationSpeed * RotationAxis);
        }
    }
}
