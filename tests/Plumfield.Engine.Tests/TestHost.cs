
/*
 * Starts a HeadlessHost with a fixed seed and no log file in a folder of its own, and on Dispose
 * shuts the host down before deleting that folder, ignoring an IOException from the delete.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;

namespace Plumfield.Engine.Tests;

/// <summary>A headless host on a temporary data folder named after the test, deleted on dispose.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string testName, Action? registerScenes = null, int? firstScene = null, bool useSaveStore = false)
    {
        // The random suffix lets runs with the same test name coexist without sharing a folder.
        Dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", testName + "-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        Host = new HeadlessHost(new HostOptions
        {
            DataDir = Dir,
            RegisterScenes = registerScenes,
            FirstScene = firstScene,
            UseSaveStore = useSaveStore,
            LogToFile = false,
            Seed = 1,
        });
    }

    public string Dir { get; }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
