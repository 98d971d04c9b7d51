using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Interpolation = Tivora.MobileComponents.Interpolation;

namespace Marquee.App.Shell;

/// <summary>
/// Typing aids, once per frame after the back key: the focused field's caret drawn on top, a "paste"
/// bubble over a field whose caret is at its start while the copy buffer holds text, a focused element
/// kept in view inside its scroll view, and the current screen slid up so the focused element stays
/// above the on-screen keyboard while it shows.
/// </summary>
public partial class CanvasController
{
    /// <summary>Extra room kept between the focused element and the keyboard.</summary>
    public float KeyboardFocusMargin = 20f;

    /// <summary>The running lift of the current screen; none when idle.</summary>
    public Routine? KeyboardFocusRoutine;

    /// <summary>The paste bubble's template: a child "PasteBubble", a text and a button.</summary>
    public SceneObject? PasteOverlayTemplate;

    /// <summary>The bubble while it exists.</summary>
    public SceneObject? PasteOverlay;

    /// <summary>The bubble's removal is already scheduled.</summary>
    public bool PasteOverlayDestroyed;

    public string Loc_Paste = "Sæt ind";

    private InputField? _pasteField;

    /// <summary>Whether the app runs on Android, where the system offers its own paste.</summary>
    public static bool RunsOnAndroid { get; set; } = OperatingSystem.IsAndroid();

    /// <summary>True exactly while the home screen is current (the keypad takes the digits then).</summary>
    public static bool ShouldDisplayNumericKeyboard() => instance?.CurrentCanvasName == HomeScreen;

    /// <summary>The line holding a character of a laid-out text.</summary>
    public static int DetermineCharacterLine(int charPos, TextLayout generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        IReadOnlyList<TextLine> lines = generator.Lines;
        for (int i = 0; i < lines.Count - 1; i++)
        {
            if (charPos < lines[i + 1].Start)
            {
                return i;
            }
        }

        return Math.Max(0, lines.Count - 1);
    }

    /// <summary>Removes the paste bubble (0.1 s after it was dismissed).</summary>
    public void DestroyPasteOverlay()
    {
        if (PasteOverlay != null)
        {
            SceneObject.Destroy(PasteOverlay);
        }

        PasteOverlay = null;
        PasteOverlayDestroyed = false;
        _pasteField = null;
    }

    private void UpdateInputAids()
    {
        SceneObject? focused = EventSystem.Current.SelectedObject;
        if (focused == null)
        {
            return;
        }

        InputField? field = focused.GetComponentsInChildren<InputField>(false).FirstOrDefault(f => f.IsActiveAndEnabled);
        if (field != null)
        {
            KeepCaretOnTop(field);
            UpdatePasteBubble(field);
        }
        else
        {
            DismissPasteOverlay();
        }

        if (focused.Transform is not RectTransform rect)
        {
            return;
        }

        if (focused.Parent?.GetComponentInParent<ScrollRect>() is { } view)
        {
            if (view.Velocity.LengthSquared() < 500f)
            {
                UIExtensions.EnsureVisible(view, rect);
            }
            else
            {
                // A fling wins over the focus.
                EventSystem.Current.SetSelectedGameObject(null);
                return;
            }
        }

        if (SystemKeyboard.Visible && CurrentCanvas is { IsAlive: true } current && KeyboardFocusRoutine == null)
        {
            StartKeyboardLift(rect, current);
        }
    }

    private static void KeepCaretOnTop(InputField field)
    {
        string name = field.Object.Name + " Input Caret";
        SceneObject? caret = field.Object.Children.FirstOrDefault(c => c.Name == name);
        if (caret != null && caret.SiblingIndex != field.Object.ChildCount - 1)
        {
            caret.SetAsLastSibling();
        }
    }

