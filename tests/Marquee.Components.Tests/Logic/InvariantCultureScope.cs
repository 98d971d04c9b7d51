using System.Globalization;

namespace Marquee.Components.Tests.Logic;

/// <summary>Runs a test's formatting in the invariant culture and restores the previous one.</summary>
internal sealed class InvariantCultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public InvariantCultureScope() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
