namespace Tamblewick.Engine;

/// <summary>
/// A layout document that cannot be read or instantiated: a misspelled field, a missing element, type or
/// resource, or a value of the wrong kind. The message names the document key, the element path and the field.
/// </summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string documentKey, string elementPath, string? field, string problem, Exception? inner = null)
        : base(Describe(documentKey, elementPath, field, problem), inner)
    {
        DocumentKey = documentKey;
        ElementPath = elementPath;
        Field = field;
    }

    public string DocumentKey { get; }
    public string ElementPath { get; }
    public string? Field { get; }

    private static string Describe(string key, string path, string? field, string problem) =>
        field is null
            ? $"layout \"{key}\", element \"{path}\": {problem}"
            : $"layout \"{key}\", element \"{path}\", field \"{field}\": {problem}";
}