    private void UpdatePasteBubble(InputField field)
    {
        if (RunsOnAndroid || !field.IsInteractable() || field.ReadOnly || field.CaretPosition != 0 || !Clipboard.HasString())
        {
            DismissPasteOverlay();
            return;
        }

        if (field.TextComponent is not { } label || label.LineCount < 1 || field.CaretPosition > label.CharacterCount)
        {
            return;
        }

        if (PasteOverlay == null)
        {
            if (PasteOverlayDestroyed || PasteOverlayTemplate == null || label.Canvas?.RootCanvas is not { } root)
            {
                return;
            }

            PasteOverlay = Marquee.Platform.SceneData.Objects.Instantiate(PasteOverlayTemplate, root.Object);
            PasteOverlay.Name = "PasteOverlay";
            PasteOverlay.Transform.LocalScale = Vector3.One;
            PasteOverlay.SetActive(true);
            if (PasteOverlay.GetComponentInChildren<Text>(true) is { } text)
            {
                text.Value = Loc_Paste;
            }

            PasteOverlay.GetComponentInChildren<Button>(true)?.OnClick.AddListener(Paste);
            PasteOverlayDestroyed = false;
        }

        _pasteField = field;
        int caret = field.CaretPosition;
        int line = DetermineCharacterLine(caret, label.Layout);
        float x = MathF.Min(label.GetCharacterPosition(caret).X, label.RectTransform.Rect.XMax);
        float y = label.GetLineTop(line) + 30f;
        Vector3 world = label.Transform.TransformPoint(new Vector3(x, y, 0f));
        if (PasteOverlay.Children.FirstOrDefault(c => c.Name == "PasteBubble") is { } bubble)
        {
            bubble.Transform.Position = world;
        }
    }

    /// <summary>The bubble's button: the copy buffer's text goes in at the caret, the caret behind it.</summary>
    private void Paste()
    {
        if (_pasteField is not { IsAlive: true } field)
        {
            return;
        }

        string clip = Clipboard.GetText();
        int at = field.CaretPosition;
        field.ActivateInputField();
        field.CaretPosition = at;

        // Typed character by character, so the field's own rules (content type, limit) hold for a paste too.
        field.InsertText(clip);
        DismissPasteOverlay();
    }

    private void DismissPasteOverlay()
    {
        if (PasteOverlay != null && !PasteOverlayDestroyed)
        {
            PasteOverlayDestroyed = true;
            Invoke(nameof(DestroyPasteOverlay), 0.1f);
        }
    }

    private void StartKeyboardLift(RectTransform element, CanvasGroup current)
    {
        int keyboard = UIExtensions.GetVisibleKeyboardHeight();
        if (element.Object.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas is not { } root || root.RenderMode == RenderMode.WorldSpace || current.Transform is not RectTransform screen)
        {
            return;
        }

        // The keyboard's top edge; screen points count from the top here.
        var keyboardTop = new Vector2(0f, Screen.Height - keyboard);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(element, keyboardTop, out Vector2 local))
        {
            return;
        }

        float delta = local.Y - element.Rect.Y + KeyboardFocusMargin;
        if (delta < 1f)
        {
            return;
        }

        if (DeveloperMode.DevModeActive)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "FocusedObject {0} delta_y={1}", ObjectTreeHelpers.GetScenePath(element.Object, '/'), delta));
        }

        KeyboardFocusRoutine = StartRoutine(E_InterpKeyboardFocus(screen, delta), nameof(E_InterpKeyboardFocus));
    }

    private IEnumerator E_InterpKeyboardFocus(RectTransform rt, float delta_y)
    {
        float y0 = rt.AnchoredPosition.Y;
        float t = 0f;
        while (t < 1f)
        {
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = y0 + (Interpolation.EaseOutQuad(t) * delta_y) };
            t += 8f * Time.UnscaledDeltaTime;
            yield return null;
        }

        rt.AnchoredPosition = rt.AnchoredPosition with { Y = y0 + delta_y };
        while (SystemKeyboard.Visible)
        {
            yield return null;
        }

        while (t > 0f)
        {
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = y0 + (Interpolation.EaseInQuad(t) * delta_y) };
            t -= 8f * Time.UnscaledDeltaTime;
            yield return null;
        }

        rt.AnchoredPosition = rt.AnchoredPosition with { Y = y0 };
        KeyboardFocusRoutine = null;
    }
}
