namespace Tamblewick.Engine;

/// <summary>A reference to a layout document by resource key ("prefabs/OverlayBusy"), instantiated later with <see cref="Templates.Create(Template, Element?)"/>.</summary>
public sealed class Template
{
    public Template(string key) => Key = key;

    public string Key { get; }

    public override string ToString() => $"Template({Key})";
}
