namespace Marquee.App.Shell;

/// <summary>
/// Marks a class whose user-visible texts are instance fields named <c>Loc_&lt;key&gt;</c>: applying an
/// app-text document fills them from the group named like the class.
/// </summary>
public interface ILocTextTag
{
}

/// <summary>A <see cref="ILocTextTag"/> class that rebuilds texts composed from its fields after they were filled.</summary>
public interface ILocTextProcessTag : ILocTextTag
{
    void LocTextUpdate();
}
