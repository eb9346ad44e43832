using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Which raylib keys the app hears as which engine keys. Editing keys repeat while held; letters are heard only
/// with Ctrl (shortcuts such as paste), since typed text arrives as characters.
/// </summary>
public static class KeyMap
{
    public static readonly IReadOnlyDictionary<Raylib_cs.KeyboardKey, Key> EditingKeys = new Dictionary<Raylib_cs.KeyboardKey, Key>
    {
        [Raylib_cs.KeyboardKey.Backspace] = Key.Backspace,
        [Raylib_cs.KeyboardKey.Delete] = Key.Delete,
        [Raylib_cs.KeyboardKey.Left] = Key.Left,
        [Raylib_cs.KeyboardKey.Right] = Key.Right,
        [Raylib_cs.KeyboardKey.Up] = Key.Up,
        [Raylib_cs.KeyboardKey.Down] = Key.Down,
        [Raylib_cs.KeyboardKey.Home] = Key.Home,
        [Raylib_cs.KeyboardKey.End] = Key.End,
        [Raylib_cs.KeyboardKey.Enter] = Key.Enter,
        [Raylib_cs.KeyboardKey.KpEnter] = Key.Enter,
        [Raylib_cs.KeyboardKey.Tab] = Key.Tab,
        [Raylib_cs.KeyboardKey.Space] = Key.Space,
        [Raylib_cs.KeyboardKey.Escape] = Key.Escape,
    };

    public static readonly IReadOnlyDictionary<Raylib_cs.KeyboardKey, Key> ShortcutLetters = new Dictionary<Raylib_cs.KeyboardKey, Key>
    {
        [Raylib_cs.KeyboardKey.A] = Key.A,
        [Raylib_cs.KeyboardKey.C] = Key.C,
        [Raylib_cs.KeyboardKey.V] = Key.V,
        [Raylib_cs.KeyboardKey.X] = Key.X,
        [Raylib_cs.KeyboardKey.Z] = Key.Z,
        [Raylib_cs.KeyboardKey.Y] = Key.Y,
    };

    /// <summary>The engine key for a pressed raylib key, or Key.None when the app does not hear it.</summary>
    public static Key Translate(Raylib_cs.KeyboardKey key, bool ctrl)
    {
        if (EditingKeys.TryGetValue(key, out var editing)) return editing;
        if (ctrl && ShortcutLetters.TryGetValue(key, out var letter)) return letter;
        return Key.None;
    }

    /// <summary>Typed characters become text; control characters never do.</summary>
    public static string TextOf(int codepoint)
    {
        if (codepoint < 0x20 || codepoint is 0x7F || (codepoint >= 0x80 && codepoint < 0xA0)) return "";
        if (codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return "";
        return char.ConvertFromUtf32(codepoint);
    }
}
