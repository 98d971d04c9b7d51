/*
 * Tests the touch-driven input components from the finger to the message the host receives. A test
 * builds its widgets in the callback given to TouchGame.StartAsync, moves fingers with Down, Move
 * and Up, which step one frame per call, and then reads the batches the host got for a key.
 * Widgets must be fully set up inside that callback, because StartAsync steps the first frame
 * right after it. Offsets are written in pixels from the screen centre with y up and converted by
 * At, while the raw screen points fed to the simulator have y down. The test that starts a game
 * also disposes it.
 */
using System.Numerics;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Input;

public sealed class PointerInputTests
{
    /// <summary>
    /// Flips y, since screen points count down from the top: At(-100, 100) is (270 - 100, 480 -
    /// 100) = (170, 380), up and to the left of the centre.
    /// </summary>
    private static Vector2 At(float x, float y) => TouchGame.Centre + new Vector2(x, -y);

    /// <summary>
    /// Reads the newest batch that holds "x" after letting pending traffic arrive. It throws if the
    /// host has had no such batch, so call it only after input that sends one.
    /// </summary>
    private static (float X, float Y) LastXY(TouchGame game)
    {
        DataObject last = game.Received("x")[^1];
        return (last.GetFloat("x"), last.GetFloat("y"));
    }

    [Fact]
    public async Task Dpad_ignores_a_press_within_the_cooldown_but_sends_both_releases()
    {
        DPadComponent pad = null!;
        await using TouchGame game = await TouchGame.StartAsync(g => pad = g.Rect("Fire", 0, 0, 100, 100).Object.AddComponent<DPadComponent>());
        var haptics = new List<Tivora.MobileComponents.Util.HapticFeedbackConstants>();
        Tivora.MobileComponents.Util.HapticEvent record = haptics.Add;
        // The event is static and outlives this test, so the finally block must remove the handler
        // even when a step throws; otherwise later tests would go on filling this list.
        Tivora.MobileComponents.Util.OnPlayHapticFeedback += record;
        try
        {
            game.Down(TouchGame.Centre);
            game.Up(TouchGame.Centre);
            // Only a few frames of 1/60 s have passed since the first press, so this one falls
            // within the cooldown and sends no true. Its release still sends false, giving true,
            // false, false, and the haptics likewise count three.
            game.Down(TouchGame.Centre);
            game.Up(TouchGame.Centre);
        }
        finally
        {
            Tivora.MobileComponents.Util.OnPlayHapticFeedback -= record;
        }

        Assert.Equal([true, false, false], game.Received("fire").Select(m => m.GetBool("fire")));
        Assert.Equal(3, haptics.Count);
    }

