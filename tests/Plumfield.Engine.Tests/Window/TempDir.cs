/*
 * Gives a test its own folder under the system's temp path; Create makes it, and Dispose removes
 * it with its contents, letting an IOException pass so that clean-up cannot fail the test.
 */
namespace Plumfield.Engine.Tests.Window;

/// <summary>A fresh folder named after the test, deleted on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    private TempDir(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public static TempDir Create(string name)
    {
        // The Path property hides the framework class of that name, hence the full name.
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"plumfield-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return new TempDir(path);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
