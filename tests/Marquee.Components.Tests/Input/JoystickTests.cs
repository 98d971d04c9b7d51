/*
 * Checks the on-screen joysticks by simulated touches and reads the direction from the
 * OnHandleDrag messages the host receives. StickAsync builds a stick of the wanted kind inside a
 * touch game and applies a test's settings while the scene is built. DragBy then presses and drags
 * in units of the stick's radius. Every test disposes its game through await using after the last
 * assertion.
 */
using System.Numerics;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Input;

public sealed class JoystickTests
{
    /// <summary>
    /// Radius of the background, which is 2 * R wide and high. A drag of R is a full deflection, so
    /// 100 units give 0.5.
    /// </summary>
    private const float R = 200f;

    /// <summary>
    /// The stick is created in the scene callback and captured for the caller. Setup runs last,
    /// when background and handle are assigned, so it may rely on both.
    /// </summary>
    private static async Task<(TouchGame Game, T Stick)> StickAsync<T>(Action<T>? setup = null)
        where T : Joystick
    {
        T stick = null!;
        TouchGame game = await TouchGame.StartAsync(g =>
        {
            var area = g.Rect("Area", 0, 0, 540, 960);
            stick = area.Object.AddComponent<T>();
            stick.background = g.Rect("Background", 0, 0, 2 * R, 2 * R, area.Object);
            stick.handle = g.Rect("Handle", 0, 0, 80, 80, stick.background.Object);
            setup?.Invoke(stick);
        });
        return (game, stick);
    }

    /// <summary>Press at the centre, drag by (dx, dy) radii (y up); the direction the host got last.</summary>
    private static float[] DragBy(TouchGame game, float dx, float dy)
    {
        // Leaves the finger down, so the caller can go on dragging or test the release. Screen y
        // grows downwards, hence the minus sign that lets dy point up.
        game.Down(TouchGame.Centre);
        game.Move(TouchGame.Centre + new Vector2(dx * R, -dy * R));
        return TouchGame.Floats(game.Received("OnHandleDrag")[^1], "OnHandleDrag");
    }

