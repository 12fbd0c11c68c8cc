/*
 * Builds one table pairing native keys with engine keys, then indexes it by native key for Find.
 * Both are static and filled once, when the type is initialised.
 */
using Raylib_cs;

namespace Matgo.Engine.Raylib;

/// <summary>The engine's keys and the Raylib keys they are read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above s_byNative: static initialisers run in textual order, and the dictionary is
    /// built from this array.
    /// </summary>
    public static readonly (KeyboardKey Native, Key Key)[] All = Build();
    /// <summary>
    /// Native keys must be unique, as ToDictionary throws on a duplicate; engine keys may repeat,
    /// as Key.Enter does for Enter and KpEnter.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> s_byNative = All.ToDictionary(e => e.Native, e => e.Key);

    /// <summary>The engine's key of a Raylib key; none for a key the engine does not read.</summary>
    public static Key? Find(KeyboardKey native) => s_byNative.TryGetValue(native, out var key) ? key : null;

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        };
        // These loops rely on both enums numbering each range consecutively: here i = 11 gives
        // F12, and in the digit loop i = 9 pairs Nine with D0 + 9.
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        return list.ToArray();
    }
}
