using System.Globalization;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Shows a text that the host sends under <see cref="Key"/>, or a text formatted from several host
/// values (<see cref="Keys"/>, <see cref="Types"/>) through <see cref="StringFormat"/> with the custom
/// codes U, L and T + n. The template text of the element becomes the format and stays hidden until the
/// first formatted text arrives. Lifecycle: networked scene component; set up in InitReplication.
/// Main thread only.
/// </summary>
public class RemoteTextComponent : ReplicatedComponent
{
    public enum ComponentType
    {
        String = 0,
        Integer = 1,
        Float = 2,
    }

    /// <summary>Receives the resulting text.</summary>
    public sealed class TextEvent : EventList<string>
    {
    }

    /// <summary>Longest text shown; a longer host text is cut so a faulty host cannot flood the layout.</summary>
    public const int MaxTextLength = 4096;

    public bool IsFormattedString;

    public string? Key;

    public List<string> Keys = new();

    public List<ComponentType> Types = new();

    public string? StringFormat;

    public TextEvent OnReceive = new();

    private Text? element;
    private bool ownElement;
    private bool initialised;
    private bool hiddenTemplate;

    /// <summary>The text element this component writes into (own or first listener's), once set up.</summary>
    public Text? Element => element;

    public override void InitReplication()
    {
        base.InitReplication();
        if (initialised)
        {
            // A second initialisation would add a second display listener.
            return;
        }

        initialised = true;
        element = FindElement(out ownElement);
        if (element != null && IsFormattedString && string.IsNullOrWhiteSpace(StringFormat))
        {
            StringFormat = element.Value;
            element.Enabled = false;
            hiddenTemplate = true;
        }

        if (element != null && ownElement)
        {
            Text target = element;
            OnReceive.AddListener(text =>
            {
                target.Value = text;
                target.Enabled = true;
            });
        }
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!HostMessage.IsFromHost(sender))
        {
            return;
        }

        string? text = IsFormattedString ? Format(dataObj) : Plain(dataObj);
        if (text == null)
        {
            return;
        }

        if (text.Length > MaxTextLength)
        {
            text = text[..MaxTextLength];
        }

        OnReceive.Invoke(text);
        if (element != null && !ownElement && hiddenTemplate && element.IsAlive)
        {
            // The listener wrote the text; the element hidden for its template must show it.
            element.Enabled = true;
        }

        Log("RemoteTextComponent: \"" + text + "\"\n" + Util.GetEventPersistentListenersInfo(OnReceive));
    }

    private string? Plain(DataObject data)
    {
        if (string.IsNullOrEmpty(Key) || !data.ContainsKey(Key))
        {
            return null;
        }

        return HostMessage.TryGetString(data, Key, out string s) ? s : null;
    }

    private string? Format(DataObject data)
    {
        if (Keys.Count == 0 || string.IsNullOrEmpty(StringFormat))
        {
            return null;
        }

        var values = new object?[Keys.Count];
        for (int i = 0; i < Keys.Count; i++)
        {
            string key = Keys[i];
            if (string.IsNullOrEmpty(key) || !data.ContainsKey(key))
            {
                return null;
            }

            // A key without a type entry is read as text.
            ComponentType type = i < Types.Count ? Types[i] : ComponentType.String;
            switch (type)
            {
                case ComponentType.String when HostMessage.TryGetString(data, key, out string s):
                    values[i] = s;
                    break;
                case ComponentType.Integer when HostMessage.TryGetInt(data, key, out int n):
                    values[i] = n;
                    break;
                case ComponentType.Float when HostMessage.TryGetFloat(data, key, out float f):
                    values[i] = f;
                    break;
                case ComponentType.String:
                case ComponentType.Integer:
                case ComponentType.Float:
                    // The host sent another type than the scene expects: nothing to show.
                    return null;
                default:
                    LogError(string.Format(CultureInfo.InvariantCulture, "RemoteTextComponent Unknown Type: {0}", type));
                    return null;
            }
        }

        try
        {
            return string.Format(Util.CustomStringFormat, StringFormat, values);
        }
        catch (FormatException ex)
        {
            LogError("RemoteTextComponent format error: " + ex.Message);
            return null;
        }
    }

    private Text? FindElement(out bool own)
    {
        own = false;
        if (OnReceive.PersistentCount > 0)
        {
            PersistentListener first = OnReceive.Persistent[0];
            if (first.Target != null && first.Target.IsAlive)
            {
                foreach (Component c in first.Target.Components)
                {
                    if (c is Text t && (c.GetType().Name == first.ComponentType || c.GetType().FullName == first.ComponentType))
                    {
                        return t;
                    }
                }
            }

            return null;
        }

        own = true;
        return GetComponent<Text>();
    }
}
