using System.Net;
using System.Net.Sockets;

namespace Coaster.Tests.Audio;

/// <summary>A loopback server for the stream player: each request is answered by a handler writing to the response as it likes.</summary>
internal sealed class StreamServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _answer;
    private int _closed;

    public StreamServer(Func<HttpListenerContext, Task> answer)
    {
        _answer = answer;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/track.wav";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>True once a response could no longer be written: the client hung up.</summary>
    public bool ClientLeft => Volatile.Read(ref _closed) > 0;

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                try { await _answer(context); }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { Interlocked.Increment(ref _closed); }
            });
        }
    }

    /// <summary>The header of a 16-bit PCM WAV whose data size says "until the stream ends".</summary>
    public static byte[] LiveHeader(int rate, int channels)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(-1); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(-1);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary><paramref name="seconds"/> of a quiet tone as 16-bit mono samples.</summary>
    public static byte[] Tone(int rate, double seconds)
    {
        var bytes = new byte[(int)(rate * seconds) * 2];
        for (int i = 0; i < bytes.Length / 2; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 2), (short)(Math.Sin(i * 0.2) * 6000));
        return bytes;
    }

    public void Dispose()
    {
        // Close alone: after a Stop, Close would bind the freed port again to remove it, and fail when another process took it.
        _listener.Close();
    }
}
