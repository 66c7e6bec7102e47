using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Saves the frame being drawn as an RGB PNG, read from GL a band of rows at a time and compressed as it
/// goes, so a screenshot costs a few rows of memory instead of several copies of the whole window.
/// The caller handles a file that cannot be written and a GL library that cannot be reached.
/// </summary>
internal static unsafe partial class ScreenshotWriter
{
    private const int BandRows = 32;
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes the current back buffer (<paramref name="width"/> x <paramref name="height"/>) to <paramref name="path"/>.</summary>
    public static void Save(string path, int width, int height)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        header[10] = header[11] = header[12] = 0;
        WriteChunk(file, "IHDR", header);

        // Only the compressed picture is held whole: a fraction of the raw one.
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            var band = new byte[stride * BandRows];
            var row = new byte[width * 3 + 1];
            for (int top = 0; top < height; top += BandRows)
            {
                int rows = Math.Min(BandRows, height - top);
                // GL counts rows from the bottom; PNG from the top.
                fixed (byte* p = band) glReadPixels(0, height - top - rows, width, rows, GlRgba, GlUnsignedByte, p);
                for (int r = rows - 1; r >= 0; r--)
                {
                    row[0] = 0; // no filter
                    int src = r * stride;
                    for (int x = 0, dst = 1; x < width; x++, src += 4, dst += 3)
                    {
                        row[dst] = band[src];
                        row[dst + 1] = band[src + 1];
                        row[dst + 2] = band[src + 2];
                    }
                    z.Write(row);
                }
            }
        }
        WriteChunk(file, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void WriteChunk(Stream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        to.Write(name);
        to.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
}
