namespace Plumfield.Engine.Hosts;

/// <summary>What a host needs to start: where the save lives, the screen, the first scene and how to build scenes.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder; null resolves the user's data folder.</summary>
    public string? DataDir { get; set; }

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Seed of the game's random numbers; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Registers the game's scenes on the fresh runtime.</summary>
    public Action? RegisterScenes { get; set; }

    /// <summary>Build index loaded at start; null starts with an empty world.</summary>
    public int? FirstScene { get; set; }

    /// <summary>Open the save store (tests that only need the object world turn it off).</summary>
    public bool UseSaveStore { get; set; } = true;

    /// <summary>Write the log file into the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>How a window smooths 3D edges; Auto chooses by the renderer (the PLUMFIELD_EDGES variable forces a mode).</summary>
    public Graphics.EdgeSmoothing EdgeSmoothing { get; set; } = Graphics.EdgeSmoothing.Auto;
}
