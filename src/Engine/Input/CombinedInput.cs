namespace Tamblewick.Engine;

/// <summary>Two input sources at once (the device and a script); the clipboard is the first one's.</summary>
public sealed class CombinedInput(IInputBackend first, IInputBackend second) : IInputBackend
{
    public void Poll(InputEvents into)
    {
        first.Poll(into);
        second.Poll(into);
    }

    public string GetClipboard() => first.GetClipboard();
    public void SetClipboard(string text) => first.SetClipboard(text);
}
