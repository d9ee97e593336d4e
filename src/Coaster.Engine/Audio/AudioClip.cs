namespace Coaster.Engine;

/// <summary>Decoded sound: interleaved float samples, channel count and rate. Made from WAV, OGG or MP3 bytes.</summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
    }

    public float[] samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public int sampleCount => samples.Length / channels;
    public float length => (float)sampleCount / frequency;

    public static AudioClip Create(string name, float[] samples, int channels, int frequency) => new(name, samples, channels, frequency);

    /// <summary>Decodes by content (RIFF/WAVE, Ogg Vorbis, else MP3); null when the bytes are none of them.</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        try
        {
            if (data.Length >= 12 && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F') return AudioDecoders.Wav(name, data);
            if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S') return AudioDecoders.Ogg(name, data);
            return AudioDecoders.Mp3(name, data);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException)
        {
            Debug.LogWarning($"Could not decode sound {name}: {e.Message}");
            return null;
        }
    }
}
