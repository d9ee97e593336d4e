namespace Coaster.Engine;

/// <summary>The zip checksum (CRC-32, polynomial 0xEDB88320), for bundle checks; eight bytes a step.</summary>
public static class Crc32
{
    private static readonly uint[] _table = MakeTable();

    /// <summary>The running value to <see cref="Append"/> to, before any byte.</summary>
    public const uint Start = 0xFFFFFFFFu;

    // Eight tables of 256: table k gives the effect of a byte followed by k zero bytes.
    private static uint[] MakeTable()
    {
        var t = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        for (int i = 0; i < 256; i++)
            for (int k = 1; k < 8; k++)
                t[k * 256 + i] = (t[(k - 1) * 256 + i] >> 8) ^ t[t[(k - 1) * 256 + i] & 0xFF];
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Append(Start, data));

    /// <summary>Continues a running value over more bytes.</summary>
    public static uint Append(uint c, ReadOnlySpan<byte> data)
    {
        var t = _table;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint a = c ^ System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            c = t[7 * 256 + (a & 0xFF)] ^ t[6 * 256 + ((a >> 8) & 0xFF)] ^ t[5 * 256 + ((a >> 16) & 0xFF)] ^ t[4 * 256 + (a >> 24)]
              ^ t[3 * 256 + (b & 0xFF)] ^ t[2 * 256 + ((b >> 8) & 0xFF)] ^ t[256 + ((b >> 16) & 0xFF)] ^ t[b >> 24];
        }
        for (; i < data.Length; i++) c = t[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        return c;
    }

    /// <summary>The checksum of a running value.</summary>
    public static uint Finish(uint c) => c ^ 0xFFFFFFFFu;
}
