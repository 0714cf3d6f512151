using System.Net.Sockets;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Plumfield.ConfigServer;

namespace Plumfield.Tests.Services;

/// <summary>The real configuration server on a free loopback port, serving a temporary content folder.</summary>
internal sealed class ConfigServerRig : IDisposable
{
    private readonly WebApplication _app;
    private readonly StringWriter _log = new();
    private readonly bool _ownRoot;

    /// <summary>Serves a fresh temporary folder, or <paramref name="root"/> as it stands (left in place afterwards).</summary>
    public ConfigServerRig(string name, TimeSpan answerDelay = default, string? root = null)
    {
        _ownRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "plumfield-tests", "server-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        if (_ownRoot)
        {
            Directory.CreateDirectory(Path.Combine(Root, "PromoImages"));
            Directory.CreateDirectory(Path.Combine(Root, "PromoVideos"));
        }
        int port = FreePort();
        _app = ConfigServer.ConfigServer.Build(Root, $"http://127.0.0.1:{port}", TextWriter.Synchronized(_log), answerDelay);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = $"http://127.0.0.1:{port}/GSrvrsControl/";
    }

    public string Root { get; }

    /// <summary>The game's base address on this server.</summary>
    public string BaseUrl { get; }

    /// <summary>The server's request log, one line per request.</summary>
    public string[] Requests
    {
        get
        {
            lock (_log)
            {
                return _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
        }
    }

    /// <summary>Serves this document for every bundle.</summary>
    public void Document(string xml) => File.WriteAllText(Path.Combine(Root, ConfigServer.ConfigServer.DefaultDocument), xml);

    public void File_(string folder, string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, folder, name), bytes);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (!_ownRoot)
        {
            return;
        }
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
