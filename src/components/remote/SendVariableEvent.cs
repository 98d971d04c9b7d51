using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Relays an integer with a fixed key to an event list, so scene data can feed a networked
/// component's send with (key, value). Lifecycle: plain scene component without per-frame work.
/// </summary>
public class SendVariableEvent : Component
{
    /// <summary>Raised with (key, value).</summary>
    public sealed class SendVariable : EventList<string, int>
    {
    }

    public string key = string.Empty;

    public SendVariable sendEvent = new();

    public void SendEvent(int value) => sendEvent.Invoke(key, value);
}
