/*
 * Checks AudioStreamPlayer against a loopback StreamServer whose handler decides how each response
 * behaves: endless, missing, not a sound, stalled or too long. The player reads over a real
 * connection, so these tests wait with RunUntilReal, which has a limit in seconds, and only then
 * look at the player's state, its error and the host's log. Whether the player hung up is seen
 * from the server's side, through a write that fails. The remaining tests need no server: refused
 * addresses, and a shipped track read through a file address.
 */
using System.Net;
using Coaster.Engine;
using Coaster.Tests.VrInput;

namespace Coaster.Tests.Audio;

public class StreamPlayerTests
{
    private const int Rate = 8000;

    // A live radio: a header that never ends, then a quarter second of sound every 100 ms, for ever.
    private static async Task Endless(HttpListenerContext c)
    {
        // Chunked sending needs no Content-Length, which a stream without an end could not give.
        c.Response.SendChunked = true;
        c.Response.ContentType = "audio/wav";
        var o = c.Response.OutputStream;
        await o.WriteAsync(StreamServer.LiveHeader(Rate, 1));
        var quarter = StreamServer.Tone(Rate, 0.25);
        while (true)
        {
            // The loop has no exit of its own. Once the client hangs up a write throws,
            // StreamServer catches that and ClientLeft turns true.
            await o.WriteAsync(quarter);
            await o.FlushAsync();
            await Task.Delay(100);
        }
    }

    [Fact]
    public void AnEndlessStreamPlaysWithinTwoSecondsAndIsNoLongerReadOnceItsSceneIsGone()
    {
        using var host = new HeadlessHost();
        using var server = new StreamServer(Endless);
        // The scene must be registered before LoadScene can name it; it is an empty stage, so
        // nothing in it keeps the radio alive.
        SceneManager.Register(new BuiltScene("after-the-ride", () => SceneStage.Create()));
        var player = new GameObject("Radio").AddComponent<AudioStreamPlayer>();
        // Wall-clock time, started before Play so that connecting and buffering count towards the
        // two seconds.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        player.Play(server.Url);
        Assert.True(host.RunUntilReal(() => player.isPlaying, 5), player.error ?? "never started");
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 2);
        Assert.True(player.clip!.isStream);
        // It keeps reading while it plays.
        long before = player.bytesRead;
        // Rate is used as a byte count here: 8000 bytes are two of the server's quarter seconds,
        // so at least one further write has to arrive.
        Assert.True(host.RunUntilReal(() => player.bytesRead > before + Rate, 5));

        SceneManager.LoadScene("after-the-ride");
        host.Step(2);
        // The server notices only at a later write, up to 100 ms or more after the player let go,
        // hence the wait.
        Assert.True(host.RunUntilReal(() => server.ClientLeft, 5), "the server was still being read");
        Assert.Null(player.error);
    }

    [Theory]
    [InlineData("not found", "404")]
    [InlineData("no sound", "not a WAV sound")]
    [InlineData("stall", "no data for 1 s")]
    [InlineData("too large", "over")]
    public void AStreamThatCannotPlayFailsWithAWarningAndIsNoLongerRead(string kind, string reason)
    {
        using var host = new HeadlessHost();
        using var server = new StreamServer(async c =>
        {
            var o = c.Response.OutputStream;
            switch (kind)
            {
                case "not found":
                    c.Response.StatusCode = 404;
                    c.Response.Close();
                    return;
                case "no sound":
                    // The status is a normal 200, so only the content can tell the player that
                    // this is no sound.
                    c.Response.SendChunked = true;
                    // An HTML page where the sound should be, then more of it for as long as it is read.
                    while (true)
                    {
                        await o.WriteAsync("<html><body>now playing</body></html>"u8.ToArray());
                        await o.FlushAsync();
                        await Task.Delay(50);
                    }
                case "stall":
                    c.Response.SendChunked = true;
                    await o.WriteAsync(StreamServer.LiveHeader(Rate, 1));
                    // Two seconds of sound arrive before the silence, enough for playback to
                    // begin; the check at the end of the test relies on it.
                    await o.WriteAsync(StreamServer.Tone(Rate, 2));
                    await o.FlushAsync();
                    // Then nothing: the connection stays open without a byte.
                    await Task.Delay(Timeout.Infinite);
                    return;
                default:
                    await Endless(c);
                    return;
            }
        });
        var player = new GameObject("Radio").AddComponent<AudioStreamPlayer>();
        // The stall case waits one second rather than ten; the others keep the default, so a slow answer is no stall.
        if (kind == "stall") player.stallSeconds = 1;
        // Endless sends 4000 bytes at a time after a 44-byte header. Sixteen writes make 64044
        // bytes and the seventeenth passes 65536, so the limit is reached in under two seconds of
        // sending.
        if (kind == "too large") player.maxBytes = 64 * 1024;
        player.Play(server.Url);
        Assert.True(host.RunUntilReal(() => player.error is not null, 10), "never failed");
        // The reason must appear both in the error and in the logged warning, so rewording a
        // message in the player means changing the InlineData too.
        Assert.Contains(reason, player.error);
        Assert.False(player.isLoading);
        Assert.False(player.isReading);
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message.Contains(reason));
        // A stall keeps what was already decoded: 2 s were sent and 1.9 s is the least accepted.
        // In the other cases nothing may be left playing.
        if (kind == "stall") Assert.True(player.source!.clip!.length >= 1.9f, "the sound that arrived played");
        else Assert.False(player.isPlaying);
    }

    [Theory]
    [InlineData("ftp://example.org/track.wav")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("track.wav")]
    public void AddressesOtherThanTheWebOrTheContentFolderAreRefusedWithAWarning(string address)
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Radio").AddComponent<AudioStreamPlayer>();
        player.Play(address);
        // Checked straight after Play without stepping the host, so the refusal has to come within
        // the call itself.
        Assert.Equal((false, false), (player.isLoading, player.isReading));
        Assert.NotNull(player.error);
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message.StartsWith("Stream "));
    }

    [Fact]
    public void AShippedTrackPlaysFromTheContentFolderToItsEnd()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Radio").AddComponent<AudioStreamPlayer>();
        // GetFiles promises no order, so sorting makes each run pick the same track.
        string track = Directory.GetFiles(Path.Combine(host.Engine.Resources.ContentRoot, "Server", "music"), "*.wav").Order().First();
        player.Play(new Uri(track).AbsoluteUri);
        // The whole file is read well before it has been heard, so the end of the stream is not
        // the end of playback; the length is final only from here on.
        Assert.True(host.RunUntilReal(() => player.clip is { streamEnded: true }, 10), player.error ?? "never read to its end");
        Assert.InRange(player.clip!.length, 40f, 60f);
        Assert.Equal((22050, 1), (player.clip.frequency, player.clip.channels));
        // Stepping by the full length plus a second gets past the end wherever playback had got to
        // while the file was being read.
        host.StepSeconds(player.clip.length + 1);
        Assert.False(player.isPlaying);
        Assert.Null(player.error);
    }
}
