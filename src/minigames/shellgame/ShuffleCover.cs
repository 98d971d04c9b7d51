using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.ShellGame;

/// <summary>
/// The look of a shell-game cup: lifts off what it covers and sets down again, on scaled time, so the
/// object's show and hide events have something to bind to. Its resting place is where the scene puts it.
/// </summary>
public class ShuffleCover : Component
{
    public float LiftHeight = 1f;
    public float Duration = 0.25f;
    public bool StartRaised;

    private Vector3 _rest;
    private bool _raised;

    public bool IsRaised => _raised;

    public void Raise() => _raised = true;

    public void Lower() => _raised = false;

    protected override void Awake()
    {
        _rest = Transform.LocalPosition;
        _raised = StartRaised;
        Transform.LocalPosition = Goal;
    }

    protected override void Update()
    {
        float step = Duration <= 0f ? float.MaxValue : LiftHeight / Duration * Time.DeltaTime;
        Vector3 p = Transform.LocalPosition;
        float y = p.Y < Goal.Y ? Math.Min(Goal.Y, p.Y + step) : Math.Max(Goal.Y, p.Y - step);
        Transform.LocalPosition = p with { Y = y };
    }

    private Vector3 Goal => _raised ? _rest + new Vector3(0f, LiftHeight, 0f) : _rest;
}
