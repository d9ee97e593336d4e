/*
 * Checks sound loading and playback on a headless engine that each test creates and disposes for
 * itself. Wav builds a short sine sound in memory, so nothing here depends on a sound file, and
 * other test classes borrow it. The clip and source tests hand those bytes to AudioClip.FromBytes
 * and move time with StepSeconds. The download test serves them over loopback HTTP and waits in
 * real time instead, because its answer comes from another thread.
 */
using System.Net;
using Coaster.Engine;

namespace Coaster.Tests.Audio;

public class AudioTests
{
    /// <summary>A mono 16-bit WAV of the given length at 8 kHz.</summary>
    internal static byte[] Wav(float seconds, int rate = 8000)
    {
        int n = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The 36 counts the header bytes after this size field: 4 for WAVE, 24 for the format
        // chunk and 8 for the head of the data chunk. Half a second at 8 kHz is 4000 samples, so
        // the field holds 8036.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + n * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(i * 0.3) * 12000));
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void WavClipHasItsLengthAndRejectsGarbage()
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.FromBytes("beep", Wav(0.5f))!;
        Assert.Equal((1, 8000, 4000), (clip.channels, clip.frequency, clip.sampleCount));
        Assert.Equal(0.5f, clip.length, 3);
        // The sine peaks at 12000 of 32768, about 0.37 once scaled to floats.
        Assert.InRange(clip.samples.Max(), 0.3f, 0.4f);
        Assert.Null(AudioClip.FromBytes("junk", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));
    }

    [Fact]
    public void SourcePlaysForTheClipsLengthOrLoopsAndStops()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Speaker");
        var src = go.AddComponent<AudioSource>();
        src.clip = AudioClip.FromBytes("beep", Wav(0.5f));
        src.Play();
        host.StepSeconds(0.3);
        Assert.True(src.isPlaying);
        // Now 0.6 s have passed, more than the clip's 0.5 s.
        host.StepSeconds(0.3);
        Assert.False(src.isPlaying);
        src.loop = true;
        src.Play();
        host.StepSeconds(1.2);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        src.Play();
        src.enabled = false;
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void StreamPlayerDownloadsThenPlays()
    {
        using var host = new HeadlessHost();
        var bytes = Wav(2f);
        using var server = new HttpListener();
        int port = 20000 + Random.Shared.Next(20000);
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        _ = Task.Run(() =>
        {
            var ctx = server.GetContext();
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        });
        var player = new GameObject("Radio").AddComponent<Mp3StreamPlayer>();
        // The address ends in mp3 but the body is a WAV, so the bytes decide what is decoded.
        player.Play($"http://127.0.0.1:{port}/song.mp3");
        Assert.True(player.isLoading);
        Assert.True(host.RunUntilReal(() => player.isPlaying, 10), player.error ?? "never started");
        Assert.Equal(1f, player.progress);
        Assert.Equal(2f, player.source!.clip!.length, 2);
    }

    [Fact]
    public void StreamPlayerRefusesOtherSchemes()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Radio").AddComponent<Mp3StreamPlayer>();
        player.Play("file:///etc/passwd");
        Assert.False(player.isLoading);
        Assert.NotNull(player.error);
    }
}
