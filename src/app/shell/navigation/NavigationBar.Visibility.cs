using System.Collections;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>Showing, hiding, fading and lifting the bar, the room screens make for it, and the custom back button.</summary>
public partial class NavigationBar
{
    public const float DefaultFadeSeconds = 0.25f;

    /// <summary>Screen rectangles whose bottom edge makes room for the bar while it shows.</summary>
    public List<RectTransform> RectsToOffsetArray = new();

    /// <summary>Names (or name starts ending in "*") of screens that make room; collected from the screens once.</summary>
    public List<string> OffsetScreenNames = new() { CanvasController.HomeScreen, "Menu*", "Screengram*", "GenericSurvey_*", "TrailerQuiz*" };

    private SceneObject? oldParent;
    private int oldSiblingIndex;
    private Routine? _fade;
    private bool _offsetsCollected;

    /// <summary>Whether the bar shows (false while a game scene hides it).</summary>
    public static bool IsBarActive => IsActive();

    /// <summary>True while the bar is lifted above the popup layer.</summary>
    public bool IsLifted => oldParent != null;

    /// <summary>Shows or hides the bar; logs a warning when there is no bar.</summary>
    public static void SetNavigationBarActiveStatic(bool active)
    {
        if (Instance is not { IsAlive: true } bar)
        {
            Log.Warning("SetNavigationBarActive: NavigationBar instance was null");
            return;
        }

        bar.SetNavigationBarActive(active);
    }

    public void SetNavigationBarActive(bool active)
    {
        if (Panel() is { } panel)
        {
            panel.Alpha = 1f;
            panel.Interactable = true;
        }

        CollectOffsetRects();
        if (!active)
        {
            BarRoot?.SetActive(false);
            SetOffsets(0f);
            return;
        }

        if (HeightTransform != null)
        {
            ObjectTreeHelpers.EnsureActive(HeightTransform.Object);
        }

        SetOffsets(GetHeight());
    }

    /// <summary>True when the bar exists and its body is active in the scene tree.</summary>
    public static bool IsActive() => Instance is { IsAlive: true, HeightTransform: { } h } && h.Object.ActiveInHierarchy;

    /// <summary>The body's height while the bar shows, else 0.</summary>
    public static float GetHeight() => IsActive() ? Instance!.HeightTransform!.Rect.Height : 0f;

    /// <summary>Fades the bar in or out in game time; the duration is kept within 0.1 to 3 s.</summary>
    public static void FadeNavigationBarStatic(bool visible, float duration = DefaultFadeSeconds)
    {
        if (Instance is { IsAlive: true } bar)
        {
            bar.StartFade(visible, duration);
        }
    }

    /// <summary>Scene-bound form of the fade (0.25 s).</summary>
    public void FadeNavigationBar(bool visible) => StartFade(visible, DefaultFadeSeconds);

    /// <summary>Lifts the bar above the popup layer (when the popup view shows).</summary>
    public static void ReparentToCameraStatic() => Instance?.ReparentToCamera();

    /// <summary>Puts a lifted bar back where it belongs.</summary>
    public static void ReparentToOverlayStatic() => Instance?.ReparentToOverlay();

    public void ReparentToCamera()
    {
        SceneObject? target = LiftedParent ?? TopOffset_Container?.Parent;
        if (oldParent != null || BarRoot is not { } root || target == null)
        {
            return;
        }

        oldParent = root.Parent;
        oldSiblingIndex = root.SiblingIndex;
        root.SetParent(target);
        root.SetAsLastSibling();
        ResetPlacement(root);
    }

    public void ReparentToOverlay()
    {
        if (oldParent == null || BarRoot is not { } root)
        {
            return;
        }

        root.SetParent(oldParent, oldSiblingIndex);
        ResetPlacement(root);
        oldParent = null;
    }

    /// <summary>Shows the custom back button bound to the action (its only listener).</summary>
    public static void EnableCostumeBackButton(Action costumeEvent)
    {
        if (costumeEvent == null)
        {
            Log.Error("Given action for costume button was null. Will therefore not activate costum button.");
            return;
        }

        if (Instance is not { IsAlive: true, CostumeButtonContainer: { } container })
        {
            return;
        }

        if (container.GetComponentInChildren<Button>(includeInactive: true) is { } b)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.Persistent.Clear();
            b.OnClick.AddListener(costumeEvent);
        }

        container.SetActive(true);
    }

    public static void DisableCostumeButton() => Instance?.CostumeButtonContainer?.SetActive(false);

    private void StartFade(bool visible, float duration)
    {
        if (_fade != null)
        {
            StopRoutine(_fade);
        }

        _fade = StartRoutine(E_Fade(visible, duration));
    }

    private IEnumerator E_Fade(bool visible, float duration)
    {
        CanvasGroup? panel = Panel();
        if (panel == null)
        {
            yield break;
        }

        float from = visible ? 0f : 1f;
        float to = visible ? 1f : 0f;
        float length = Math.Clamp(duration, 0.1f, 3f);
        float progress = 0f;
        panel.Interactable = false;
        while (progress < 1f)
        {
            progress = MathF.Min(progress + (Time.DeltaTime / length), 1f);
            panel.Alpha = from + (progress * (to - from));
            yield return null;
        }

        panel.Alpha = to;
        panel.Interactable = visible;
        _fade = null;
    }

    private void SetOffsets(float bottom)
    {
        foreach (RectTransform rt in RectsToOffsetArray)
        {
            if (rt is { IsAlive: true })
            {
                rt.OffsetMin = new Vector2(0f, bottom);
            }
        }
    }

    /// <summary>Finds the screens that make room for the bar, once, when the bar first shows or hides.</summary>
    private void CollectOffsetRects()
    {
        if (_offsetsCollected || TopOffset_Container == null)
        {
            return;
        }

        _offsetsCollected = true;
        foreach (SceneObject screen in Screens(TopOffset_Container))
        {
            if (screen.Transform is RectTransform rt && OffsetScreenNames.Exists(n => Matches(screen.Name, n)) && !RectsToOffsetArray.Contains(rt))
            {
                RectsToOffsetArray.Add(rt);
            }
        }
    }

    private static IEnumerable<SceneObject> Screens(SceneObject root)
    {
        foreach (SceneObject child in root.Children)
        {
            if (child.Name.EndsWith(ContainerPostfix, StringComparison.Ordinal))
            {
                foreach (SceneObject s in Screens(child))
                {
                    yield return s;
                }
            }
            else if (child.GetComponent<CanvasGroup>() != null)
            {
                yield return child;
            }
        }
    }

    private static bool Matches(string name, string pattern) =>
        pattern.EndsWith('*') ? name.StartsWith(pattern[..^1], StringComparison.Ordinal) : name == pattern;

    private static void ResetPlacement(SceneObject root)
    {
        root.Transform.LocalScale = Vector3.One;
        if (root.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            root.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
