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
