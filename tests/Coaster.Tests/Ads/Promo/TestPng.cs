/*
 * Builds valid PNG files in memory, so tests can choose exact sizes and pixels without stored
 * pictures. Make compresses the rows, then writes the signature and the IHDR, IDAT and IEND chunks
 * through Chunk, which adds each length and checksum.
 */
using System.IO.Compression;

namespace Coaster.Tests.Ads.Promo;

/// <summary>Small PNG pictures made in code (the tests' and the benchmarks').</summary>
internal static class TestPng
{
    public static byte[] Make(int width, int height, byte r = 200, byte g = 80, byte b = 40) =>
        Make(width, height, (_, _) => (r, g, b, 255));

    /// <summary>A picture whose pixels <paramref name="pixel"/> gives by column and row (RGBA).</summary>
    public static byte[] Make(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        // The extra leading byte is the row's PNG filter type; it stays 0, meaning unfiltered.
        var row = new byte[1 + width * 4];
        // The block has to end before raw is read, because disposing the compressor writes out the
        // remaining data.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                    (row[1 + x * 4], row[2 + x * 4], row[3 + x * 4], row[4 + x * 4]) = pixel(x, y);
                z.Write(row);
            }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        // Eight bits per channel and colour type 6, RGBA, matching the four bytes written per
        // pixel. The last three bytes stay 0: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// PNG stores integers with the high byte first: 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data, so an
    /// empty IEND has length 0 but still a checksum over four bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(typed));
        s.Write(crc);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG requires: it starts from all ones, works from the low bit up and
    /// is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xffffffff;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
