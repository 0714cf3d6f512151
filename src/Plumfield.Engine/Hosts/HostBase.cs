using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Hosts;

/// <summary>Start-up and shut-down shared by the window and headless hosts.</summary>
public abstract class HostBase : IDisposable
{
    private bool _disposed;

    protected HostBase(HostOptions options)
    {
        Options = options;
        DataDir = DataFolder.Resolve(options.DataDir);
        Application.persistentDataPath = DataDir;
        Runtime = new EngineRuntime();
        Display.SetSize(options.ScreenWidth, options.ScreenHeight);
        try
        {
            if (options.LogToFile)
            {
                Debug.OpenLogFile(Path.Combine(DataDir, "plumfield.log"));
                // Each run's first line: which build, on what, with which folder.
                Debug.Log($"Plumfield {Application.version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} " +
                    $"({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}), data folder {DataDir}");
            }
            if (options.UseSaveStore)
            {
                PlayerPrefs.Attach(DataDir);
            }
            if (options.Seed is int seed)
            {
                Random.InitState(seed);
            }
        }
        catch
        {
            Runtime.Dispose();
            Debug.CloseLogFile();
            throw;
        }
    }

    public HostOptions Options { get; }

    public string DataDir { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Registers the scenes and loads the first one.</summary>
    /// <remarks>A first scene that fails to build ends the host (runtime, save and log closed) before the error goes on.</remarks>
    protected void Boot()
    {
        try
        {
            Options.RegisterScenes?.Invoke();
            if (Options.FirstScene is int first)
            {
                Runtime.LoadSceneNow(first);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Set before the teardown, so a second call returns at once even if the first one threw.
        _disposed = true;
        try
        {
            Runtime.Quit();
            Runtime.Dispose();
        }
        finally
        {
            // Runs even if quitting throws; the store stays attached until the runtime has ended,
            // and the log closes after OnDisposed.
            if (Options.UseSaveStore)
            {
                PlayerPrefs.Detach();
            }
            OnDisposed();
            Debug.CloseLogFile();
        }
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDisposed()
    {
    }
}
