using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Tivora.MobileComponents;

/// <summary>
/// A list of pictures; the host picks one by position under <see cref="Key"/> (or the scene by name)
/// and the picture goes to <see cref="onReceive"/>. Lifecycle: networked scene component. Main thread only.
/// </summary>
public class SpriteSelect : ReplicatedComponent
{
    public sealed class SpriteEvent : EventList<Sprite?>
    {
    }

    public string Key = string.Empty;

    public List<Sprite?> Sprites = [];

    public SpriteEvent onReceive = new();

    public void SetIndex(int idx)
    {
        if (idx < 0 || idx >= Sprites.Count)
        {
            LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RemoteSprite.SetIndex: {0} out of range [0..{1}]", idx, Sprites.Count));
            return;
        }

        Raise(idx);
    }

    /// <summary>Raises the event for every picture of that name, in order.</summary>
    public void Change(string name)
    {
        for (int i = 0; i < Sprites.Count; i++)
        {
            if (Sprites[i] is { } s && s.Name == name)
            {
                Raise(i);
            }
        }
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!string.IsNullOrEmpty(Key) && dataObj.ContainsKey(Key) && HostMessage.IsFromHost(sender) && HostMessage.TryGetInt(dataObj, Key, out int idx))
        {
            SetIndex(idx);
        }
    }

    private void Raise(int idx)
    {
        Log("RemoteSprite.SetIndex index={0} Sprite={1}", idx, Sprites[idx]?.Name ?? string.Empty);
        onReceive.Invoke(Sprites[idx]);
    }
}
