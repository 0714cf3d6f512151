/*
 * Tables of cases for choosing how edges are smoothed. The choice is made in two steps: before the
 * window opens, the setting and the renderer name remembered from the last run decide whether to
 * ask for multisampling. Once the window exists, the setting and what was granted decide the mode.
 * The other two tables cover telling software renderers by name and parsing the word that selects
 * a mode. No window or graphics device is needed.
 */
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Tests.Graphics;

public class EdgeSmoothingTests
{
    /// <summary>
    /// The Radeon name contains "LLVM" although it is hardware, so matching on that word alone
    /// would be wrong. "llvmpipe" has to be recognised as a whole.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    public void Software_renderers_are_told_from_hardware_ones_by_their_names(string renderer, bool software) =>
        Assert.Equal(software, EdgeSmoothings.IsSoftwareRenderer(renderer));

    [Theory]
    // wanted, renderer seen last time, window asked multisampled, window multisampled, mode used
    [InlineData(EdgeSmoothing.Auto, null, false, false, EdgeSmoothing.Filter)]                 // first start: not known yet
    [InlineData(EdgeSmoothing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false, false, EdgeSmoothing.Filter)]
    [InlineData(EdgeSmoothing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, true, EdgeSmoothing.Multisample)]
    [InlineData(EdgeSmoothing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true, false, EdgeSmoothing.Filter)] // not granted
    [InlineData(EdgeSmoothing.Multisample, "llvmpipe", true, true, EdgeSmoothing.Multisample)]  // forced
    [InlineData(EdgeSmoothing.Filter, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, false, EdgeSmoothing.Filter)]
    [InlineData(EdgeSmoothing.Supersample, null, false, false, EdgeSmoothing.Supersample)]
    [InlineData(EdgeSmoothing.Off, "Apple M1", false, false, EdgeSmoothing.Off)]
    public void The_mode_follows_the_setting_and_the_renderer(EdgeSmoothing wanted, string? remembered, bool asks, bool granted, EdgeSmoothing used)
    {
        // Asking uses the remembered name and resolving uses the granted flag. Auto on a known
        // hardware renderer therefore asks, but still falls back to Filter when the window comes
        // without multisampling.
        Assert.Equal(asks, EdgeSmoothings.WantsMultisampledWindow(wanted, remembered));
        Assert.Equal(used, EdgeSmoothings.Resolve(wanted, granted));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, so " FXAA " gives Filter. An unknown word and a
    /// missing one both give null, which lets a caller tell "not set" from a real choice such as
    /// Off.
    /// </summary>
    [Theory]
    [InlineData("auto", EdgeSmoothing.Auto)]
    [InlineData(" FXAA ", EdgeSmoothing.Filter)]
    [InlineData("filter", EdgeSmoothing.Filter)]
    [InlineData("msaa", EdgeSmoothing.Multisample)]
    [InlineData("supersample", EdgeSmoothing.Supersample)]
    [InlineData("off", EdgeSmoothing.Off)]
    [InlineData("blurry", null)]
    [InlineData(null, null)]
    public void The_variable_names_a_mode(string? word, EdgeSmoothing? mode) => Assert.Equal(mode, EdgeSmoothings.Parse(word));
}
