using BenchmarkDotNet.Attributes;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Bench;

/// <summary>Painting the unit pictures: one level's icon and board model, and every level.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        Paint(0);
    }

    [Benchmark]
    [Arguments(0)]
    [Arguments(11)]
    [Arguments(32)]
    public Texture2D OneLevel(int id) => Paint(id);

    /// <summary>All 90 pictures one after the other, as lazy first requests would paint them.</summary>
    [Benchmark]
    public int EveryLevel()
    {
        int pixels = 0;
        for (int id = 0; id < UnitArt.Count; id++)
        {
            pixels += Paint(id).width;
        }
        return pixels;
    }

    private static Texture2D Paint(int id)
    {
        var figure = UnitPictures.Figure(id, UnitArt.Size);
        UnitPictures.Icon(id, figure).ToTexture("icon");
        return UnitPictures.Board(id, figure).ToTexture("board");
    }
}
