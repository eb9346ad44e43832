namespace Tamblewick.Engine;

/// <summary>Another attribute name a layout may use for a field or property (for example "align" for Alignment).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class LayoutAliasAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
