using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Calls an operation by name on the components of its object and the active objects below it
/// (broadcast) or above it (send upwards); objects without one are passed over. The name comes from
/// scene data, so only public operations of the components' own classes are reached (see
/// <see cref="SceneNamedMembers"/>). Lifecycle: plain scene component. Main thread only.
/// </summary>
public class BroadcastMessage : BaseComponent
{
    /// <summary>Name of the operation the parameter forms call.</summary>
    public string Message = string.Empty;

    /// <summary>Calls the named operation without parameter on this object and every active object below it.</summary>
    public void Broadcast(string message) => Down(Object, message, null);

    public void Broadcast(float parameter) => Down(Object, Message, parameter);

    public void Broadcast(int parameter) => Down(Object, Message, parameter);

    public void Broadcast(bool parameter) => Down(Object, Message, parameter);

    public void BroadcastString(string parameter) => Down(Object, Message, parameter);

    /// <summary>Calls the named operation without parameter on this object and every object above it.</summary>
    public void SendUpwards(string message) => Up(message, null);

    public void SendUpwards(float parameter) => Up(Message, parameter);

    public void SendUpwards(int parameter) => Up(Message, parameter);

    public void SendUpwards(bool parameter) => Up(Message, parameter);

    public void SendStringUpwards(string parameter) => Up(Message, parameter);

    // A broadcast whose operation broadcasts again (a component calling itself by name) stops here
    // instead of recursing until the stack runs out.
    private const int MaxNesting = 8;
    private static int nesting;

    private static void CallOn(SceneObject o, string name, object? argument)
    {
        if (nesting >= MaxNesting)
        {
            Marquee.Platform.Log.Error("BroadcastMessage: calls of " + name + " nested deeper than " + MaxNesting + "; stopped");
            return;
        }

        nesting++;
        try
        {
            CallAll(o, name, argument);
        }
        finally
        {
            nesting--;
        }
    }

    private static void CallAll(SceneObject o, string name, object? argument)
    {
        foreach (Component c in o.Components.ToArray())
        {
            if (c.IsAlive)
            {
                SceneNamedMembers.Call(c, name, argument);
            }
        }
    }

    private void Down(SceneObject o, string name, object? argument)
    {
        if (string.IsNullOrWhiteSpace(name) || !o.ActiveInHierarchy)
        {
            return;
        }

        if (o == Object)
        {
            Log("BroadcastMessage.Broadcast " + name);
        }

        CallOn(o, name, argument);
        foreach (SceneObject child in o.Children.ToArray())
        {
            Down(child, name, argument);
        }
    }

    private void Up(string name, object? argument)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return;
        }

        Log("BroadcastMessage.SendUpwards " + name);
        for (SceneObject? o = Object; o != null; o = o.Parent)
        {
            CallOn(o, name, argument);
        }
    }
}
