namespace Plumfield.Engine.Storage;

/// <summary>Another running copy of the game holds the data folder; the host reports it and exits.</summary>
public sealed class SaveInUseException : Exception
{
    public SaveInUseException(string dataDir, Exception? inner = null)
        : base($"Plumfield is already running with the data folder {dataDir}. Close the other window first.", inner)
    {
        DataDir = dataDir;
    }

    public string DataDir { get; }
}
