namespace Tivora.MobileComponents;

/// <summary>A free text shown next to a setting in the scene editor; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class, AllowMultiple = false)]
public sealed class ComponentReferenceAttribute : Attribute
{
    public ComponentReferenceAttribute(string text)
    {
        Text = text;
    }

    public string Text { get; set; }
}

/// <summary>Marks a text setting as a tag picked from the project's tag list in the scene editor; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class TagSelectorAttribute : Attribute
{
}
