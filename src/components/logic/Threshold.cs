using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>One band of a <see cref="LogicComponent"/>: values at or above <see cref="Value"/> (and below the next band). Plain scene data.</summary>
public sealed class Threshold : IComparable<Threshold>
{
    public sealed class ThresholdEvent : EventList<float>
    {
    }

    public float Value;

    /// <summary>Raised with the component's value when it enters this band.</summary>
    public ThresholdEvent OnAbove = new();

    public int CompareTo(Threshold? other) => other == null ? 1 : Value.CompareTo(other.Value);
}
