using Marquee.Platform;

namespace Marquee.App.Profile;

/// <summary>
/// The avatar pages' pager: shows one page of its container at a time and reports the page shown.
/// Lives on the container's parent; main thread.
/// </summary>
public sealed class AvatarPager : Component
{
    /// <summary>The object whose children are the pages.</summary>
    public SceneObject? Container;

    /// <summary>Runs with the new index whenever the page changes (also when set to the same page).</summary>
    public Action<int>? PageChanged;

    public int CurrentIndex { get; private set; }

    public int PageCount => Container?.ChildCount ?? 0;

    /// <summary>Shows the page (clamped to the pages there are) and reports it.</summary>
    public void SetIndex(int index)
    {
        if (PageCount == 0)
        {
            CurrentIndex = 0;
            return;
        }

        CurrentIndex = Math.Clamp(index, 0, PageCount - 1);
        for (int i = 0; i < PageCount; i++)
        {
            Container!.GetChild(i).SetActive(i == CurrentIndex);
        }

        PageChanged?.Invoke(CurrentIndex);
    }

    /// <summary>The next page, wrapping round.</summary>
    public void Next() => SetIndex(PageCount == 0 ? 0 : (CurrentIndex + 1) % PageCount);

    /// <summary>The previous page, wrapping round.</summary>
    public void Previous() => SetIndex(PageCount == 0 ? 0 : (CurrentIndex - 1 + PageCount) % PageCount);
}