    /// <summary>
    /// Deflections beyond one radius are shortened to length 1, so (1.5, 1.5) becomes (0.7071,
    /// 0.7071). With snapping, the angle decides: (0.0868, 0.4924) is 10 degrees off vertical and x
    /// becomes 0, while 45 degrees gives a full 1 or -1 in x. The y value is left unsnapped in both
    /// cases.
    /// </summary>
    public static TheoryData<float, float, float, AxisOptions, bool, float, float> Drags => new()
    {
        // dx, dy (radii), dead zone, axes, snap x -> sent x, y
        { 0.5f, 0f, 0f, AxisOptions.Both, false, 0.5f, 0f },
        { 2f, 0f, 0f, AxisOptions.Both, false, 1f, 0f },
        { 1.5f, 1.5f, 0f, AxisOptions.Both, false, 0.7071f, 0.7071f },
        { 0.1f, 0f, 0.2f, AxisOptions.Both, false, 0f, 0f },
        { 0f, 0.5f, 0f, AxisOptions.Horizontal, false, 0f, 0f },
        { 0.5f, 0.5f, 0f, AxisOptions.Vertical, false, 0f, 0.5f },
        { 0.0868f, 0.4924f, 0f, AxisOptions.Both, true, 0f, 0.4924f },
        { 0.3f, 0.3f, 0f, AxisOptions.Both, true, 1f, 0.3f },
        { -0.3f, 0.3f, 0f, AxisOptions.Both, true, -1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public async Task A_drag_sends_the_clamped_snapped_direction_and_a_release_sends_zero(float dx, float dy, float deadZone, AxisOptions axes, bool snapX, float x, float y)
    {
        (TouchGame game, FixedJoystick stick) = await StickAsync<FixedJoystick>(s =>
        {
            // Set with a negative sign on purpose; the DeadZone property must report the absolute
            // value.
            s.deadZone = -deadZone;
            s.axisOptions = axes;
            s.snapX = snapX;
        });
        await using (game)
        {
            Assert.Equal(deadZone, stick.DeadZone);
            float[] sent = DragBy(game, dx, dy);
            Assert.Equal(x, sent[0], 3);
            Assert.Equal(y, sent[1], 3);

            // The release has to send a zero of its own, otherwise the host would keep the last
            // direction. The handle returns to the middle as well.
            game.Up(TouchGame.Centre);
            Assert.Equal([0f, 0f], TouchGame.Floats(game.Received("OnHandleDrag")[^1], "OnHandleDrag"));
            Assert.Equal(Vector2.Zero, stick.handle!.AnchoredPosition);
        }
    }

    [Fact]
    public async Task Dynamic_joystick_is_pulled_along_past_its_threshold()
    {
        (TouchGame game, DynamicJoystick stick) = await StickAsync<DynamicJoystick>();
        await using (game)
        {
            // The direction is limited to 1 although the finger is 3 radii away. The background
            // follows by the part beyond one radius, (3 - 1) * R = 400, and stays put in y.
            float[] sent = DragBy(game, 3f, 0f);
            Assert.Equal([1f, 0f], sent);
            Assert.Equal(2 * R, stick.background!.AnchoredPosition.X, 2);
            Assert.Equal(0f, stick.background.AnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public async Task Floating_and_variable_joysticks_jump_to_the_press_and_fixed_mode_returns()
    {
        (TouchGame game, VariableJoystick stick) = await StickAsync<VariableJoystick>(s => s.joystickType = JoystickType.Floating);
        await using (game)
        {
            // 50 units down on the screen is -50 in the anchored position, where y points up.
            Vector2 press = TouchGame.Centre + new Vector2(100, 50);
            game.Down(press);
            Assert.Equal(new Vector2(100, -50), stick.background!.AnchoredPosition);

            // The press at the new centre is no deflection.
            Assert.Equal([0f, 0f], TouchGame.Floats(game.Received("OnHandleDrag")[^1], "OnHandleDrag"));
            game.Up(press);

            // Fixed mode has to bring the background back, and the next press must not move it.
            // The same press now lies off centre and counts as a deflection: 100 / 200 = 0.5 and
            // -50 / 200 = -0.25.
            stick.SetMode(JoystickType.Fixed);
            Assert.Equal(Vector2.Zero, stick.background.AnchoredPosition);
            game.Down(press);
            Assert.Equal(Vector2.Zero, stick.background.AnchoredPosition);
            float[] sent = TouchGame.Floats(game.Received("OnHandleDrag")[^1], "OnHandleDrag");
            Assert.Equal(0.5f, sent[0], 3);
            Assert.Equal(-0.25f, sent[1], 3);
        }
    }

    [Fact]
    public async Task Joystick_component_configures_its_target_and_refuses_unknown_axes()
    {
        JoystickComponent config = null!;
        (TouchGame game, VariableJoystick stick) = await StickAsync<VariableJoystick>(s =>
        {
            // The configuring component sits on the stick's own object and gets its target by
            // reference; its values must have reached the stick by the time the game has started.
            config = s.Object.AddComponent<JoystickComponent>();
            config.TargetJoystick = s;
            config.Type = JoystickType.Dynamic;
            config.AxisOption = AxisOptions.Horizontal;
            config.SnapType = JoystickComponent.AxisSnap.X;
        });
        await using (game)
        {
            Assert.Equal(JoystickType.Dynamic, stick.joystickType);
            Assert.Equal(AxisOptions.Horizontal, stick.AxisOptions);
            Assert.True(stick.SnapX);
            Assert.False(stick.SnapY);
            // The invalid value is refused before anything is changed, which the unchanged option
            // below confirms.
            Assert.Throws<ArgumentException>(() => config.SetAxisOptions((AxisOptions)7));
            Assert.Equal(AxisOptions.Horizontal, stick.AxisOptions);

            // Both settings act together: at 45 degrees x snaps to 1, and the horizontal option
            // drops y.
            float[] sent = DragBy(game, 0.4f, 0.4f);
            Assert.Equal([1f, 0f], sent);
        }
    }
}
