using System.Collections;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// The runner's figure: each tap (touch or left mouse button) sends it to the other lane over
/// <see cref="LaneSwapTime"/> seconds; a "Point" or "Bonus" body entering its trigger scores, an "Enemy"
/// ends the game. Lifecycle: Start puts it in the left lane. Main thread only.
/// </summary>
public class TwoLaneRunnerPlayer : Component
{
    public enum Lanes
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    public float LeftLaneX;
    public float RightLaneX;
    public float LaneSwapTime;
    public Lanes currentLane;

    private Routine? _laneChange;

    public IEnumerator MoveToNewPos()
    {
        System.Numerics.Vector3 start = Transform.LocalPosition;
        System.Numerics.Vector3 target;
        if (currentLane == Lanes.Right)
        {
            target = start with { X = LeftLaneX };
            currentLane = Lanes.Left;
        }
        else
        {
            target = start with { X = RightLaneX };
            currentLane = Lanes.Right;
        }

        float elapsed = 0f;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (elapsed >= LaneSwapTime)
            {
                Transform.LocalPosition = target;
                yield break;
            }

            if (TwoLaneRunnerController.GameEnded)
            {
                yield break;
            }

            Transform.LocalPosition = start + ((target - start) * Math.Clamp(elapsed / LaneSwapTime, 0f, 1f));
            elapsed += Time.DeltaTime;
        }
    }

    public void AddPoints(Collider other)
    {
        TwoLaneRunnerController.AddPoints();
        other.Enabled = false;
        if (other.Object.GetComponent<Animator>() is { } animator)
        {
            animator.SetTrigger("Hit");
        }
        else
        {
            SceneObject.Destroy(other.Object);
        }
    }

    public void GotHit() => TwoLaneRunnerController.GameOver();

    protected override void Start() => currentLane = Lanes.Left;

    protected override void Update()
    {
        // With time scale 0 the host's quit question is up: its answer is no lane change.
        if (Input.GetMouseButtonDown(0) && !TwoLaneRunnerController.GameEnded && Time.TimeScale > 0f)
        {
            // The change under way stops here, so the new one starts from where the figure is and only
            // one routine moves it (two would end it in the lane the first was heading for).
            StopRoutine(_laneChange);
            _laneChange = StartRoutine(MoveToNewPos());
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Object.Tag)
        {
            case "Point":
            case "Bonus":
                AddPoints(other);
                break;
            case "Enemy":
                TwoLaneRunnerController.GameOver();
                break;
        }
    }
}
