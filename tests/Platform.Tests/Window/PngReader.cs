/*
 * Turns a saved PNG into its size and a row-by-row array of 0x00RRGGBB values that a test can
 * count. Read walks the chunks, joins the image data, inflates it and hands the raw rows to
 * Unfilter, which undoes each row's filter, with Paeth as the predictor for filter 4. Unsupported
 * formats fail the calling test through an assertion. Chunk checksums are skipped and alpha is
 * dropped.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SnackStack.Platform.Tests.Window;

/// <summary>Just enough PNG reading to check a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class PngReader
{
    public static (int width, int height, uint[] pixels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', "not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => 0 };
                Assert.True(channels > 0, $"unexpected PNG colour type {data[9]}");
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data a chunk has a 4-byte length, a 4-byte type and a 4-byte checksum,
            // hence 12.
            pos += 12 + length;
        }
        // The chunks hold pieces of one zlib stream, so they are inflated only once joined, from
        // the start.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return (width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var prev = new byte[stride];
        var line = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // One filter byte precedes each row: at width 720 with 4 channels, row 1 starts at
            // byte 2881.
            int at = y * (stride + 1);
            byte filter = raw[at];
            for (int x = 0; x < stride; x++)
            {
                // Neighbours outside the picture count as 0. The left one comes from bytes already
                // restored in this row, so x must run upwards.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int v = raw[at + 1 + x];
                line[x] = (byte)(filter switch
                {
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => v,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                pixels[y * width + x] = (uint)(line[i] << 16 | line[i + 1] << 8 | line[i + 2]);
            }
            (prev, line) = (line, prev);
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
