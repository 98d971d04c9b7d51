using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>The tints of a selectable's target graphic per state, and the fade between them.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Sprites a selectable's image shows per state under <see cref="Transition.SpriteSwap"/>.</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);

/// <summary>
/// Base of widgets the user operates: an interactable flag (also off when a parent
/// <see cref="CanvasGroup"/> is not interactable), a state from the pointer and the selection, and a
/// transition that tints (or swaps the sprite of) the target graphic per state. State is re-evaluated
/// each Update. Main thread only.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private SelectionState _applied = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState(instant: false);
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic tinted by the transition (usually the background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    [SceneIgnore]
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    public bool IsPointerInside { get; private set; }

    private float _pressedLookUntil = float.NegativeInfinity;

    /// <summary>Shows the pressed look for a moment of real time: a press made by a hardware key rather than a touch.</summary>
    public void ShowPressedLook(float seconds = 0.15f) => _pressedLookUntil = Time.RealtimeSinceStartup + seconds;

    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the selectable took input when the current (or last) press began.</summary>
    public bool PressBeganInteractable { get; private set; }

    public bool HasSelection { get; private set; }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown || Time.RealtimeSinceStartup < _pressedLookUntil)
            {
                return SelectionState.Pressed;
            }

            if (HasSelection)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether it takes input now: interactable, enabled, active and allowed by its canvas groups.</summary>
    public virtual bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInput(Object);

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        EventSystem es = EventSystem.Current;
        if (!es.AlreadySelecting)
        {
            es.SetSelectedGameObject(Object);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        PressBeganInteractable = IsInteractable();
        if (PressBeganInteractable)
        {
            Select();
        }

        IsPointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        ApplyState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        ApplyState(instant: false);
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _applied = (SelectionState)(-1);
        TargetGraphic?.CrossFadeColor(Color.White, 0f);
    }

    protected internal override void Update() => ApplyState(instant: false);

    /// <summary>Applies the tint (or sprite) of the current state when it changed.</summary>
    protected void ApplyState(bool instant)
    {
        if (!IsAliveAndAttached())
        {
            return;
        }

        SelectionState state = CurrentSelectionState;
        if (state == _applied && !instant)
        {
            return;
        }

        _applied = state;
        ColorBlock cb = Colors;
        switch (Transition)
        {
            case Transition.ColorTint when TargetGraphic != null:
                Color c = state switch
                {
                    SelectionState.Highlighted => cb.HighlightedColor,
                    SelectionState.Pressed => cb.PressedColor,
                    SelectionState.Selected => cb.SelectedColor,
                    SelectionState.Disabled => cb.DisabledColor,
                    _ => cb.NormalColor,
                };
                Color m = new(c.R * cb.ColorMultiplier, c.G * cb.ColorMultiplier, c.B * cb.ColorMultiplier, c.A * cb.ColorMultiplier);
                TargetGraphic.CrossFadeColor(m, instant ? 0f : cb.FadeDuration);
                break;
            case Transition.SpriteSwap when TargetGraphic is Image img:
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Selected => SpriteState.SelectedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }

        OnStateApplied(state);
    }

    /// <summary>Lets widgets restyle their own parts when the state changes.</summary>
    protected virtual void OnStateApplied(SelectionState state)
    {
    }

    private bool IsAliveAndAttached() => IsAlive && Awoken;
}
