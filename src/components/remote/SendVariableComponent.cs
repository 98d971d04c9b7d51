using System.Globalization;
using System.Numerics;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// The generic sender of a scene: bound actions put a typed variable under <see cref="Key"/> into the
/// frame's host batch and/or send the text command <see cref="Message"/> to the host at once, all
/// actions of one component sharing a cooldown in game seconds. Lifecycle: networked scene component
/// with no per-frame work. Main thread only.
/// </summary>
public class SendVariableComponent : ReplicatedComponent
{
    /// <summary>Variable key sent to the host; empty sends no variable.</summary>
    public string Key = "fire";

    /// <summary>Command word of the text command to the host; empty sends no command.</summary>
    public string Message = string.Empty;

    /// <summary>Least game time between two actions.</summary>
    public float CooldownTime = 0.1f;

    /// <summary>Game time of the last accepted action.</summary>
    public float lastUpdateTime = float.MinValue;

    public void Action(string value)
    {
        value ??= string.Empty;
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent " + Key + "=" + value);
            Send(Key, value);
        }

        SendCommand(value);
    }

    public void Action(float value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, value);
            Send(Key, value);
        }

        SendCommand(value.ToString(CultureInfo.CurrentCulture));
    }

    public void Action(int value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, value);
            Send(Key, value);
        }

        SendCommand(value.ToString(CultureInfo.InvariantCulture));
    }

    public void Action(char value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, (int)value);
            Send(Key, (int)value);
        }

        SendCommand(value.ToString());
    }

    public void Action(bool value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, value);
            Send(Key, value);
        }

        SendCommand(value ? "1" : "0");
    }

    public void Action(Vector3 value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, value);
            Send(Key, new[] { value.X, value.Y, value.Z });
        }

        SendCommand(string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", value.X, value.Y, value.Z));
    }

    public void Action(Vector2 value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, value);
            Send(Key, new[] { value.X, value.Y });
        }

        SendCommand(string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", value.X, value.Y));
    }

    public void Action(Quaternion value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}={1}", Key, value);
            Send(Key, new[] { value.X, value.Y, value.Z, value.W });
        }

        SendCommand(string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", value.X, value.Y, value.Z, value.W));
    }

    public void Action(Rect value)
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent {0}=Rect({1:0.##},{2:0.##},{3:0.##},{4:0.##})", Key, value.X, value.Y, value.Width, value.Height);
            Send(Key, new[] { value.X, value.Y, value.Width, value.Height });
        }

        SendCommand(string.Format(
            CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", value.X, value.Y, value.Width, value.Height));
    }

    /// <summary>Sends the object's scene path (separator '/').</summary>
    public void Action(SceneObject value)
    {
        if (value == null || !PassCooldown())
        {
            return;
        }

        string path = Util.GetObjectScenePath(value, '/');
        if (HasKey)
        {
            Log("SendVariableComponent " + Key + "=" + path);
            Send(Key, path);
        }

        SendCommand(path);
    }

    /// <summary>Sends the scene path of the transform's object.</summary>
    public void Action(Transform value)
    {
        if (value != null)
        {
            Action(value.Object);
        }
    }

    /// <summary>Sends <see cref="Key"/> = true and the bare command word. Declared last so that calls by name with an argument find their typed overload first.</summary>
    public void Action()
    {
        if (!PassCooldown())
        {
            return;
        }

        if (HasKey)
        {
            Log("SendVariableComponent " + Key + "=True");
            Send(Key, true);
        }

        if (!string.IsNullOrEmpty(Message))
        {
            SendHostMessage(Message);
        }
    }

    /// <summary>Sends the text at once as a command to the host; no cooldown.</summary>
    public new void SendHostMessage(string action)
    {
        if (string.IsNullOrEmpty(action))
        {
            return;
        }

        Log("SendVariableComponent: Sending host message \"" + action + "\"");
        base.SendHostMessage(action);
    }

    private bool HasKey => !string.IsNullOrEmpty(Key);

    private void SendCommand(string value)
    {
        if (!string.IsNullOrEmpty(Message))
        {
            SendHostMessage(Message + " " + value);
        }
    }

    private bool PassCooldown()
    {
        float now = Time.Now;
        if (now < lastUpdateTime + CooldownTime)
        {
            return false;
        }

        lastUpdateTime = now;
        return true;
    }
}
