using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Coaster.Tests.Bundles;

/// <summary>Small zips made in the test, and the damage a hostile server could do to one.</summary>
internal static class ZipSurgery
{
    private const uint LocalHeader = 0x04034b50;
    private const uint CentralHeader = 0x02014b50;

    public static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    public static byte[] Manifest(string name) => Encoding.UTF8.GetBytes($$"""{"format":1,"name":"{{name}}","objects":[]}""");

    /// <summary>A bundle with one entry of <paramref name="size"/> zero bytes, written as it packs (never held whole).</summary>
    public static byte[] Inflating(string name, long size)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using (var m = zip.CreateEntry("manifest.json").Open()) m.Write(Manifest(name));
            using var s = zip.CreateEntry("sounds/silence.wav", CompressionLevel.Optimal).Open();
            var zeros = new byte[1 << 20];
            for (long left = size; left > 0; left -= zeros.Length) s.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return ms.ToArray();
    }

    /// <summary>The entry's headers claim <paramref name="size"/> unpacked bytes; its data and checksum stay.</summary>
    public static byte[] UnderstateSize(byte[] zip, string entry, uint size)
    {
        var z = (byte[])zip.Clone();
        int local = Find(z, LocalHeader, 30, entry);
        if (BinaryPrimitives.ReadUInt32LittleEndian(z.AsSpan(local + 22)) != 0) BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(local + 22), size);
        BinaryPrimitives.WriteUInt32LittleEndian(z.AsSpan(Find(z, CentralHeader, 46, entry) + 24), size);
        return z;
    }

    /// <summary>The entry's packed data overwritten with bytes no inflater accepts; its headers stay.</summary>
    public static byte[] Garble(byte[] zip, string entry)
    {
        var z = (byte[])zip.Clone();
        int local = Find(z, LocalHeader, 30, entry);
        int packed = (int)BinaryPrimitives.ReadUInt32LittleEndian(z.AsSpan(Find(z, CentralHeader, 46, entry) + 20));
        int data = local + 30 + BinaryPrimitives.ReadUInt16LittleEndian(z.AsSpan(local + 26)) + BinaryPrimitives.ReadUInt16LittleEndian(z.AsSpan(local + 28));
        z.AsSpan(data, packed).Fill(0xFF);
        return z;
    }

    private static int Find(byte[] z, uint signature, int nameAt, string entry)
    {
        var name = Encoding.UTF8.GetBytes(entry);
        for (int i = 0; i + nameAt + name.Length <= z.Length; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(z.AsSpan(i)) == signature && z.AsSpan(i + nameAt, name.Length).SequenceEqual(name))
                return i;
        throw new ArgumentException($"no header for '{entry}'");
    }
}
