using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>A pointer held down when the window's input was sampled: its id and position (pixels, origin top left).</summary>
public readonly record struct PointerSample(int Id, Vector2 Position);

/// <summary>
/// Turns successive samples of the held pointers into the engine's pointer events: a new id is a press, a held
/// id that moved is a move, an id that is gone is a release where it was last seen. Positions are flipped to the
/// engine's bottom-left origin.
/// </summary>
public sealed class PointerTracker
{
    private readonly Dictionary<int, Vector2> _held = new();

    public int HeldCount => _held.Count;

    public bool IsHeld(int id) => _held.ContainsKey(id);

    public void Feed(IReadOnlyList<PointerSample> samples, float screenHeight, List<PointerEvent> into)
    {
        foreach (var id in _held.Keys.ToList())
        {
            if (samples.Any(s => s.Id == id)) continue;
            into.Add(new PointerEvent(id, PointerEventKind.Up, _held[id]));
            _held.Remove(id);
        }
        foreach (var sample in samples)
        {
            var position = new Vector2(sample.Position.X, screenHeight - sample.Position.Y);
            if (!_held.TryGetValue(sample.Id, out var last))
                into.Add(new PointerEvent(sample.Id, PointerEventKind.Down, position));
            else if (last != position)
                into.Add(new PointerEvent(sample.Id, PointerEventKind.Move, position));
            _held[sample.Id] = position;
        }
    }

    /// <summary>Cancels every held pointer (the window lost focus mid-press).</summary>
    public void CancelAll(List<PointerEvent> into)
    {
        foreach (var (id, position) in _held) into.Add(new PointerEvent(id, PointerEventKind.Cancel, position));
        _held.Clear();
    }
}
