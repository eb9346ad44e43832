namespace Tamblewick.Engine;

/// <summary>A control's place in reading order: its rectangle (screen pixels) and the visual row it sits in.</summary>
public readonly record struct ReadingSlot<T>(T Item, Rect Rect, int Row);

/// <summary>
/// Puts controls in the order a person reads a screen: rows from the top down (controls whose centres lie within
/// half a control's height of each other share a row), each row left to right, or right to left for a
/// right-to-left language. The controls of one scroll view stay together where the scroll view sits, in their
/// own reading order, so a list's hidden entries follow its visible ones rather than whatever lies below it.
/// A scroll view of several rows gets rows of its own.
/// </summary>
public static class ReadingOrder
{
    /// <summary>
    /// Arranges items; each has its rectangle and, for an entry of a scroll view, that view (any key the entries
    /// share) and its visible rectangle.
    /// </summary>
    public static List<ReadingSlot<T>> Arrange<T>(IReadOnlyList<(T Item, Rect Rect, object? Group, Rect GroupRect)> items, bool rightToLeft)
    {
        var units = new List<Unit<T>>();
        var groups = new Dictionary<object, Unit<T>>();
        foreach (var (item, rect, group, groupRect) in items)
        {
            if (group is null)
            {
                units.Add(new Unit<T>(rect, false) { Members = { (item, rect) } });
                continue;
            }
            if (!groups.TryGetValue(group, out var unit))
            {
                unit = new Unit<T>(groupRect, true);
                groups[group] = unit;
                units.Add(unit);
            }
            unit.Members.Add((item, rect));
        }

        var slots = new List<ReadingSlot<T>>();
        var row = -1;
        foreach (var line in Rows(units, u => u.Rect, rightToLeft))
        {
            row++;
            var rowUsed = false;
            foreach (var unit in line)
            {
                var inner = unit.IsGroup ? Rows(unit.Members, m => m.Rect, rightToLeft) : [unit.Members];
                if (inner.Count == 1)
                {
                    foreach (var (item, rect) in inner[0]) slots.Add(new ReadingSlot<T>(item, rect, row));
                    rowUsed = true;
                    continue;
                }
                // A list of several rows: each of its rows is a row, and what follows it starts another.
                if (rowUsed) row++;
                for (var i = 0; i < inner.Count; i++)
                {
                    if (i > 0) row++;
                    foreach (var (item, rect) in inner[i]) slots.Add(new ReadingSlot<T>(item, rect, row));
                }
                row++;
                rowUsed = false;
            }
        }
        return slots;
    }

    /// <summary>Rows from the top down, each in reading direction; equal places keep the input order.</summary>
    private static List<List<TU>> Rows<TU>(IReadOnlyList<TU> items, Func<TU, Rect> rectOf, bool rightToLeft)
    {
        // Screen y grows upwards, so the top row has the largest centres.
        var byHeight = items.Select((item, index) => (item, index, rect: rectOf(item)))
            .OrderByDescending(x => x.rect.Center.Y).ThenBy(x => x.index).ToList();
        var rows = new List<List<(TU item, int index, Rect rect)>>();
        Rect anchor = default;
        foreach (var x in byHeight)
        {
            if (rows.Count > 0 && SameRow(anchor, x.rect))
            {
                rows[^1].Add(x);
                continue;
            }
            rows.Add([x]);
            anchor = x.rect;
        }
        return rows.Select(r => (rightToLeft
                ? r.OrderByDescending(x => x.rect.Center.X).ThenBy(x => x.index)
                : r.OrderBy(x => x.rect.Center.X).ThenBy(x => x.index))
            .Select(x => x.item).ToList()).ToList();
    }

    private static bool SameRow(Rect a, Rect b) =>
        MathF.Abs(a.Center.Y - b.Center.Y) < MathF.Min(a.Height, b.Height) / 2;

    private sealed class Unit<T>(Rect rect, bool isGroup)
    {
        public Rect Rect { get; } = rect;
        public bool IsGroup { get; } = isGroup;
        public List<(T Item, Rect Rect)> Members { get; } = new();
    }
}
