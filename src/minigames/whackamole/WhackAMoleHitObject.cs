using System.Collections;
using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.WhackAMole;

/// <summary>
/// One target: in its turn it rises by <see cref="JumpDistance"/>, holds showing its correct or wrong face
/// until tapped or its time is up, is judged, and sinks back. Lifecycle: Start takes the resting position
/// and hides both faces; the controller starts each turn. Main thread only.
/// </summary>
public class WhackAMoleHitObject : Component
{
    public Vector3 JumpDistance;
    public SceneObject? CorrectObject;
    public SceneObject? WrongObject;
    public Vector3 originalPos;
    public bool itemIsActive;
    public bool itemHit;
    public bool correctHit;

    public void ActiveObject(float moveTimer, float hitTimer, bool correct) => StartRoutine(PopUp(moveTimer, hitTimer, correct));

    /// <summary>A tap counts once per turn; one during the fall is recorded but no longer judged.</summary>
    public void Tap()
    {
        if (itemIsActive && !itemHit)
        {
            itemHit = true;
        }
    }

    public IEnumerator PopUp(float moveTimer, float hitTimer, bool correct)
    {
        itemIsActive = true;
        itemHit = false;
        correctHit = correct;
        CorrectObject?.SetActive(correct);
        WrongObject?.SetActive(!correct);
        Vector3 raised = Transform.LocalPosition + JumpDistance;

        for (float elapsed = 0f; elapsed < moveTimer; elapsed += Time.DeltaTime)
        {
            Transform.LocalPosition = Vector3.Lerp(originalPos, raised, Math.Clamp(elapsed / moveTimer, 0f, 1f));
            yield return null;
        }

        Transform.LocalPosition = raised;
        for (float elapsed = 0f; elapsed < hitTimer && !itemHit; elapsed += Time.DeltaTime)
        {
            yield return null;
        }

        bool judgedHit = itemHit;
        if (judgedHit)
        {
            if (correct)
            {
                WhackAMoleController.CorrectHit();
            }
            else
            {
                WhackAMoleController.WrongHit();
            }
        }

        for (float elapsed = 0f; elapsed < moveTimer; elapsed += Time.DeltaTime)
        {
            Transform.LocalPosition = Vector3.Lerp(raised, originalPos, Math.Clamp(elapsed / moveTimer, 0f, 1f));
            yield return null;
        }

        Transform.LocalPosition = originalPos;
        CorrectObject?.SetActive(false);
        WrongObject?.SetActive(false);

        // A correct target left alone is a miss; one tapped during the fall is not.
        if (!itemHit && correct)
        {
            WhackAMoleController.WrongHit();
        }

        itemIsActive = false;
        WhackAMoleController.RemoveFromWaitList(this);
        yield return null;
    }

    protected override void Start()
    {
        itemIsActive = false;
        originalPos = Transform.LocalPosition;
        CorrectObject?.SetActive(false);
        WrongObject?.SetActive(false);
    }
}
