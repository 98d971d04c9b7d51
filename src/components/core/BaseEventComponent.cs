namespace Tivora.MobileComponents;

/// <summary>Base of library components that carry an event mask setting (no operation reads it). Lifecycle and threading as <see cref="BaseComponent"/>.</summary>
public abstract class BaseEventComponent : BaseComponent
{
    public int eventMask;
}
