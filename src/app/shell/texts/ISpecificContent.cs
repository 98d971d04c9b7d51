namespace Marquee.App.Shell;

/// <summary>
/// Receives a market's set of items of one kind (pictures, say), matched by name once
/// <paramref name="removePrefixFunc"/> has taken the market's prefix off.
/// </summary>
public interface ISpecificContent<T>
{
    void DoAction(IReadOnlyList<T>? items, Func<string, string>? removePrefixFunc = null);
}
