using Coaster.Engine;

namespace Coaster.Tests.Audio;

public class WavStreamDecoderTests
{
    private static float[] Decode(byte[] bytes, int piece)
    {
        var decoder = new WavStreamDecoder("sound", 120);
        for (int at = 0; at < bytes.Length; at += piece) decoder.Feed(bytes.AsSpan(at, Math.Min(piece, bytes.Length - at)));
        decoder.Finish();
        var clip = decoder.Clip!;
        var all = new float[clip.framesWritten * clip.channels];
        Assert.Equal(clip.framesWritten, clip.GetFrames(0, all));
        return all;
    }

    // However the bytes arrive, the same sound comes out: the format split, a block cut in two, one byte at a time.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(513)]
    [InlineData(1 << 20)]
    public void PiecesOfAnyLengthDecodeToTheSameSound(int piece)
    {
        using var host = new HeadlessHost();
        var pcm = AudioTests.Wav(0.5f);
        Assert.Equal(AudioClip.FromBytes("whole", pcm)!.samples, Decode(pcm, piece));
        var track = File.ReadAllBytes(Directory.GetFiles(Path.Combine(host.Engine.Resources.ContentRoot, "Server", "music"), "*.wav").Order().First());
        var reference = Decode(track, 1 << 20);
        Assert.Equal(reference, Decode(track, piece));
    }

    [Fact]
    public void TheAdpcmTrackFollowsItsSoundClosely()
    {
        using var host = new HeadlessHost();
        var track = File.ReadAllBytes(Directory.GetFiles(Path.Combine(host.Engine.Resources.ContentRoot, "Server", "music"), "*.wav").Order().First());
        var sound = Decode(track, 1 << 20);
        // A real mix: loud, never clipped, and without the jumps a misread block would leave.
        Assert.InRange(sound.Max(MathF.Abs), 0.5f, 1f);
        int jumps = sound.Zip(sound.Skip(1), (a, b) => MathF.Abs(b - a) > 0.5f ? 1 : 0).Sum();
        Assert.True(jumps < sound.Length / 10000, $"{jumps} jumps");
    }
}
