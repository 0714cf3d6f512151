using Plumfield.Engine.Core;

namespace Plumfield.Engine.Storage;

/// <summary>Where the save, logs and downloads live: never next to the executable.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PLUMFIELD_DATA_DIR";
    public const string AppFolderName = "plumfield";

    /// <summary>
    /// The explicit folder if given, else the environment override, else the user's data folder; created
    /// when missing. A folder that can be read but not written is returned (the save then stays in memory).
    /// </summary>
    /// <exception cref="DataFolderException">The folder is a file, cannot be created or cannot be read.</exception>
    public static string Resolve(string? explicitDir)
    {
        string dir;
        string source;
        if (!string.IsNullOrWhiteSpace(explicitDir))
        {
            dir = explicitDir;
            source = "--data-dir";
        }
        else if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env)
        {
            dir = env;
            source = EnvironmentVariable;
        }
        else
        {
            dir = DesktopConventions.DefaultDataFolder();
            source = "the default";
        }
        try
        {
            dir = Path.GetFullPath(dir);
            if (File.Exists(dir))
            {
                throw new DataFolderException(dir, source, "it is a file, not a folder");
            }
            Directory.CreateDirectory(dir);
            // Reading the folder proves it can be used at all; writing is checked where the save opens.
            using var entries = Directory.EnumerateFileSystemEntries(dir).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(dir, source, e.Message, e);
        }
        return dir;
    }
}

/// <summary>The data folder cannot be used; the game reports it in one line and exits.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string dir, string source, string reason, Exception? inner = null)
        : base($"the data folder {dir} ({source}) cannot be used: {reason}", inner)
    {
        DataDir = dir;
    }

    public string DataDir { get; }
}
