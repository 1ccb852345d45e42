/*
 * Builds a whole PNG in memory from packed RGB bytes, top row first. Encode checks the buffer's
 * size, then writes the signature and the IHDR, IDAT and IEND chunks in the order the format
 * demands. Chunk frames each with its length and a checksum from Crc, which uses a table filled
 * once when the type initialises.
 */
using System.IO.Compression;

namespace Nosh.App.Charts;

/// <summary>
/// Encodes an RGB picture as a PNG: the signature, a header, the rows (each with no
/// filter) compressed with zlib, and the end. Charts need no more than that.
/// </summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException($"{width}x{height} RGB takes {width * height * 3} bytes, not {rgb.Length}");
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8;   // bits per channel
        header[9] = 2;   // RGB
        // Bytes 10 to 12 stay 0: deflate, the standard filter set, no interlacing.
        Chunk(png, "IHDR", header);

        using var rows = new MemoryStream();
        // This block must end before rows is read: disposing the zlib stream writes its last data
        // and checksum, and leaveOpen keeps rows usable.
        using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0);
                zlib.Write(rgb.Slice(y * width * 3, width * 3));
            }
        }
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, (uint)data.Length);
        png.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(typed));
        png.Write(crc);
    }

    /// <summary>
    /// Most significant byte first, as PNG wants: 540 is written 00 00 02 1C.
    /// </summary>
    private static void BigEndian(byte[] into, int at, uint value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Eight bit steps done ahead, so that Crc needs one lookup a byte.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
