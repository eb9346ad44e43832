using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Marks the busy overlay so the application controller can find it; its layout is the whole overlay.</summary>
public sealed class OverlayBusy : Component
{
}
