/*
 * Packs RGBA pixels into a byte stream and unpacks them again, one pixel at a time in row order.
 * Encode and Decode each hold a pixel as a uint with red in the lowest byte and alpha in the
 * highest, and both start from opaque black and a zeroed table of 64 seen colours. Most ops refer
 * to the previous pixel or to that table, so a change to how one side updates them must be matched
 * on the other.
 */
namespace SnackStack.Platform.Raylib;

/// <summary>
/// The "Quite OK Image" format (qoiformat.org), RGBA: lossless, and quick both ways, which for flat vector art
/// packs nearly as small as PNG and reads back several times faster. Only what the baked art needs: a whole
/// picture to bytes and back into memory the caller gives.
/// </summary>
internal static unsafe class Qoi
{
    /// <summary>
    /// The top two bits choose the op and the low six carry its data, except for OpRgb and OpRgba,
    /// which are whole bytes taken from the top of the run range.
    /// </summary>
    private const byte OpIndex = 0x00, OpDiff = 0x40, OpLuma = 0x80, OpRun = 0xC0, OpRgb = 0xFE, OpRgba = 0xFF, Mask = 0xC0;
    private const int HeaderBytes = 14;
    private static ReadOnlySpan<byte> End => [0, 0, 0, 0, 0, 0, 0, 1];

