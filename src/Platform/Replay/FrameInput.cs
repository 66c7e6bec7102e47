using System.Globalization;
using System.Numerics;
using System.Text;

namespace SnackStack.Platform;

/// <summary>
/// What one frame of a recorded session was given from outside the game: its time step, the pointer, the
/// keys held, the window's focus and size, a stick forced from outside (a test's), and whether the player
/// closed the showing ad. Everything else a frame does follows from these and the seed.
/// </summary>
public readonly record struct FrameInput(float Delta, bool PointerHeld, Vector2 PointerAt, ulong Keys, bool Focus,
    Vector2 Screen, Vector2? Stick, bool AdClosed)
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly Dictionary<string, Key> KeysByName = AllKeys.ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    /// <summary>The keys held, one bit per key.</summary>
    public static ulong KeysHeld(InputState input)
    {
        ulong bits = 0;
        foreach (var k in AllKeys)
            if (input.IsKeyHeld(k)) bits |= 1UL << (int)k;
        return bits;
    }

    /// <summary>Holds exactly the keys of <paramref name="bits"/>.</summary>
    public static void ApplyKeys(InputState input, ulong bits)
    {
        foreach (var k in AllKeys) input.SetKey(k, (bits & (1UL << (int)k)) != 0);
    }

    /// <summary>The change from <paramref name="before"/> as one line of fields; empty when nothing changed.</summary>
    public string ChangesFrom(FrameInput before)
    {
        var line = new StringBuilder();
        if (BitConverter.SingleToInt32Bits(Delta) != BitConverter.SingleToInt32Bits(before.Delta)) Field(line, 't').Append(F(Delta));
        if (PointerHeld != before.PointerHeld || !Same(PointerAt, before.PointerAt))
            Field(line, 'p').Append(PointerHeld ? '1' : '0').Append(',').Append(F(PointerAt.X)).Append(',').Append(F(PointerAt.Y));
        if (Keys != before.Keys) Field(line, 'k').Append(KeyNames(Keys));
        if (Focus != before.Focus) Field(line, 'f').Append(Focus ? '1' : '0');
        if (!Same(Screen, before.Screen)) Field(line, 's').Append(F(Screen.X)).Append('x').Append(F(Screen.Y));
        if (Stick.HasValue != before.Stick.HasValue || Stick is { } s && !Same(s, before.Stick!.Value))
            Field(line, 'j').Append(Stick is { } j ? $"{F(j.X)},{F(j.Y)}" : "-");
        if (AdClosed) Field(line, 'c');
        return line.ToString();
    }

    /// <summary>Reads a line of changes over <paramref name="before"/>; false when a field is not one a recording writes.</summary>
    public static bool TryApply(string line, FrameInput before, out FrameInput frame)
    {
        frame = before with { AdClosed = false };
        foreach (var field in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string v = field[1..];
            switch (field[0])
            {
                case 't' when TryF(v, out float dt) && dt > 0 && dt <= 10f: frame = frame with { Delta = dt }; break;
                case 'p' when v.Split(',') is [var held and ("0" or "1"), var x, var y] && TryF(x, out float px) && TryF(y, out float py):
                    frame = frame with { PointerHeld = held == "1", PointerAt = new Vector2(px, py) }; break;
                case 'k' when TryKeys(v, out ulong keys): frame = frame with { Keys = keys }; break;
                case 'f' when v is "0" or "1": frame = frame with { Focus = v == "1" }; break;
                case 's' when v.Split('x') is [var w, var h] && TryF(w, out float sw) && TryF(h, out float sh) && sw > 0 && sh > 0 && sw < 100_000 && sh < 100_000:
                    frame = frame with { Screen = new Vector2(sw, sh) }; break;
                case 'j' when v == "-": frame = frame with { Stick = null }; break;
                case 'j' when v.Split(',') is [var x, var y] && TryF(x, out float jx) && TryF(y, out float jy):
                    frame = frame with { Stick = new Vector2(jx, jy) }; break;
                case 'c' when v.Length == 0: frame = frame with { AdClosed = true }; break;
                default: return false;
            }
        }
        return true;
    }

    private static StringBuilder Field(StringBuilder line, char name) => (line.Length > 0 ? line.Append(' ') : line).Append(name);

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // The shortest text that reads back as the very same float.
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryF(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    private static string KeyNames(ulong bits)
    {
        if (bits == 0) return "-";
        return string.Join('+', AllKeys.Where(k => (bits & (1UL << (int)k)) != 0));
    }

    private static bool TryKeys(string text, out ulong bits)
    {
        bits = 0;
        if (text == "-") return true;
        foreach (var name in text.Split('+'))
        {
            if (!KeysByName.TryGetValue(name, out var k)) return false;
            bits |= 1UL << (int)k;
        }
        return true;
    }
}
