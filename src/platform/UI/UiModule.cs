using System.Runtime.CompilerServices;

namespace Marquee.Platform.UI;

/// <summary>Registers <see cref="RectTransform"/> with the scene model as soon as the platform assembly loads.</summary>
internal static class UiModule
{
    // Scene data and builders may make UI objects before any canvas or UiSystem.Install has run; the
    // factory must exist from the start. Setting one static is all this does.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => SceneObject.RectTransformFactory ??= static () => new RectTransform();
}
