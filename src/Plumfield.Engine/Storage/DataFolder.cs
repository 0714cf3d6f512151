namespace Plumfield.Engine;

/// <summary>Where the save, logs and downloads live: never next to the executable.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PLUMFIELD_DATA_DIR";
    public const string AppFolderName = "plumfield";

    /// <summary>The explicit folder if given, else the environment override, else the user's data folder.</summary>
    public static string Resolve(string? explicitDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(explicitDir))
        {
            dir = explicitDir;
        }
        else if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env)
        {
            dir = env;
        }
        else
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir))
            {
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            dir = Path.Combine(baseDir, AppFolderName);
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
