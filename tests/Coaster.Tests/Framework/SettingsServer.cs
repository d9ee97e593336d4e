/*
 * Answers requests on a free local port with a chosen body and status. The constructor starts an
 * accept loop that gives each request to its own task, which records the address, waits at Gate
 * and then answers. The test and these tasks share the request list under a lock. Dispose ends
 * both the waiting answers and the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Coaster.Tests.Framework;

/// <summary>A small HTTP server on 127.0.0.1 that serves an online settings file and records what was asked.</summary>
internal sealed class SettingsServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = new();

    public SettingsServer(string body, int status = 200)
    {
        Body = body;
        Status = status;
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }
    public string Body { get; set; }
    public int Status { get; set; }

    /// <summary>While reset, requests wait; set it to let them answer.</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

    public IReadOnlyList<string> Requests
    {
        // Returns a copy, so a test can go through it while further requests arrive.
        get { lock (_requests) return _requests.ToList(); }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener's prefix needs a definite
        // number, so the probe is stopped to free the port before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending accept throw, which is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a request held at the gate does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        // Recorded before the wait, so a test also sees requests that get no answer.
        lock (_requests) _requests.Add(context.Request.RawUrl ?? "");
        try
        {
            Gate.Wait(_stop.Token);
            // Body and Status are read after the gate, so changes made while a request waits still
            // count.
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "text/xml";
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelled first, so answers still waiting at the gate end without writing.
        _stop.Cancel();
        try { _listener.Close(); } catch (ObjectDisposedException) { }
        _stop.Dispose();
    }
}
