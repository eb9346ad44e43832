namespace Tamblewick.Engine;

/// <summary>
/// Marks a settable member that reflects run-time state derived from other members (a scroll position, a
/// velocity). Layouts may set it, but copying an element leaves it alone, since the copy derives its own.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute
{
}
