using System.Net.Sockets;
using System.Net;

namespace Plumfield.Engine.Tests.Net;

/// <summary>A real HTTP server on a free loopback port; each request is answered by the handler given.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    /// <summary>
    /// Kept so that Dispose can wait for the accept loop to finish.
    /// </summary>
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // Tries up to six ports: failures on attempts 0 to 4 are retried, and one on attempt 5
        // reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            // Drops the prefix of a failed attempt, so the listener asks only for the new port.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Someone took the port between the probe and the start: try another.
            }
        }
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The probe releases it before returning,
    /// so the listener can bind it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw, which is the normal way out
                // of the loop.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a slow handler doesn't hold up the next request.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client went away (a time-out test): nothing to answer.
                }
                finally
                {
                    try
                    {
                        // Runs even when the handler throws, so the client isn't left waiting for
                        // the end of the response.
                        context.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                    }
                }
            });
        }
    }

    public static async Task Write(HttpListenerResponse response, byte[] body, string contentType, bool chunked = false)
    {
        response.ContentType = contentType;
        // A chunked reply declares no length up front, which lets tests cover clients that can't
        // know the size beforehand.
        if (chunked)
        {
            response.SendChunked = true;
        }
        else
        {
            response.ContentLength64 = body.Length;
        }
        await response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        // The wait is bounded, so a stuck loop can't hang the test run.
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}
