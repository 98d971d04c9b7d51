using System.Text;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// Base of every networked component: receives every object and private message of
/// <see cref="SmartfoxClient"/> and sends typed variables to the host through the frame's batch.
/// Lifecycle: subscribed by <see cref="InitReplication"/> when its scene has loaded (inactive components
/// included) or by whoever spawns it later; unsubscribed when it is destroyed or its scene unloads, also
/// when its object never woke (OnTeardown, not OnDestroy). Main thread only; the message
/// operations run inside the connection's per-frame dispatch.
/// </summary>
public abstract class ReplicatedComponent : BaseComponent
{
    /// <summary>Once at app start, after the first scene has loaded: subscribes <see cref="OnSceneLoaded"/> exactly once.</summary>
    public static void Init()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Initialises the networked components of a newly loaded scene, in the order found.</summary>
    public static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SmartfoxClient.Instance == null)
        {
            return;
        }

        var report = new StringBuilder();
        foreach (ReplicatedComponent c in SceneObject.FindObjectsOfType<ReplicatedComponent>(includeInactive: true))
        {
            if (c.Object.Root.Scene != scene)
            {
                continue;
            }

            report.Append(c.ScenePath).Append(':').Append(c.GetType().FullName).Append('\n');
            c.InitReplication();
        }

        if (Util.IsDevModeActive)
        {
            PlatformLog.Info("ReplicatedComponent.OnSceneLoaded - InitReplication\n" + report);
        }
    }

    /// <summary>Subscribes this component's message operations to the connection's event lists.</summary>
    public virtual void InitReplication()
    {
        SmartfoxClient sfs = SmartfoxClient.Instance ?? throw new InvalidOperationException("InitReplication needs the SmartfoxClient component");
        sfs.OnObjectMessage.AddListener(OnObjectMessage);
        sfs.OnPrivateMessage.AddListener(OnPrivateMessage);
    }

    /// <summary>Every object message received, from any sender; read only the keys this component knows.</summary>
    public virtual void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
    }

    /// <summary>Every private message received, from any sender.</summary>
    public virtual void OnPrivateMessage(string message, GameUser sender)
    {
    }

    public void Send(string varName, bool value) => SmartfoxClient.Send(varName, value);

    public void Send(string varName, int value) => SmartfoxClient.Send(varName, value);

    public void Send(string varName, long value) => SmartfoxClient.Send(varName, value);

    public void Send(string varName, int[] value) => SmartfoxClient.Send(varName, value);

    public void Send(string varName, float value) => SmartfoxClient.Send(varName, value);

    public void Send(string varName, float[] value) => SmartfoxClient.Send(varName, value);

    public void Send(string varName, string value) => SmartfoxClient.Send(varName, value);

    /// <summary>Sends the text at once as a private message to the host; nothing without a connection or host.</summary>
    public void SendHostMessage(string message) => SmartfoxClient.Send(message, (GameUser?)null);

    protected override void OnTeardown()
    {
        if (SmartfoxClient.Instance is { } sfs)
        {
            sfs.OnObjectMessage.RemoveListener(OnObjectMessage);
            sfs.OnPrivateMessage.RemoveListener(OnPrivateMessage);
            if (Util.IsDevModeActive)
            {
                PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "DeinitReplication {0}:{1}", ScenePath, GetType().FullName));
            }
        }

        base.OnTeardown();
    }
}
