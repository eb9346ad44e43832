using System.Collections.Concurrent;

namespace Tamblewick.ContentServer.Faults;

/// <summary>What a fault rule does to the requests it matches.</summary>
public abstract record Fault
{
    /// <summary>Answers with this status and a short text body instead of the real answer.</summary>
    public sealed record Status(int Code) : Fault;

    /// <summary>Waits this long, then gives the real answer.</summary>
    public sealed record Delay(TimeSpan Wait) : Fault;

    /// <summary>Sends the headers and half the real body, then closes the connection.</summary>
    public sealed record DropHalfway : Fault;

    /// <summary>Answers 200 with this body (and content type) instead of the real answer.</summary>
    public sealed record Body(string Text, string ContentType = "application/json") : Fault;

    /// <summary>Never answers; the request stays open until the client gives up or the server stops.</summary>
    public sealed record Hang : Fault;

    /// <summary>Answers 302 to this location.</summary>
    public sealed record Redirect(string Location) : Fault;

    /// <summary>Answers 200 with a JSON body cut off in the middle.</summary>
    public static Fault MalformedJson { get; } = new Body("{\"base_url\": \"http://", "application/json");
}

/// <summary>
/// Faults to inject, by request path: an exact path ("/api/get_avatar_data/") or a prefix ending in "*"
/// ("/media/parts/section_hair/*"). The first matching rule wins. Rules can change while the server runs.
/// </summary>
public sealed class FaultRules
{
    private readonly ConcurrentQueue<(string Pattern, Fault Fault)> _rules = new();

    public bool IsEmpty => _rules.IsEmpty;

    public FaultRules Add(string pathPattern, Fault fault)
    {
        _rules.Enqueue((pathPattern, fault));
        return this;
    }

    public void Clear() => _rules.Clear();

    public Fault? Match(string path)
    {
        foreach (var (pattern, fault) in _rules)
        {
            var hit = pattern.EndsWith('*')
                ? path.StartsWith(pattern[..^1], StringComparison.Ordinal)
                : string.Equals(path, pattern, StringComparison.Ordinal);
            if (hit) return fault;
        }
        return null;
    }
}