    /// <summary>
    /// The expected values are the drag divided by the radius, with the length held to 1. A drag of
    /// (80, 80) is 113 long, beyond the radius of 100, so only its direction is left: 80 / 113.1 =
    /// 0.7071 on both axes. A radius of 0 must still give a plain direction, (0, 1), and not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 0f, 0.5f, 0f)]
    [InlineData(100f, 300f, 0f, 1f, 0f)]
    [InlineData(100f, 80f, 80f, 0.7071f, 0.7071f)]
    [InlineData(100f, -30f, 20f, -0.3f, 0.2f)]
    [InlineData(0f, 0f, 40f, 0f, 1f)]
    public async Task Drag_anywhere_sends_the_deflection_from_the_touch_down_point_and_zero_after_release(float radius, float dx, float dy, float x, float y)
    {
        DragDropAnywhereComponent stick = null!;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            // None of the three rects can be hit, and the touch lands outside them, so the drag
            // can only start if the component listens to the whole screen.
            stick = g.Rect("Stick", 0, 0, 10, 10, hittable: false).Object.AddComponent<DragDropAnywhereComponent>();
            stick.Radius = radius;
            stick.onDragStartedKey = "dragging";
            stick.circleTransform = g.Rect("Ring", 0, 0, 100, 100, hittable: false);
            stick.analogStickTransform = g.Rect("Knob", 0, 0, 40, 40, hittable: false);
        });

        Vector2 down = At(-100, 100);
        game.Down(down);
        // The ring jumps to the finger. UI positions have y up from the bottom edge, so screen y
        // 380 becomes 960 - 380 = 580.
        Assert.Equal(new Vector3(170, 580, 0), stick.circleTransform!.Position);
        // At is not used here because the offset is relative to the touch-down point; dy is
        // negated by hand for the same flip.
        game.Move(down + new Vector2(dx, -dy));
        (float sx, float sy) = LastXY(game);
        Assert.Equal(x, sx, 3);
        Assert.Equal(y, sy, 3);

        game.Up(down + new Vector2(dx, -dy));
        Assert.Equal((0f, 0f), LastXY(game));
        Assert.Equal([true, false], game.Received("dragging").Select(m => m.GetBool("dragging")));
        // The ring also returns to where it stood before the touch, so a new drag does not inherit
        // the old place.
        Assert.Equal(stick.startPos, stick.circleTransform.Position);
    }

    /// <summary>
    /// Builds a 20 x 20 handle inside a 200 x 100 area and runs setup on it before the first frame.
    /// The area has no image, so the finger hits the handle itself. Ownership of the game passes to
    /// the caller, who must dispose it.
    /// </summary>
    private static async Task<(TouchGame Game, DragDropComponent Drag)> HandleAsync(Action<DragDropComponent> setup)
    {
        DragDropComponent drag = null!;
        TouchGame game = await TouchGame.StartAsync(g =>
        {
            RectTransform area = g.Rect("Area", 0, 0, 200, 100, hittable: false);
            drag = g.Rect("Handle", 0, 0, 20, 20, area.Object).Object.AddComponent<DragDropComponent>();
            setup(drag);
        });
        return (game, drag);
    }

    /// <summary>
    /// The centre of the area is (0.5, 0.5) and its edges are 0 and 1, so -50 of 200 and -25 of 100
    /// both give 0.25. A 15 pixel drag would be 0.575 but stays at 0.5 inside the dead zone. In the
    /// circular case each axis is scaled by its half size first, (300 / 100, 150 / 50) = (3, 3),
    /// and then cut to length 1: 0.5 + 0.7071 / 2 = 0.8536.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float> HandleDrags => new()
    {
        // circular, dead zone, drag to (x, y) from the centre -> sent x, y
        { false, 0.1f, 100f, 0f, 1f, 0.5f },
        { false, 0.1f, 300f, 300f, 1f, 1f },
        { false, 0.2f, 15f, 0f, 0.5f, 0.5f },
        { false, 0.1f, -50f, -25f, 0.25f, 0.25f },
        { true, 0.1f, 300f, 150f, 0.8536f, 0.8536f },
    };

    [Theory]
    [MemberData(nameof(HandleDrags))]
    public async Task Drag_handle_is_confined_to_its_area_and_sends_its_scaled_position(bool circular, float deadZone, float dx, float dy, float x, float y)
    {
        (TouchGame game, DragDropComponent drag) = await HandleAsync(d =>
        {
            d.Circular = circular;
            d.Deadzone = deadZone;
        });
        await using (game)
        {
            game.Down(TouchGame.Centre);
            game.Move(At(dx / 2, dy / 2));
            game.Move(At(dx, dy));
            (float sx, float sy) = LastXY(game);
            Assert.Equal(x, sx, 3);
            Assert.Equal(y, sy, 3);
        }
    }

    [Fact]
    public async Task Drag_handle_springs_back_to_the_centre_and_reports_begin_and_end()
    {
        var ends = 0;
        (TouchGame game, DragDropComponent drag) = await HandleAsync(d =>
        {
            d.ResetPosition = true;
            d.DragDropKey = "held";
            d.OnDragEnd.AddListener(() => ends++);
        });
        await using (game)
        {
            game.Down(TouchGame.Centre);
            game.Move(At(30, 0));
            game.Move(At(60, 0));
            game.Up(At(60, 0));
            Assert.Equal(1, ends);
            // Up has stepped only one frame, so the spring back is still running; ten more frames,
            // about 0.17 s, must finish it. The host then has to hear the centre, (0.5, 0.5), and
            // not the point of release.
            Assert.True(drag.IsResetting);
            game.Step(10);
            Assert.False(drag.IsResetting);
            Assert.Equal(Vector3.Zero, drag.Transform.LocalPosition);
            Assert.Equal((0.5f, 0.5f), LastXY(game));
            Assert.Equal([true, false], game.Received("held").Select(m => m.GetBool("held")));
        }
    }

    /// <summary>
    /// On the 200 x 200 pad the result is 0.5 + offset / 200, held to 0..1, so (50, 25) gives
    /// (0.75, 0.625). NaN marks a point that must be ignored: (95, 95) is 134 from the centre,
    /// outside the circle of radius 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(false, -300f, -300f, 0f, 0f)]
    [InlineData(false, 50f, 25f, 0.75f, 0.625f)]
    [InlineData(true, 95f, 95f, float.NaN, float.NaN)]
    [InlineData(true, 60f, 0f, 0.8f, 0.5f)]
    public async Task Touch_pad_sends_the_point_from_its_lower_left_corner(bool circular, float dx, float dy, float x, float y)
    {
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            RectTransform pad = g.Rect("Pad", 0, 0, 200, 200);
            var c = pad.Object.AddComponent<PointerEventComponent>();
            c.Circular = circular;
            // The component is fed through these two listeners: the press and the drag both go to
            // OnEvent.
            EventTrigger trigger = pad.Object.AddComponent<EventTrigger>();
            trigger.Get(EventTriggerType.PointerDown).AddListener(c.OnEvent);
            trigger.Get(EventTriggerType.Drag).AddListener(c.OnEvent);
        });
        game.Down(TouchGame.Centre);
        game.Step(8);
        // The half-way point matters in the ignored case: (47.5, 47.5) is 67 from the centre and
        // is accepted, which leaves 0.5 + 95 / 400 = 0.7375 as the last x sent.
        game.Move(At(dx / 2, dy / 2));
        game.Step(8);
        game.Move(At(dx, dy));
        (float sx, float sy) = LastXY(game);
        if (float.IsNaN(x))
        {
            // Ignored: the last point sent is still the one inside the circle.
            Assert.Equal(0.5f + (dx / 400f), sx, 3);
        }
        else
        {
            Assert.Equal(x, sx, 3);
            Assert.Equal(y, sy, 3);
        }
    }

    [Fact]
    public async Task Slider_sends_its_changes_at_most_once_per_interval_and_only_on_change()
    {
        Slider slider = null!;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            slider = UiFactory.CreateSlider(g.Root, "Slider");
            var c = slider.Object.AddComponent<SliderComponent>();
            // UpdatePosition is called for each change of the slider, so holding back the sending
            // is the component's work and not the listener's.
            slider.OnValueChanged.AddListener(_ => c.UpdatePosition());
        });
        // A change within the interval that is undone before it is due is never sent.
        slider.Value = 0.25f;
        game.Step();
        slider.Value = 0.5f;
        game.Step();
        slider.Value = 0.25f;
        game.Step();
        // Received settles the traffic before it reads, so a single entry shows that the brief 0.5
        // was dropped and is not just late.
        Assert.Equal([0.25f], game.Received("position").Select(m => m.GetFloat("position")));
        slider.Value = 0.5f;
        game.Step();
        Assert.Equal([0.25f, 0.5f], game.Received("position").Select(m => m.GetFloat("position")));
    }

    /// <summary>
    /// Angles run anticlockwise from straight up and are sent in 0..360, so the limits -90 and 90
    /// reach the host as 270 and 90.
    /// </summary>
    [Fact]
    public async Task Dial_turns_towards_the_finger_within_its_limits_and_echoes_the_hosts_angle()
    {
        AngularPointerComponent dial = null!;
        await using TouchGame game = await TouchGame.StartAsync(g =>
        {
            RectTransform face = g.Rect("Dial", 0, 0, 300, 300);
            dial = face.Object.AddComponent<AngularPointerComponent>();
            dial.MinValue = -90f;
            dial.MaxValue = 90f;
            dial.Pointer = g.Rect("Needle", 0, 0, 10, 100, face.Object, hittable: false);
            EventTrigger trigger = face.Object.AddComponent<EventTrigger>();
            trigger.Get(EventTriggerType.Drag).AddListener(dial.UpdateAngle);
            trigger.Get(EventTriggerType.PointerDown).AddListener(dial.UpdateAngle);
        });

        // Steps eight frames, about 0.13 s, to give the dial time to send, then returns the newest
        // angle.
        float Sent()
        {
            game.Step(8);
            return game.Received("angle")[^1].GetFloat("angle");
        }

        game.Down(At(100, 0));
        Assert.Equal(270f, Sent(), 2);
        game.Move(At(-100, 100));
        Assert.Equal(45f, Sent(), 2);
        // Just left of straight down is about 174 degrees, which is cut to the upper limit of 90.
        game.Move(At(-10, -100));
        Assert.Equal(90f, Sent(), 2);

        // Passing behind the dial keeps the needle at the limit it stands at.
        game.Move(At(10, -100));
        // Right of straight down is about -163 degrees, nearer to the -90 limit. Plain clamping
        // would throw the needle across the dial, so the expected value stays 90 until the finger
        // is back in range.
        game.Move(At(30, -100));
        Assert.Equal(90f, Sent(), 2);
        game.Move(At(100, 0));
        Assert.Equal(270f, Sent(), 2);
        game.Up(At(100, 0));

        Remote.HostDriven.HostSends(game.Game, new DataObject().PutFloat("angle", -30f));
        Assert.Equal(330f, Sent(), 2);
        // An angle of the wrong type must neither throw nor stop later messages: the 500 that
        // follows is still taken and limited to 90.
        Remote.HostDriven.HostSends(game.Game, new DataObject().PutUtfString("angle", "north").PutInt("other", 1));
        Remote.HostDriven.HostSends(game.Game, new DataObject().PutFloat("angle", 500f));
        Assert.Equal(90f, Sent(), 2);
    }
}
