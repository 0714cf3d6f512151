namespace Plumfield.ConfigServer;

public static class Program
{
    private const string Usage = "usage: Plumfield.ConfigServer --urls http://127.0.0.1:PORT --root DIR";

    public static int Main(string[] args)
    {
        string? urls = null;
        string? root = null;
        for (var i = 0; i < args.Length; i++)
        {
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
            var app = ConfigServer.Build(root, urls);
            Console.WriteLine($"Plumfield config server on {urls}, serving {Path.GetFullPath(root)}");
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException)
        {
            Console.Error.WriteLine($"Plumfield.ConfigServer: {e.Message}");
            return 1;
        }
    }
}
