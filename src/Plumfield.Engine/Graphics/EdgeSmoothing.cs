namespace Plumfield.Engine.Graphics;

/// <summary>How the window smooths the edges of the 3D pass.</summary>
public enum EdgeSmoothing
{
    /// <summary>Multisampling on a hardware renderer, the edge filter on a software one.</summary>
    Auto,

    /// <summary>A post-process edge filter over the 3D layer (one offscreen picture at screen size).</summary>
    Filter,

    /// <summary>A multisampled window framebuffer (4 samples); the 3D pass draws straight onto it.</summary>
    Multisample,

    /// <summary>The 3D layer drawn at twice the resolution and averaged down (four times the pixels).</summary>
    Supersample,

    /// <summary>Hard edges.</summary>
    Off,
}

public static class EdgeSmoothings
{
    /// <summary>The environment variable that forces a mode: auto, filter, multisample, supersample or off.</summary>
    public const string Variable = "PLUMFIELD_EDGES";

    /// <summary>The mode a word names (as in <see cref="Variable"/>), or null.</summary>
    public static EdgeSmoothing? Parse(string? word) => word?.Trim().ToLowerInvariant() switch
    {
        "auto" => EdgeSmoothing.Auto,
        "filter" or "fxaa" => EdgeSmoothing.Filter,
        "multisample" or "msaa" => EdgeSmoothing.Multisample,
        "supersample" => EdgeSmoothing.Supersample,
        "off" => EdgeSmoothing.Off,
        _ => null,
    };

    /// <summary>
    /// True when a renderer string (as the OpenGL driver reports it) names a software rasteriser, where
    /// multisampling costs more than the whole board.
    /// </summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("swiftshader") || r.Contains("lavapipe") || r.Contains("gdi generic") || r.Contains("basic render");
    }

    /// <summary>
    /// Whether to ask for a multisampled window: forced, or on Auto when the renderer this machine reported
    /// last time is a hardware one (the window is opened before its renderer can be asked).
    /// </summary>
    public static bool WantsMultisampledWindow(EdgeSmoothing wanted, string? rememberedRenderer) => wanted switch
    {
        EdgeSmoothing.Multisample => true,
        EdgeSmoothing.Auto => rememberedRenderer is { Length: > 0 } r && !IsSoftwareRenderer(r),
        _ => false,
    };

    /// <summary>
    /// The mode the 3D pass uses: on Auto, the multisampled framebuffer where the window has one (it is paid
    /// for already) and the edge filter elsewhere; multisampling asked for but not granted falls back to the filter.
    /// </summary>
    public static EdgeSmoothing Resolve(EdgeSmoothing wanted, bool windowMultisampled) => wanted switch
    {
        EdgeSmoothing.Auto or EdgeSmoothing.Multisample => windowMultisampled ? EdgeSmoothing.Multisample : EdgeSmoothing.Filter,
        _ => wanted,
    };
}
