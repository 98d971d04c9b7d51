using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// Base of the paddles: <see cref="InputPos"/> puts the paddle's x under a screen point, and the
/// per-frame step squashes and stretches it by how fast the input moved. Main thread only.
/// </summary>
public class PaddleController : Component
{
    public Camera? mainCam;
    public float maxExtraScaleDelta = 1.5f;
    public float maxScrollDelta = 30f;
    public Vector2 input;
    public Vector2 inputDelta;

    private bool _hasInput;

    public void InputPos(Vector2 input)
    {
        // The first input has no previous one to move from.
        inputDelta = _hasInput ? this.input - input : Vector2.Zero;
        this.input = input;
        _hasInput = true;
        Camera? cam = mainCam ?? GameCamera.Of(this);
        if (cam == null)
        {
            return;
        }

        Vector3 p = Transform.Position;
        float depth = cam.WorldToScreenPoint(p).Z;
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(input.X, input.Y, depth));
        Transform.Position = new Vector3(world.X, p.Y, p.Z);
    }

    /// <summary>One frame's squash and stretch towards (1 + extra, 1 - 0.75 extra, 1).</summary>
    protected virtual void Step()
    {
        float d = MathF.Abs(inputDelta.X / Math.Max(1, Screen.Width));
        float extra = maxScrollDelta <= 0f ? 0f : maxExtraScaleDelta * MathF.Min(d, maxScrollDelta) / maxScrollDelta;
        float k = Math.Clamp(Time.DeltaTime * 15f, 0f, 1f);
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, new Vector3(1f + extra, 1f - (0.75f * extra), 1f), k);
    }

    protected override void Update() => Step();
}

/// <summary>The player's paddle: follows the primary pointer while it is held.</summary>
public class PaddlePlayerController : PaddleController
{
    protected override void Step()
    {
        base.Step();
        if (Input.GetMouseButton(0) && Input.TouchCount > 0)
        {
            InputPos(Input.GetTouch(0).Position);
        }
    }
}

/// <summary>A computer paddle: closes 3.5 % of the gap to the lowest ball each frame.</summary>
public class PaddleAIController : PaddleController
{
    public BallRuntimeSet? ballRuntimeSet;

    protected override void Step()
    {
        if (ballRuntimeSet == null || (mainCam ?? GameCamera.Of(this)) is not { } cam)
        {
            return;
        }

        BallController? lowest = null;
        foreach (BallController ball in ballRuntimeSet.Set)
        {
            if (ball.IsAlive && (lowest == null || ball.Transform.Position.Y < lowest.Transform.Position.Y))
            {
                lowest = ball;
            }
        }

        if (lowest == null)
        {
            return;
        }

        Vector3 b = lowest.Transform.Position;
        float x = Transform.Position.X + ((b.X - Transform.Position.X) * 0.035f);
        Vector3 screen = cam.WorldToScreenPoint(new Vector3(x, b.Y, b.Z));
        InputPos(new Vector2(screen.X, screen.Y));
    }
}
