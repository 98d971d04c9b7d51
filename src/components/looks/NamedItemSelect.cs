using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// A named list of items (materials, textures) that the player steps through or picks by name; the
/// choice goes to <see cref="OnChange"/>, a confirm (<see cref="Select"/>) to <see cref="OnSelect"/> and
/// its name to the host under <see cref="Key"/>; the host can pick by name too. Lifecycle: networked
/// scene component; builds its name map in Start. Main thread only.
/// </summary>
/// <typeparam name="TItem">The item kind.</typeparam>
/// <typeparam name="TEvent">The event list type carrying one item.</typeparam>
public abstract class NamedItemSelect<TItem, TEvent> : ReplicatedComponent
    where TItem : class
    where TEvent : EventList<TItem>, new()
{
    /// <summary>The host's pick, and what <see cref="Select"/> sends; blank sends nothing.</summary>
    public string Key = string.Empty;

    public TEvent OnChange = new();

    public TEvent OnSelect = new();

    private readonly Dictionary<string, TItem> dict = new(StringComparer.Ordinal);

    /// <summary>Name of the current item (the object's own name stays <see cref="Component.Name"/>); none until the first change.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public string? CurrentName { get; private set; }

    /// <summary>The choices in order.</summary>
    protected abstract IReadOnlyList<TItem?> Items { get; }

    /// <summary>"MaterialSelect" or "TextureSelect": the prefix of its log lines.</summary>
    protected abstract string LogName { get; }

    protected abstract string NotFoundError(string name);

    protected abstract string ItemName(TItem item);

    protected override void Start()
    {
        base.Start();
        BuildDict();
    }

    public void Change(string name)
    {
        EnsureDict();
        if (name == null || !dict.TryGetValue(name, out TItem? item))
        {
            LogError(NotFoundError(name ?? string.Empty));
            return;
        }

        CurrentName = name;
        Log(LogName + " Set=" + ItemName(item) + "\n" + Util.GetEventPersistentListenersInfo(OnChange));
        OnChange.Invoke(item);
    }

    public void Next() => Step(+1, " Next=");

    public void Previous() => Step(-1, " Previous=");

    /// <summary>Confirms the current item; before any choice nothing happens.</summary>
    public void Select()
    {
        EnsureDict();
        if (CurrentName == null || !dict.TryGetValue(CurrentName, out TItem? item))
        {
            LogError(LogName + " Select: nothing chosen yet");
            return;
        }

        Log(LogName + " Select=" + ItemName(item) + "\n" + Util.GetEventPersistentListenersInfo(OnSelect));
        OnSelect.Invoke(item);
        if (!string.IsNullOrWhiteSpace(Key))
        {
            LogBeforeSend(item);
            Send(Key, CurrentName);
        }
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (string.IsNullOrEmpty(Key) || !dataObj.ContainsKey(Key) || !HostMessage.IsFromHost(sender)
            || !HostMessage.TryGetString(dataObj, Key, out string text))
        {
            return;
        }

        EnsureDict();
        if (!dict.TryGetValue(text, out TItem? item))
        {
            LogError(LogName + " Remote Change=" + text + " not found!");
            return;
        }

        CurrentName = text;
        Log(LogName + " Remote Change=" + ItemName(item) + "\n" + Util.GetEventPersistentListenersInfo(OnChange));
        OnChange.Invoke(item);
    }

    protected virtual void LogBeforeSend(TItem item)
    {
    }

    private void EnsureDict()
    {
        if (dict.Count == 0)
        {
            BuildDict();
        }
    }

    /// <summary>The first item of a name wins; a repeated name is reported.</summary>
    private void BuildDict()
    {
        dict.Clear();
        foreach (TItem? item in Items)
        {
            if (item != null && !dict.TryAdd(ItemName(item), item))
            {
                LogError(LogName + ": the name " + ItemName(item) + " is used twice; the first one is used");
            }
        }
    }

    private void Step(int direction, string label)
    {
        var items = Items.Where(i => i != null).Cast<TItem>().ToList();
        if (items.Count == 0)
        {
            return;
        }

        int at = items.FindIndex(i => ItemName(i) == CurrentName);
        int next = at < 0 ? 0 : (at + direction + items.Count) % items.Count;
        TItem item = items[next];
        CurrentName = ItemName(item);
        Log(LogName + label + CurrentName + "\n" + Util.GetEventPersistentListenersInfo(OnChange));
        OnChange.Invoke(item);
    }
}
