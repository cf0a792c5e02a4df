/*
 * Serves canned HTTP answers to tests from a background loop. The constructor picks a port and
 * starts listening at once, and tests then register routes with chainable calls that all end in
 * On. Serve accepts requests and hands each to its own task, which records the path, runs the
 * matching handler or answers 404, and closes the response. Routes and the request log are
 * concurrent collections because test and server tasks use them at the same time.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Brevalon.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for tests of the web code: each path answers with a handler; every
/// request is counted. Stops when disposed; nothing leaves the machine.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        // Port 0 lets the system choose a free port. The probe is stopped before the listener
        // starts, since the listener needs an explicit number and the port must be released first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => BaseAddress + path.TrimStart('/');

    public LoopbackServer On(string path, Func<HttpListenerContext, Task> handler)
    {
        // Keys carry exactly one leading slash to match AbsolutePath, so "a" and "/a" name the
        // same route, and registering it again replaces the handler. A query string plays no part
        // in the match.
        _routes["/" + path.TrimStart('/')] = handler;
        return this;
    }

    public LoopbackServer Bytes(string path, byte[] body, string type = "application/octet-stream", int delayMs = 0) => On(path, async c =>
    {
        // The stop token ends a pending delay when the server is disposed.
        if (delayMs > 0) await Task.Delay(delayMs, _stop.Token);
        c.Response.ContentType = type;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body, _stop.Token);
    });

    public LoopbackServer Text(string path, string body, int delayMs = 0) => Bytes(path, System.Text.Encoding.UTF8.GetBytes(body), "application/json", delayMs);

    public LoopbackServer Redirect(string path, string location) => On(path, c =>
    {
        c.Response.StatusCode = 302;
        c.Response.RedirectLocation = location;
        return Task.CompletedTask;
    });

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Running each request separately keeps a delayed answer from holding up the next one.
            _ = Task.Run(async () =>
            {
                var path = c.Request.Url!.AbsolutePath;
                // Logged before the lookup, so paths that get a 404 appear too.
                Requests.Enqueue(path);
                try
                {
                    if (_routes.TryGetValue(path, out var handler)) await handler(c);
                    else c.Response.StatusCode = 404;
                }
                catch (Exception) { }
                finally { try { c.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling first releases handlers that are still waiting before the listener goes away.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
