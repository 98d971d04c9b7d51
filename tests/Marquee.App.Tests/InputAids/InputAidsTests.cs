/*
 * Checks how the app helps with typing: lifting a screen above the keyboard, offering a paste
 * bubble, scrolling to a focused field and keeping the caret on top. Each test calls Start, which
 * registers a TypingScreen, lets the harness build it and opens it. The test then selects a field
 * through the EventSystem, sets the keyboard or the copy buffer, and steps frames until the
 * navigator has reacted. Keyboard state, the Android flag and the list of screen builders are
 * static, so Dispose resets them for the next test.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.App.Tests.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.InputAids;

/// <summary>
/// The typing aids in the headless app (540 x 960 pixels, half a canvas unit per pixel) on a screen of
/// their own: a field at a chosen height above the bottom edge and a field deep inside a scroll view,
/// with the phone's keyboard played by the platform's keyboard height.
/// </summary>
public sealed class InputAidsTests : IDisposable
{
    private const string ScreenName = "MenuTyping";
    private const int KeyboardPixels = 300; // its top edge lies 600 canvas units above the bottom

    private AppHarness _app = null!;
    private InputField _field = null!;
    private InputField _deepField = null!;
    private ScrollRect _scroll = null!;

    public void Dispose()
    {
        // The app is null when a test ended before Start created it; the static state below must
        // be reset even then.
        _app?.Dispose();
        SystemKeyboard.ResetScreenArea();
        CanvasController.RunsOnAndroid = false;
        MainScene.ScreenBuilders.Clear();
    }

    /// <summary>
    /// Supplies the screen under test and keeps references to its controls. They are null until
    /// Build has run, which happens while the harness starts.
    /// </summary>
    private sealed class TypingScreen(float fieldBottom) : IScreenBuilder
    {
        public IReadOnlyCollection<string> ScreenNames => [ScreenName];

        public InputField? Field { get; private set; }

        public InputField? Deep { get; private set; }

        public ScrollRect? Scroll { get; private set; }

        public void Build(MainSceneContext context)
        {
            SceneObject screen = context.CreateScreen(ScreenName).Object;
            Field = UiFactory.CreateInputField(screen, "IF_Bottom", "Name");
            // With anchors and pivot on the bottom edge, the Y position is the distance from the
            // screen's bottom to the field's bottom in canvas units, so it compares directly with
            // the keyboard's top edge at 600.
            RectTransform rt = Field.RectTransform();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(600f, 120f);
            rt.AnchoredPosition = new Vector2(0f, fieldBottom);

            Scroll = UiFactory.CreateScrollView(screen, "TypingScroll", vertical: true, horizontal: false, out RectTransform content);
            ScreenKit.PlaceTop((RectTransform)Scroll.Transform, 0f, 100f, 800f, 600f);
            // The content is 3000 units high and the deep field spans 2500 to 2620 below its top,
            // so the field can only be seen after scrolling.
            content.SizeDelta = content.SizeDelta with { Y = 3000f };
            Deep = UiFactory.CreateInputField(content.Object, "IF_Deep", "Far down");
            RectTransform d = Deep.RectTransform();
            d.AnchorMin = d.AnchorMax = new Vector2(0.5f, 1f);
            d.Pivot = new Vector2(0.5f, 1f);
            d.SizeDelta = new Vector2(600f, 120f);
            d.AnchoredPosition = new Vector2(0f, -2500f);
        }
    }

    /// <summary>
    /// Order matters: the builder must be in the list before the harness starts, and the controls
    /// can be read only after that. The default of 900 keeps the field clear of the keyboard.
    /// </summary>
    private void Start(float fieldBottom = 900f)
    {
        var screen = new TypingScreen(fieldBottom);
        MainScene.ScreenBuilders.Add(screen);
        _app = new AppHarness();
        _field = screen.Field!;
        _deepField = screen.Deep!;
        _scroll = screen.Scroll!;
        _app.Open(ScreenName);
    }

    private RectTransform ScreenRect => (RectTransform)_app.Panel(ScreenName).Transform;

    /// <summary>
    /// The lift brings the field's bottom to 620, the keyboard's top at 600 plus a margin of 20:
    /// 500 is lifted by 120, 619 by 1, and from 620 upwards nothing moves.
    /// </summary>
    [Theory]
    [InlineData(500f, 120f)] // bottom 100 units below the keyboard's top
    [InlineData(619f, 1f)] // 19 above
    [InlineData(620f, 0f)] // 20 above: no lift
    [InlineData(900f, 0f)]
    public void The_screen_slides_up_while_the_keyboard_shows_and_back_to_where_it_was(float fieldBottom, float lift)
    {
        Start(fieldBottom);
        float y0 = ScreenRect.AnchoredPosition.Y;
        // Height and visibility are set before the field is selected, so the navigator finds the
        // keyboard's full size when it handles the focus.
        SystemKeyboard.VisibleHeight = KeyboardPixels;
        SystemKeyboard.Visible = true;
        EventSystem.Current.SetSelectedGameObject(_field.Object);
        _app.Step(3);
        // A routine runs only when a lift is needed; its presence is checked after 3 frames, the
        // position after 20 more, when the slide has ended.
        Assert.Equal(lift > 0f, _app.Navigator.KeyboardFocusRoutine != null);
        _app.Step(20);
        Assert.Equal(y0 + lift, ScreenRect.AnchoredPosition.Y, 2);

        // Another field while lifted starts no second lift.
        EventSystem.Current.SetSelectedGameObject(_deepField.Object);
        _app.Step(10);
        Assert.Equal(y0 + lift, ScreenRect.AnchoredPosition.Y, 2);

        SystemKeyboard.Visible = false;
        _app.Step(20);
        // Compared without a tolerance: the screen must return to the exact position it had, or
        // small errors would add up over repeated lifts.
        Assert.Equal(y0, ScreenRect.AnchoredPosition.Y);
        Assert.Null(_app.Navigator.KeyboardFocusRoutine);
    }

    [Fact]
    public void The_desktop_reports_no_keyboard_and_nothing_moves()
    {
        // At 100 the field would lie far below a keyboard's top, so only the reported height of 0
        // keeps the screen in place.
        Start(100f);
        float y0 = ScreenRect.AnchoredPosition.Y;
        EventSystem.Current.SetSelectedGameObject(_field.Object);
        _app.Step(20);
        Assert.Equal(0, UIExtensions.GetVisibleKeyboardHeight());
        Assert.Equal(y0, ScreenRect.AnchoredPosition.Y);
    }

    [Fact]
    public void The_paste_bubble_puts_the_copy_buffer_before_the_text_at_the_caret()
    {
        Start();
        _field.Text = "Hansen";
        _app.Board.Text = "Ann";
        EventSystem.Current.SetSelectedGameObject(_field.Object);
        // The caret is placed after the selection, because the bubble depends on where it stands
        // once the field has focus.
        _field.CaretPosition = 0;
        _app.Step(2);

        SceneObject bubble = _app.Navigator.PasteOverlay ?? throw new InvalidOperationException("no bubble");
        Assert.True(bubble.ActiveInHierarchy);
        Assert.Equal("Sæt ind", bubble.GetComponentInChildren<Text>()!.Value);
        Rect fieldOnScreen = _field.RectTransform().ScreenRect;
        // The first child is measured, not the overlay object itself, to get the rectangle of the
        // visible bubble.
        Rect bubbleOnScreen = ((RectTransform)bubble.GetChild(0).Transform).ScreenRect;
        Assert.True(bubbleOnScreen.YMax < fieldOnScreen.YMax && bubbleOnScreen.X >= fieldOnScreen.X - 1f, $"bubble {bubbleOnScreen} over field {fieldOnScreen}");

        _app.Tap("Button_Paste");
        Assert.Equal("AnnHansen", _field.Text);
        // The caret moves behind the pasted text: it stood at 0 and "Ann" has 3 characters.
        Assert.Equal(3, _field.CaretPosition);
        _app.Wait(0.3f);
        Assert.Null(_app.Navigator.PasteOverlay);
        // The overlay is destroyed and not just hidden, so no old bubble remains when another one
        // is shown.
        Assert.False(bubble.IsAlive);
    }

    [Theory]
    [InlineData("", 0, false, false)] // nothing to paste
    [InlineData("Ann", 2, false, false)] // the caret is not at the start
    [InlineData("Ann", 0, true, false)] // Android offers its own paste
    [InlineData("Ann", 0, false, true)]
    public void The_bubble_shows_only_at_the_start_of_a_field_with_something_to_paste(string buffer, int caret, bool android, bool shows)
    {
        Start();
        // The platform flag is set after Start but before the selection, since the selection is
        // what leads to the bubble.
        CanvasController.RunsOnAndroid = android;
        _field.Text = "Hansen";
        _app.Board.Text = buffer;
        EventSystem.Current.SetSelectedGameObject(_field.Object);
        _field.CaretPosition = caret;
        _app.Step(2);
        Assert.Equal(shows, _app.Navigator.PasteOverlay != null);

        // Moving the caret away dismisses a bubble 0.1 s later.
        _field.CaretPosition = 3;
        // One frame lets the navigator notice the moved caret; the 0.2 s that follow cover the
        // delay of 0.1 s. In the cases without a bubble the overlay simply stays null.
        _app.Step(1);
        _app.Wait(0.2f);
        Assert.Null(_app.Navigator.PasteOverlay);
    }

    [Fact]
    public void A_focused_field_deep_in_a_scroll_view_is_scrolled_into_view_unless_the_view_is_flung()
    {
        Start();
        EventSystem.Current.SetSelectedGameObject(_deepField.Object);
        _app.Step(2);
        RectTransform view = _scroll.ViewRect;
        // The field's bounds are taken in the view's own coordinates, so they can be compared with
        // the view's rectangle. The half unit of tolerance absorbs rounding at the outer edges.
        UiBounds b = RectTransformUtility.CalculateRelativeRectTransformBounds(view, _deepField.RectTransform());
        Assert.InRange(b.Min.Y, view.Rect.Y - 0.5f, view.Rect.YMax);
        Assert.InRange(b.Max.Y, view.Rect.Y, view.Rect.YMax + 0.5f);

        // A view moving at speed 30 makes the field lose its focus, so the aid does not pull
        // against the player's own scrolling.
        _scroll.Velocity = new Vector2(0f, 30f);
        _app.Step(1);
        Assert.Null(EventSystem.Current.SelectedObject);
    }

    [Fact]
    public void The_caret_object_of_a_field_is_kept_last_and_the_keypad_knows_the_home_screen()
    {
        Start();
        SceneObject caret = new("IF_Bottom Input Caret", _field.Object, rectTransform: true);
        // The caret starts as the first child, so ending up last proves that it was moved. Later
        // siblings are drawn on top, which keeps the caret visible.
        caret.SetSiblingIndex(0);
        EventSystem.Current.SetSelectedGameObject(_field.Object);
        _app.Step(1);
        Assert.Equal(_field.Object.ChildCount - 1, caret.SiblingIndex);

        Assert.False(CanvasController.ShouldDisplayNumericKeyboard());
        _app.Open(CanvasController.HomeScreen);
        Assert.True(CanvasController.ShouldDisplayNumericKeyboard());
        // The popup opens over the home screen, where the keypad was allowed a moment ago; the
        // popup alone turns the answer to false.
        CanvasController.PopupOKStatic("Hej");
        _app.WaitForScreen(CanvasController.PopupOverlayName);
        Assert.False(CanvasController.ShouldDisplayNumericKeyboard());
    }
}
