/*
 * Drives a dropdown, a toggle group and a slider by simulated touches and checks both their state
 * and the change events they raise. Listeners append to lists, so a missing, repeated or
 * misordered event shows up as a different sequence. A frame is stepped after building, before
 * screen rects are used to aim the taps.
 */
using System.Numerics;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Dropdown_set_without_notify_is_silent_and_a_tap_on_an_option_picks_it()
    {
        UiFixture f = new();
        Dropdown d = UiFactory.CreateDropdown(f.Root, "D", ["One", "Two", "Three"]);
        d.RectTransform().AnchoredPosition = new Vector2(0, 400);
        List<int> changes = new();
        d.OnValueChanged.AddListener(changes.Add);
        f.Step();

        d.SetValueWithoutNotify(2);
        Assert.Equal(2, d.Value);
        Assert.Equal("Three", d.CaptionText!.Value);
        Assert.Empty(changes);
        d.Value = 1;
        Assert.Equal([1], changes);
        // Assigning the value already held raises no second event.
        d.Value = 1;
        Assert.Single(changes);

        f.Tap(UiFixture.Center(d));
        Assert.True(d.IsExpanded);
        SceneObject item = d.ListObject!.FindDeep("Item 0: One")!;
        f.Tap(UiFixture.Center(item.Transform));
        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.Value);
        Assert.Equal([1, 0], changes);
        Assert.Equal("One", d.CaptionText.Value);

        // Tapping outside the open list closes it without a change.
        f.Tap(UiFixture.Center(d));
        // A point near the bottom-left corner of the 540 x 960 screen, far from the dropdown,
        // which is centred at (270, 280).
        f.Tap(new Vector2(10, 950));
        f.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal([1, 0], changes);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_a_slider_follows_the_finger_in_whole_numbers()
    {
        UiFixture f = new();
        ToggleGroup group = UiFactory.CreateRect("G", f.Root).Object.AddComponent<ToggleGroup>();
        Toggle a = UiFactory.CreateToggle(f.Root, "A", "A", true, group);
        Toggle b = UiFactory.CreateToggle(f.Root, "B", "B", false, group);
        b.RectTransform().AnchoredPosition = new Vector2(0, -200);
        f.Step();
        f.Tap(UiFixture.Center(b));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Tapping the toggle that is already on must not leave the group with none on.
        f.Tap(UiFixture.Center(b));
        Assert.True(b.IsOn);

        Slider s = UiFactory.CreateSlider(f.Root, "S", 0, 10, 0);
        s.WholeNumbers = true;
        s.RectTransform().AnchoredPosition = new Vector2(0, 300);
        List<float> values = new();
        s.OnValueChanged.AddListener(values.Add);
        f.Step();
        Rect r = s.HandleRect!.Parent!.Object.Transform is RectTransform area ? area.ScreenRect : default;
        // The handle's parent is the track it travels. Pressing at 0.32 of it means 3.2, rounded
        // to 3; ending at 0.76 means 7.6, rounded to 8.
        f.Drag(new Vector2(r.X + (r.Width * 0.32f), r.Center.Y), new Vector2(r.X + (r.Width * 0.76f), r.Center.Y), steps: 2);
        Assert.Equal(8f, s.Value);
        Assert.Equal(3f, values[0]);
        Assert.Equal(0.8f, s.NormalizedValue, 3);
        Assert.Equal(0.8f, s.HandleRect.AnchorMin.X, 3);
    }
}