    /// <summary>
    /// Gives a table slot from 0 to 63. Opaque black, for instance, is 255 * 11 = 2805, which
    /// leaves 53.
    /// </summary>
    private static int Hash(uint rgba)
    {
        int r = (int)(rgba & 0xFF), g = (int)(rgba >> 8 & 0xFF), b = (int)(rgba >> 16 & 0xFF), a = (int)(rgba >> 24);
        return (r * 3 + g * 5 + b * 7 + a * 11) % 64;
    }

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var output = new MemoryStream(rgba.Length / 4 + 64);
        Span<byte> header = stackalloc byte[HeaderBytes];
        "qoif"u8.CopyTo(header);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[4..], width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[8..], height);
        header[12] = 4; // RGBA
        header[13] = 0; // sRGB with linear alpha
        output.Write(header);
        // Slots start at zero on both sides, so a fully zero pixel, whose slot is 0, can be
        // written as a one-byte index before it was ever stored.
        Span<uint> seen = stackalloc uint[64];
        seen.Clear();
        uint previous = 0xFF000000; // opaque black
        int run = 0;
        int pixels = width * height;
        for (int i = 0; i < pixels; i++)
        {
            uint px = (uint)(rgba[i * 4] | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2] << 16 | rgba[i * 4 + 3] << 24);
            if (px == previous)
            {
                run++;
                // A run stops at 62 because lengths 63 and 64 would give the bytes 0xFE and 0xFF,
                // which mean OpRgb and OpRgba. The last pixel also flushes, or a run reaching the
                // end would be lost.
                if (run == 62 || i == pixels - 1)
                {
                    output.WriteByte((byte)(OpRun | (run - 1)));
                    run = 0;
                }
                continue;
            }
            // The pending run stands for earlier pixels, so it must be written before this pixel's
            // op.
            if (run > 0)
            {
                output.WriteByte((byte)(OpRun | (run - 1)));
                run = 0;
            }
            int h = Hash(px);
            if (seen[h] == px) output.WriteByte((byte)(OpIndex | h));
            else
            {
                seen[h] = px;
                // The diff, luma and RGB ops carry no alpha; the decoder keeps the previous one,
                // so they fit only when it is unchanged.
                if ((px >> 24) == (previous >> 24))
                {
                    // Differences wrap at a byte: from 255 to 0 counts as +1, and the decoder's &
                    // 0xFF undoes it.
                    int dr = (sbyte)(byte)((px & 0xFF) - (previous & 0xFF));
                    int dg = (sbyte)(byte)((px >> 8 & 0xFF) - (previous >> 8 & 0xFF));
                    int db = (sbyte)(byte)((px >> 16 & 0xFF) - (previous >> 16 & 0xFF));
                    int drg = dr - dg, dbg = db - dg;
                    if (dr is >= -2 and <= 1 && dg is >= -2 and <= 1 && db is >= -2 and <= 1)
                        output.WriteByte((byte)(OpDiff | (dr + 2) << 4 | (dg + 2) << 2 | (db + 2)));
                    else if (dg is >= -32 and <= 31 && drg is >= -8 and <= 7 && dbg is >= -8 and <= 7)
                    {
                        // Red and blue are stored relative to green's change. For changes of 10,
                        // 12 and 9, drg is -2 and dbg is -3, giving the bytes 0xAC and 0x65.
                        output.WriteByte((byte)(OpLuma | (dg + 32)));
                        output.WriteByte((byte)((drg + 8) << 4 | (dbg + 8)));
                    }
                    else
                    {
                        output.WriteByte(OpRgb);
                        output.WriteByte((byte)px);
                        output.WriteByte((byte)(px >> 8));
                        output.WriteByte((byte)(px >> 16));
                    }
                }
                else
                {
                    output.WriteByte(OpRgba);
                    output.WriteByte((byte)px);
                    output.WriteByte((byte)(px >> 8));
                    output.WriteByte((byte)(px >> 16));
                    output.WriteByte((byte)(px >> 24));
                }
            }
            previous = px;
        }
        output.Write(End);
        return output.ToArray();
    }

    /// <summary>
    /// Reads a picture of exactly <paramref name="width"/> by <paramref name="height"/> into <paramref name="into"/>
    /// (width * height * 4 bytes); false when the bytes are not such a picture, or end early.
    /// </summary>
    public static bool Decode(ReadOnlySpan<byte> data, int width, int height, byte* into)
    {
        if (data.Length < HeaderBytes + End.Length || !data[..4].SequenceEqual("qoif"u8)) return false;
        // The caller sized the target from these dimensions, so any other size is refused before a
        // pixel is written.
        if (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[4..]) != width ||
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[8..]) != height) return false;
        Span<uint> seen = stackalloc uint[64];
        seen.Clear();
        uint px = 0xFF000000;
        var output = (uint*)into;
        int pixels = width * height;
        // Ops must end before the eight closing bytes; each read below is checked against last, so
        // those are not taken for pixel data.
        int at = HeaderBytes, last = data.Length - End.Length;
        for (int i = 0; i < pixels;)
        {
            if (at >= last) return false;
            byte op = data[at++];
            // Both whole-byte ops share their top bits with OpRun, so they must be tested before
            // the masked ones.
            if (op == OpRgb)
            {
                if (at + 3 > last) return false;
                px = (px & 0xFF000000) | data[at] | (uint)data[at + 1] << 8 | (uint)data[at + 2] << 16;
                at += 3;
            }
            else if (op == OpRgba)
            {
                if (at + 4 > last) return false;
                px = data[at] | (uint)data[at + 1] << 8 | (uint)data[at + 2] << 16 | (uint)data[at + 3] << 24;
                at += 4;
            }
            else if ((op & Mask) == OpIndex) px = seen[op];
            else if ((op & Mask) == OpDiff)
            {
                uint r = (uint)((px & 0xFF) + ((op >> 4) & 3) - 2) & 0xFF;
                uint g = (uint)((px >> 8 & 0xFF) + ((op >> 2) & 3) - 2) & 0xFF;
                uint b = (uint)((px >> 16 & 0xFF) + (op & 3) - 2) & 0xFF;
                px = (px & 0xFF000000) | r | g << 8 | b << 16;
            }
            else if ((op & Mask) == OpLuma)
            {
                if (at + 1 > last) return false;
                byte second = data[at++];
                int dg = (op & 0x3F) - 32;
                int dr = dg - 8 + (second >> 4), db = dg - 8 + (second & 0x0F);
                uint r = (uint)((int)(px & 0xFF) + dr) & 0xFF;
                uint g = (uint)((int)(px >> 8 & 0xFF) + dg) & 0xFF;
                uint b = (uint)((int)(px >> 16 & 0xFF) + db) & 0xFF;
                px = (px & 0xFF000000) | r | g << 8 | b << 16;
            }
            else
            {
                int run = (op & 0x3F) + 1;
                // Keeps a damaged run length from writing past the caller's memory.
                if (i + run > pixels) return false;
                new Span<uint>(output + i, run).Fill(px);
                i += run;
                // Changes the table only for a run that opens the picture, when opaque black has
                // not been stored yet.
                seen[Hash(px)] = px;
                continue;
            }
            seen[Hash(px)] = px;
            output[i++] = px;
        }
        return true;
    }
}
