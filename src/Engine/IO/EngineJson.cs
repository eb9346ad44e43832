using System.Text.Json;

namespace Tamblewick.Engine;

/// <summary>
/// The JSON rules every engine reader and writer shares: member names as written and matched case-sensitively,
/// public fields included (records with fields bind), enums as integers (table keys too), nulls written.
/// </summary>
public static class EngineJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        Converters = { new EnumNumberConverter() },
    };

    /// <summary>The same rules, indented, for files people may read (preferences).</summary>
    public static JsonSerializerOptions Indented { get; } = new(Options) { WriteIndented = true };
}
