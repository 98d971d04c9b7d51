using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>A channel without a value.</summary>
public sealed class GameEvent : EventChannel<GameEventListener>
{
    public void Raise() => RaiseTo(0, static (l, _) => l.OnEventRaised());
}

/// <summary>A channel carrying one float. It alone forgets its listeners whenever its stored data is read.</summary>
public sealed class FloatGameEvent : EventChannel<FloatGameEventListener>
{
    public void Raise(float value) => RaiseTo(value, static (l, v) => l.OnEventRaised(v));

    protected internal override void OnAfterRead() => ClearListeners();
}

/// <summary>A channel carrying a 2D vector.</summary>
public sealed class Vector2GameEvent : EventChannel<Vector2GameEventListener>
{
    public void Raise(Vector2 value) => RaiseTo(value, static (l, v) => l.OnEventRaised(v));
}

/// <summary>A channel carrying a 4D vector.</summary>
public sealed class Vector4GameEvent : EventChannel<Vector4GameEventListener>
{
    public void Raise(Vector4 value) => RaiseTo(value, static (l, v) => l.OnEventRaised(v));
}

/// <summary>Invokes its scene-bound response when its <see cref="GameEvent"/> is raised.</summary>
public sealed class GameEventListener : EventChannelListener<GameEvent, GameEventListener>
{
    public EventList Response = new();

    public void OnEventRaised() => Response.Invoke();
}

/// <summary>Invokes its scene-bound response with the value of its <see cref="FloatGameEvent"/>.</summary>
public sealed class FloatGameEventListener : EventChannelListener<FloatGameEvent, FloatGameEventListener>
{
    public EventList<float> Response = new();

    public void OnEventRaised(float value) => Response.Invoke(value);
}

/// <summary>Invokes its scene-bound response with the value of its <see cref="Vector2GameEvent"/>.</summary>
public sealed class Vector2GameEventListener : EventChannelListener<Vector2GameEvent, Vector2GameEventListener>
{
    public EventList<Vector2> Response = new();

    public void OnEventRaised(Vector2 value) => Response.Invoke(value);
}

/// <summary>Invokes its scene-bound response with the value of its <see cref="Vector4GameEvent"/>.</summary>
public sealed class Vector4GameEventListener : EventChannelListener<Vector4GameEvent, Vector4GameEventListener>
{
    public EventList<Vector4> Response = new();

    public void OnEventRaised(Vector4 value) => Response.Invoke(value);
}
