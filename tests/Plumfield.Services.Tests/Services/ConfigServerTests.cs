/*
 * Tests the configuration server without the game, posting the form the game would send. One test
 * runs it in-process through ConfigServerRig and posts bundle names that are paths. Another starts
 * the built program with dotnet, waits for its first output line and then posts to it. The last
 * calls Main directly with unusable arguments and reads the usage text from a redirected error
 * stream.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Plumfield.Tests.Services;

/// <summary>The configuration server on its own: bundle names that are paths, and its program's arguments.</summary>
public sealed class ConfigServerTests
{
    /// <summary>
    /// PostAsync does not throw on an error status, so the caller gets the code and the body to
    /// assert on whatever the server answered.
    /// </summary>
    private static async Task<(HttpStatusCode status, string body)> Post(string baseUrl, string bundle)
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["bundle"] = bundle, ["platform"] = "Android", ["domain"] = "Tallowick" });
        using var answer = await http.PostAsync(baseUrl + "ADN/Seladn.php", form);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Real files wait where two of these names would lead: inside.xml in a subfolder and
    /// outside.xml beside the root. Each has its own content, so a body other than the default
    /// would show which one was served.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/inside")]
    [InlineData("/tmp/outside")]
    [InlineData("..")]
    public async Task A_posted_bundle_that_is_a_path_gets_the_default_document(string bundle)
    {
        using var server = new ConfigServerRig("path-bundle");
        server.Document("<default/>");
        Directory.CreateDirectory(Path.Combine(server.Root, "sub"));
        File.WriteAllText(Path.Combine(server.Root, "sub", "inside.xml"), "<inside/>");
        string outside = Path.Combine(Path.GetDirectoryName(server.Root)!, "outside.xml");
        File.WriteAllText(outside, "<outside/>");
        try
        {
            var (status, body) = await Post(server.BaseUrl, bundle);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("<default/>", body);
        }
        finally
        {
            // Lies next to the server's root and not in it, so the rig's own clean-up would leave
            // it behind.
            File.Delete(outside);
        }
    }

    [Fact]
    public async Task The_server_program_reads_its_address_folder_and_delay_when_run_as_a_process()
    {
        string root = Path.Combine(Path.GetTempPath(), "plumfield-tests", "server-program-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "default.xml"), "<from-the-program/>");
        // Port 0 lets the system pick a free port; the probe is stopped before the program starts
        // so that the program can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        string urls = $"http://127.0.0.1:{port}";
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Plumfield.ConfigServer.dll"), "--urls", urls, "--root", root, "--delay", "0.6" })
        {
            start.ArgumentList.Add(a);
        }
        using var server = Process.Start(start)!;
        try
        {
            // Also serves as the wait for start-up, since posting before the server listens would
            // fail. The 30 s limit keeps a program that prints nothing from hanging the test.
            string? first = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal($"Plumfield config server on {urls}, serving {root}", first);
            var clock = Stopwatch.StartNew();
            var (status, body) = await Post(urls + "/GSrvrsControl/", "com.tallowick.plumfield");
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("<from-the-program/>", body);
            // The 0.6 s delay is checked as at least 0.55 s, which leaves room for timer rounding.
            // There is no upper bound, so a slow machine does not fail it.
            Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.55), "answered after " + clock.Elapsed);
        }
        finally
        {
            // The server runs until it is stopped, and its exit is awaited so that it no longer
            // uses the folder when that is deleted.
            server.Kill();
            await server.WaitForExitAsync();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The rows in turn lack --root, lack --urls and have a negative delay, and give a delay that
    /// is not a number.
    /// </summary>
    [Theory]
    [InlineData("--urls", "http://127.0.0.1:1")]
    [InlineData("--root", ".", "--delay", "-1")]
    [InlineData("--root", ".", "--urls", "http://127.0.0.1:1", "--delay", "soon")]
    public void Missing_or_bad_arguments_print_the_usage_and_exit_2(params string[] args)
    {
        var error = new StringWriter();
        var before = Console.Error;
        // The error stream is shared by the whole process, so it is put back in the finally block
        // even when the assertion fails.
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Plumfield.ConfigServer.Program.Main(args));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.StartsWith("usage: Plumfield.ConfigServer --urls", error.ToString());
    }
}
