namespace Marquee.Platform.SceneData;

/// <summary>Keeps a public field or property out of scene data (derived or runtime-only values).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneIgnoreAttribute : Attribute
{
}

/// <summary>Puts a non-public field or property into scene data, as if it were a public setting.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>
/// A public method that event bindings of scene data may not call: it calls other methods by a name it
/// is given, non-public ones included, so a binding to it would reach past the public members.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class NotBindableAttribute : Attribute
{
}
