using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Tivora.MobileComponents;

/// <summary>
/// Strokes of the first finger: a trail follows it, and a stroke faster than
/// <see cref="minSwipeVelocity"/> screen widths per second is a swipe, shown by the arrow and sent to the
/// host under <see cref="swipeVariable"/> as two floats (x right, y up). A finger resting longer than
/// <see cref="maxHoldTime"/> cuts the stroke. The two kinds differ in what they send.
/// Lifecycle: networked component polling the first touch once per frame in Update. Main thread only.
/// </summary>
public abstract class SwipeComponentBase : ReplicatedComponent
{
    public float minSwipeVelocity = 1f;

    public string swipeVariable = "swipe";

    public float maxHoldTime = 0.1f;

    public SceneObject? trailRendererTemplate;

    public float trailRendererDestroyDelay;

    public float zPos = -10f;

    public Camera? mainCam;

    public SceneObject? arrow;

    public Animator? arrowAnimator;

    public float expectedMaxSwipeLength = 10f;

    public Vector2 swipeStartPosition;

    public float swipeStartTime;

    public float holdTimer;

    private SceneObject? trailInstance;

    protected override void OnEnable() => mainCam ??= Camera.Main;

    protected override void Update()
    {
        if (Input.TouchCount == 0)
        {
            return;
        }

        Touch touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                holdTimer = 0f;
                BeginStroke(touch.Position, Time.Now);
                break;
            case TouchPhase.Moved:
                if (trailInstance != null)
                {
                    trailInstance.Transform.Position = TrailPoint(touch.Position);
                }

                holdTimer = 0f;
                break;
            case TouchPhase.Stationary:
                holdTimer += Time.DeltaTime;
                if (holdTimer > maxHoldTime)
                {
                    Evaluate(touch.Position, Time.Now);
                    BeginStroke(touch.Position, Time.Now);
                    holdTimer = 0f;
                }

                break;
            case TouchPhase.Ended:
                holdTimer = 0f;
                Evaluate(touch.Position, Time.Now);
                if (trailInstance != null)
                {
                    SceneObject.Destroy(trailInstance, trailRendererDestroyDelay);
                    trailInstance = null;
                }

                break;
        }
    }

    /// <summary>What a swipe of velocity v (screen widths per second, y up) sends and shows.</summary>
    protected abstract Vector2 Reduce(Vector2 v);

    private Vector3 TrailPoint(Vector2 screen) =>
        mainCam != null ? mainCam.ScreenToWorldPoint(new Vector3(screen, zPos)) : new Vector3(screen, zPos);

    private void BeginStroke(Vector2 p, float t)
    {
        if (trailInstance == null && trailRendererTemplate != null)
        {
            trailInstance = Objects.Instantiate(trailRendererTemplate, TrailPoint(p), Quaternion.Identity);
        }

        swipeStartPosition = p;
        swipeStartTime = t;
    }

    private void Evaluate(Vector2 q, float t)
    {
        if (q != swipeStartPosition && trailInstance != null)
        {
            SceneObject.Destroy(trailInstance, trailRendererDestroyDelay);
            trailInstance = null;
        }

        float seconds = t - swipeStartTime;
        float width = Screen.Width;
        if (seconds <= 0f || width <= 0f)
        {
            return;
        }

        Vector2 d = q - swipeStartPosition;
        Vector2 v = new Vector2(d.X, -d.Y) / width / seconds;
        if (!(v.Length() > minSwipeVelocity))
        {
            return;
        }

        Vector2 sent = Reduce(v);
        ShowArrow(sent);
        Send(swipeVariable, [sent.X, sent.Y]);
    }

    private void ShowArrow(Vector2 v)
    {
        if (arrow != null)
        {
            arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(v.Y, v.X));
            float scale = expectedMaxSwipeLength != 0f ? v.Length() / expectedMaxSwipeLength : 1f;
            arrow.Transform.LocalScale = new Vector3(scale);
        }

        arrowAnimator?.SetTrigger("Show");
    }
}
