/*
 * Reads the server's address, folder and optional answer delay from the command line, then hands
 * them to ConfigServer.Build and blocks until the host shuts down. The exit code tells the caller
 * what happened: 2 for bad arguments, 1 when the folder or an I/O operation fails, 0 after a
 * normal shutdown.
 */
namespace Plumfield.ConfigServer;

public static class Program
{
    private const string Usage = "usage: Plumfield.ConfigServer --urls http://127.0.0.1:PORT --root DIR [--delay SECONDS]";

    public static int Main(string[] args)
    {
        string? urls = null;
        string? root = null;
        var delay = TimeSpan.Zero;
        for (var i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so a trailing "--urls" fails its guard and ends in the
            // usage message.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--urls" when value is not null:
                    urls = value;
                    i++;
                    break;
                case "--root" when value is not null:
                    root = value;
                    i++;
                    break;
                // Parsed the same under any system locale, so "0.5" is half a second; text, NaN,
                // negatives and values over 3600 fall through to the usage message.
                case "--delay" when value is not null && double.TryParse(value, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && seconds <= 3600:
                    delay = TimeSpan.FromSeconds(seconds);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (urls is null || root is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var app = ConfigServer.Build(root, urls, answerDelay: delay);
            // Said once it listens, so that whoever waits for the line can connect at once.
            app.Start();
            Console.WriteLine($"Plumfield config server on {urls}, serving {Path.GetFullPath(root)}");
            app.WaitForShutdown();
            return 0;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException)
        {
            Console.Error.WriteLine($"Plumfield.ConfigServer: {e.Message}");
            return 1;
        }
    }
}
