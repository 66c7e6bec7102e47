/*
 * Translates between the game's key names and Raylib's, and answers whether a game key is held at
 * this moment. A caller walks the table and hands both halves of a row to the check, which
 * therefore searches nothing and keeps no state of its own. The answer comes from Raylib's
 * keyboard state, which changes only when Raylib polls its input events.
 */
using Raylib_cs;

namespace SnackStack.Platform.Raylib;

/// <summary>The game's keys and the window's, paired once so a frame's poll is a plain loop.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key without a row is not seen by a loop over this table. Each game key has one row; a
    /// second physical key for it belongs in IsDown, as with the right Shift, since Shift's row
    /// names only the left one. The digits are those of the main row: Raylib gives the keypad's
    /// digits separate codes, so they do not count here.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] Pairs =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F12, KeyboardKey.F12),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.E, KeyboardKey.E), (Key.G, KeyboardKey.G),
        (Key.H, KeyboardKey.H), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.T, KeyboardKey.T), (Key.Shift, KeyboardKey.LeftShift),
    };

    /// <summary>The keypad's Enter counts as Enter.</summary>
    public static bool IsDown(Key key, KeyboardKey raylib) =>
        Raylib_cs.Raylib.IsKeyDown(raylib) || (key == Key.Enter && Raylib_cs.Raylib.IsKeyDown(KeyboardKey.KpEnter))
        || (key == Key.Shift && Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift));
}
