/*
 * Sends simulated touches, mouse moves and drags through the event system and checks which object
 * receives which event. Tests place boxes or buttons, step once so that hit areas exist, then act
 * and compare click counters or recorded event names. Most use a pixel-sized canvas of 540 by 960,
 * so (270, 480) is its centre and offsets can be read as pixels. Two small components at the end
 * of the class act as receivers: one copies event data, the other is called by name through an
 * event trigger.
 */
using System.Numerics;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void Tapping_a_button_clicks_it_once_and_selects_it()
    {
        UiFixture f = new();
        int clicks = 0;
        Button b = UiFactory.CreateButton(f.Root, "Ok", "OK", () => clicks++);
        f.Step();
        f.Tap(UiFixture.Center(b));
        Assert.Equal(1, clicks);
        Assert.Equal(b.Object, EventSystem.Current.SelectedObject);

        // The corner at (5, 5) is empty, so the tap hits nothing: the selection is cleared and the
        // click count stays at 1.
        f.Tap(new Vector2(5, 5));
        Assert.Equal(1, clicks);
        Assert.Null(EventSystem.Current.SelectedObject);
    }

    [Fact]
    public void Raycast_stops_at_the_topmost_blocking_graphic()
    {
        UiFixture f = new(pixels: true);
        EventRecorder bottom = f.Box("Bottom", 0, 0, 200, 200).Object.AddComponent<EventRecorder>();
        // Both boxes cover the same area. The one created later is on top, and it alone should
        // receive the tap.
        Image top = f.Box("Top", 0, 0, 200, 200);
        EventRecorder topRec = top.Object.AddComponent<EventRecorder>();
        Vector2 centre = new(270, 480);
        f.Step();

        f.Tap(centre);
        // The filter is there because the recorder also notes other events, such as enter and
        // exit.
        Assert.Equal(["down", "up", "click"], topRec.Events.Where(e => e is "down" or "up" or "click"));
        Assert.Empty(bottom.Events);

        // A graphic that is not a raycast target lets the pointer through.
        topRec.Events.Clear();
        top.RaycastTarget = false;
        f.Tap(centre);
        Assert.Contains("click", bottom.Events);
        Assert.DoesNotContain("click", topRec.Events);

        // So does a canvas group that does not block raycasts.
        bottom.Events.Clear();
        // The graphic becomes a raycast target again first, so that the group's setting is the one
        // thing that lets the pointer through.
        top.RaycastTarget = true;
        CanvasGroup group = top.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        f.Tap(centre);
        Assert.Contains("click", bottom.Events);

        // A non-interactable group still blocks, but its buttons ignore the tap.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        int clicks = 0;
        top.Object.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        bottom.Events.Clear();
        f.Tap(centre);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain("down", bottom.Events);
        // Making the group interactable again has to bring the click back, which shows that the
        // listener was attached and that the group had held back the earlier tap.
        group.Interactable = true;
        f.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_higher_sorting_canvas_is_hit_first_and_masks_cut_off_hits()
    {
        UiFixture f = new(pixels: true);
        EventRecorder under = f.Box("Under", 0, 0, 200, 200).Object.AddComponent<EventRecorder>();
        Canvas popup = UiFactory.CreateCanvas("Popup", sortingOrder: 5);
        // The popup has its own scaler; constant pixel size makes its units match the pixel canvas
        // below, so one set of coordinates serves both.
        popup.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        RectTransform mask = UiFactory.CreateRect("Mask", popup.Object, 100, 100);
        mask.Object.AddComponent<RectMask2D>();
        // The child is 400 wide but its mask only 100, so just x 220 to 320 can be hit. The tap at
        // x = 350 lies inside the child's own rect and outside the mask, and still inside the
        // 200-wide box below.
        EventRecorder over = f.Box("Over", 0, 0, 400, 400, mask.Object).Object.AddComponent<EventRecorder>();
        f.Step();

        f.Tap(new Vector2(270, 480));
        Assert.Contains("click", over.Events);
        Assert.Empty(under.Events);

        // Outside the mask the popup's child is not hit, so the canvas below gets the tap.
        f.Tap(new Vector2(270 + 80, 480));
        Assert.Contains("click", under.Events);
        // The single click is the one from the first tap, so the masked tap added none.
        Assert.Single(over.Events, "click");
        Assert.True(EventSystem.Current.IsPointOverUI(new Vector2(270, 480)));
        Assert.False(EventSystem.Current.IsPointOverUI(new Vector2(5, 5)));
    }

    [Fact]
    public void A_drag_past_the_threshold_cancels_the_click_but_a_small_wobble_does_not()
    {
        UiFixture f = new(pixels: true);
        int clicks = 0;
        Button b = UiFactory.CreateButton(f.Root, "B", "B", () => clicks++);
        // The recorder sits on the root, above the button. Drag events the button does not handle
        // travel up to it, which is how the test sees them.
        EventRecorder parent = f.Root.AddComponent<EventRecorder>();
        f.Step();
        Vector2 c = UiFixture.Center(b);

        // A move of 5 pixels stays within the threshold and still clicks. The 40-pixel move below
        // becomes a drag, so the count must remain 1.
        f.Drag(c, c + new Vector2(5, 0));
        Assert.Equal(1, clicks);

        f.Drag(c, c + new Vector2(0, 40));
        Assert.Equal(1, clicks);
        // Distinct folds the repeated drag events into one while keeping the order of first
        // appearance: begin, drag, end.
        Assert.Equal(["begindrag", "drag", "enddrag"], parent.Events.Where(e => e.Contains("drag")).Distinct());
        Assert.False(b.IsPointerDown);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_independently()
    {
        UiFixture f = new(pixels: true);
        int left = 0;
        int right = 0;
        Button a = UiFactory.CreateButton(f.Root, "A", "A", () => left++);
        a.RectTransform().SizeDelta = new Vector2(200, 100);
        // The buttons are 200 wide and centred 150 either side of the middle, so they cover x 20
        // to 220 and 320 to 520 and don't overlap.
        a.RectTransform().AnchoredPosition = new Vector2(-150, 0);
        Button b = UiFactory.CreateButton(f.Root, "B", "B", () => right++);
        b.RectTransform().SizeDelta = new Vector2(200, 100);
        b.RectTransform().AnchoredPosition = new Vector2(150, 0);
        f.Step();

        f.Sim.PointerDown(UiFixture.Center(a), 1);
        f.Sim.PointerDown(UiFixture.Center(b), 2);
        f.Step();
        Assert.True(a.IsPointerDown && b.IsPointerDown);
        // Finger 2 lifts while finger 1 is still down. Only the right button may click; the left
        // one must wait for its own release.
        f.Sim.PointerUp(UiFixture.Center(b), 2);
        f.Step();
        Assert.Equal((0, 1), (left, right));
        f.Sim.PointerUp(UiFixture.Center(a), 1);
        f.Step();
        Assert.Equal((1, 1), (left, right));
    }

    [Fact]
    public void The_mouse_enters_and_exits_and_highlights_a_button()
    {
        UiFixture f = new(pixels: true);
        Button b = UiFactory.CreateButton(f.Root, "B", "B");
        EventRecorder rec = b.Object.AddComponent<EventRecorder>();
        f.Step();

        // The pointer moves without a press, so enter, exit and the highlight come from hovering
        // alone.
        f.Sim.PointerMove(UiFixture.Center(b));
        f.Step();
        Assert.Equal(SelectionState.Highlighted, b.CurrentSelectionState);
        f.Sim.PointerMove(new Vector2(2, 2));
        f.Step();
        Assert.Equal(["enter", "exit"], rec.Events);
        Assert.Equal(SelectionState.Normal, b.CurrentSelectionState);

        b.Interactable = false;
        Assert.Equal(SelectionState.Disabled, b.CurrentSelectionState);
        // The selection state changes at once, but the tint gets ten steps to reach the disabled
        // colour before it is compared.
        f.Step(10);
        Assert.Equal(b.Colors.DisabledColor, b.TargetGraphic!.CurrentTint);
    }

    [Fact]
    public void Event_data_carries_the_pointer_id_positions_delta_and_click_count()
    {
        UiFixture f = new(pixels: true);
        DataRecorder rec = f.Box("Pad", 0, 0, 300, 300).Object.AddComponent<DataRecorder>();
        f.Step();
        Vector2 a = new(270, 480);
        // 40 pixels in two steps make 20 per step, which is the delta expected in the last drag
        // event. The press position stays at the start while Position moves.
        f.Drag(a, a + new Vector2(40, 0), steps: 2, id: 3);
        PointerEventData drag = rec.Drags[^1];
        Assert.Equal(3, drag.PointerId);
        Assert.Equal(a, drag.PressPosition);
        Assert.Equal(a + new Vector2(40, 0), drag.Position);
        Assert.Equal(new Vector2(20, 0), drag.Delta);
        Assert.Equal(rec.Object, drag.PointerDrag);

        // The pause separates the drag from the taps, so that the two quick taps are counted
        // together as exactly 2.
        f.Step(60);
        f.Tap(a);
        f.Tap(a);
        Assert.Equal(2, rec.LastClickCount);
        Assert.True(EventSystem.Current.IsPointerOverUI(0));
    }

    /// <summary>
    /// Stores pointer data for later checks; being a handler for drag and click, it is also the
    /// object that PointerDrag must name.
    /// </summary>
    private sealed class DataRecorder : Component, IPointerClickHandler, IDragHandler
    {
        public List<PointerEventData> Drags { get; } = new();

        public int LastClickCount { get; private set; }

        /// <summary>
        /// Copies the fields into a new object instead of keeping the one passed in, so later
        /// changes to that instance cannot alter entries already in the list.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Drags.Add(new PointerEventData(eventData.EventSystem)
        {
            PointerId = eventData.PointerId,
            PressPosition = eventData.PressPosition,
            Position = eventData.Position,
            Delta = eventData.Delta,
            PointerDrag = eventData.PointerDrag,
        });

        public void OnPointerClick(PointerEventData eventData) => LastClickCount = eventData.ClickCount;
    }

    [Fact]
    public void An_event_trigger_calls_scene_bound_methods_with_the_pointer_data()
    {
        UiFixture f = new(pixels: true);
        Image pad = f.Box("Pad", 0, 0, 200, 200);
        TouchPad receiver = pad.Object.AddComponent<TouchPad>();
        EventTrigger trigger = pad.Object.AddComponent<EventTrigger>();
        foreach (EventTriggerType id in new[] { EventTriggerType.PointerDown, EventTriggerType.Drag })
        {
            EventTriggerEntry entry = new() { EventId = id };
            // The listener is bound by names, not by a delegate: the target object, the component
            // type on it and the method are looked up from strings. Using nameof keeps those
            // strings right when something is renamed.
            entry.Callback.AddPersistent(new PersistentListener { Target = pad.Object, ComponentType = nameof(TouchPad), Method = nameof(TouchPad.OnEvent) });
            trigger.Triggers.Add(entry);
        }

        f.Step();
        f.Drag(new Vector2(270, 480), new Vector2(300, 480), steps: 3);
        Assert.Equal(new Vector2(270, 480), receiver.Positions[0]);
        Assert.Equal(new Vector2(300, 480), receiver.Positions[^1]);
        // The press supplies the first position, so a count of three or more means that at least
        // two drag steps also arrived.
        Assert.True(receiver.Positions.Count >= 3);
    }

    /// <summary>
    /// Receiver for the trigger test. OnEvent is reached through its name and must keep a signature
    /// that takes a single BaseEventData.
    /// </summary>
    public sealed class TouchPad : Component
    {
        public List<Vector2> Positions { get; } = new();

        /// <summary>
        /// The cast holds because both registered event kinds, pointer down and drag, pass pointer
        /// data; another event kind could make it throw.
        /// </summary>
        public void OnEvent(BaseEventData data) => Positions.Add(((PointerEventData)data).Position);
    }
}
