namespace Tamblewick.Engine;

/// <summary>Marks a reference field or property that a layout may leave unset, so the bound-field check skips it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalAttribute : Attribute
{
}
