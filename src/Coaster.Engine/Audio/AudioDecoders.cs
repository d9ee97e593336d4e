/*
 * Turns a complete sound file held in memory into a whole AudioClip of interleaved float samples.
 * AudioClip.FromBytes picks the decoder from the leading bytes, with MP3 as the fallback. WAV
 * chunks are walked in place, and format 0x11 detours through a stream decoder whose ring is
 * copied out. Bad input is reported by exceptions, which FromBytes turns into a warning and null.
 */
namespace Coaster.Engine;

/// <summary>Sound file decoders: PCM WAV by hand, Ogg Vorbis with NVorbis, MP3 with NLayer.</summary>
internal static class AudioDecoders
{
    public static AudioClip Wav(string name, byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data));
        r.ReadBytes(12);
        int channels = 0, rate = 0, bits = 0, format = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            // Taken before the body is read, so unread bytes of a longer chunk are skipped too.
            // Chunks are padded to even length: a size of 5 advances 6.
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException("WAV data before its format");
                // A declared size beyond the end of the file is cut to the bytes present, so a
                // truncated sound still plays.
                size = (int)Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                var bytes = r.ReadBytes(size);
                if (format == 0x11) return Whole(name, data, channels, rate);
                // Scales integers to -1 up to just under 1: 16-bit -32768 gives -1, while 8-bit is
                // unsigned, so 128 is silence and 0 gives -1. Floats pass unscaled.
                float[] s = (format, bits) switch
                {
                    (1, 16) => Enumerable.Range(0, bytes.Length / 2).Select(i => BitConverter.ToInt16(bytes, i * 2) / 32768f).ToArray(),
                    (1, 8) => bytes.Select(b => (b - 128) / 128f).ToArray(),
                    (3, 32) => Enumerable.Range(0, bytes.Length / 4).Select(i => BitConverter.ToSingle(bytes, i * 4)).ToArray(),
                    _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported"),
                };
                return AudioClip.Create(name, s, channels, rate);
            }
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException("WAV without data");
    }

    /// <summary>A format only the stream decoder reads (IMA ADPCM), decoded at once into a whole clip.</summary>
    private static AudioClip Whole(string name, byte[] data, int channels, int rate)
    {
        // Four bits a sample at most: the ring is long enough for every frame the bytes can hold.
        var decoder = new WavStreamDecoder(name, 2f * data.Length / Math.Max(1, channels) / rate + 1);
        decoder.Feed(data);
        decoder.Finish();
        var stream = decoder.Clip!;
        var samples = new float[stream.framesWritten * stream.channels];
        // Needs frame 0 still in the ring; otherwise GetFrames copies nothing and the samples stay
        // zero.
        stream.GetFrames(0, samples);
        return AudioClip.Create(name, samples, stream.channels, stream.frequency);
    }

    public static AudioClip Ogg(string name, byte[] data)
    {
        using var vorbis = new NVorbis.VorbisReader(new MemoryStream(data), true);
        var all = new List<float>();
        var buf = new float[vorbis.Channels * 4096];
        int n;
        while ((n = vorbis.ReadSamples(buf, 0, buf.Length)) > 0) all.AddRange(buf.AsSpan(0, n).ToArray());
        return AudioClip.Create(name, all.ToArray(), vorbis.Channels, vorbis.SampleRate);
    }

    public static AudioClip Mp3(string name, byte[] data)
    {
        using var mp3 = new NLayer.MpegFile(new MemoryStream(data));
        var all = new List<float>();
        var buf = new float[8192];
        int n;
        while ((n = mp3.ReadSamples(buf, 0, buf.Length)) > 0) all.AddRange(buf.AsSpan(0, n).ToArray());
        // Unrecognised bytes also end up here, so an empty result must fail rather than become a
        // silent clip.
        if (all.Count == 0) throw new InvalidDataException("no MP3 frames");
        return AudioClip.Create(name, all.ToArray(), mp3.Channels, mp3.SampleRate);
    }
}
