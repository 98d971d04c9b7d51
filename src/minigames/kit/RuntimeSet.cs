namespace Marquee.MiniGames.Kit;

/// <summary>
/// A live list of the scene objects of one kind; each item adds itself when it comes into play and
/// removes itself when it goes. Duplicates are kept. Emptied before its stored data is read.
/// </summary>
public abstract class RuntimeSet<T> : SettingsAsset
    where T : class
{
    private readonly List<T> set = new();

    public IReadOnlyList<T> Set => set;

    public int Count => set.Count;

    public void Add(T item) => set.Add(item);

    public void Remove(T item) => set.Remove(item);

    public void Clear() => set.Clear();

    protected internal override void OnBeforeRead() => set.Clear();
}
