/*
 * Checks that the scene type registry, once the app's assemblies are allowed, finds each listed
 * input and picture component from its bare class name, as scene data writes it.
 */
using Marquee.Platform.SceneData;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>Downloaded scenes name the touch, motion and picture components by their short names, with every assembly the app allows.</summary>
public sealed class LiveGameComponentNamesTests
{
    [Fact]
    public void Scene_data_resolves_each_input_component_by_its_short_name()
    {
        // The assemblies are allowed before any lookup, each one reached through a type that lives
        // in it.
        SceneTypeRegistry.AllowAssembly(typeof(AppBootstrap).Assembly);
        SceneTypeRegistry.AllowAssembly(typeof(GameProxy).Assembly);
        SceneTypeRegistry.AllowAssembly(typeof(Tivora.MobileComponents.GC.GC_Bridge).Assembly);
        Type[] types =
        [
            typeof(DPadComponent), typeof(DragDropAnywhereComponent), typeof(DragDropComponent), typeof(PointerEventComponent),
            typeof(SliderComponent), typeof(AngularPointerComponent), typeof(FixedJoystick), typeof(FloatingJoystick),
            typeof(DynamicJoystick), typeof(VariableJoystick), typeof(JoystickComponent), typeof(GyroComponent),
            typeof(GravityComponent), typeof(SwipeComponent), typeof(SwipeDirectionComponent), typeof(GestureComponent),
            typeof(ThrowComponent), typeof(RaycastComponent), typeof(CodeScanner), typeof(PinchZoomAndPan),
        ];
        // Comparing the Type itself, not only its name, also catches a class of the same name from
        // another assembly being picked.
        Assert.All(types, t => Assert.Equal(t, SceneTypeRegistry.ResolveComponent(t.Name)));
    }
}
