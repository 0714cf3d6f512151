using System.Numerics;
using Plumfield.Ads;
using Plumfield.Board;
using Plumfield.Screens;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Tests.Play;

/// <summary>
/// A drag held over a full board of paying units, on the game's own scenes: once warm, its frames make no
/// garbage (every unit pays, the balance and income labels and the pop-ups refresh, the tickers run).
/// </summary>
public class UnitsDragGarbageTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_over_forty_paying_cells_allocates_nothing_once_warm(bool drawn)
    {
        double wall = 0d;
        WallTime.Source = () => wall;
        try
        {
            using var rig = new UnitsRig(nameof(A_drag_over_forty_paying_cells_allocates_nothing_once_warm) + drawn, static () =>
            {
                PlayerPrefs.SetInt("highestUnitUnlockedGameData", 20);
                for (int i = 0; i < 40; i++)
                {
                    UnitsRig.SeedUnit(i, i % 20);
                }
            }, openCells: 40, gameScenes: true, network: new SimulatedAdNetwork(ServiceSettings.Load().ads));
            if (drawn)
            {
                // Canvases build their meshes and texts as for a window.
                RenderOutput.Backend = new DroppingBackend();
            }
            var a = rig.ScreenOf(12);
            var b = rig.ScreenOf(18);
            rig.Host.PointerDown(rig.ScreenOf(7));
            rig.Host.PointerMove(a);
            Assert.NotNull(DragableUnit.itemBeingDraged);
            bool flip = false;
            void Frame()
            {
                // The wall clock keeps pace with the frames.
                wall += 1d / 60d;
                flip = !flip;
                rig.Host.PointerMove((flip ? b : a) + new Vector2(flip ? 1f : -1f, 0f));
            }
            // Long enough for every unit's first payments, pop-ups and idle clips.
            for (int i = 0; i < 60 * 60; i++)
            {
                Frame();
            }
            double coins = rig.State.playerCoins;

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60 * 10; i++)
            {
                Frame();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.True(rig.State.playerCoins > coins);
            var balance = EngineObject.FindObjectsOfType<PlayerCoinsDisplay>().Single(d => d.display == PlayerCoinsDisplay.Display.totalCoins);
            Assert.Equal(CurrencyShortHand.ToShortHandString(rig.State.playerCoins), balance.GetComponent<Text>()!.text);
            rig.Host.PointerUp(a);
        }
        finally
        {
            WallTime.Source = null;
            RenderOutput.Backend = new NullRenderBackend();
        }
    }

    /// <summary>Takes every draw and keeps none; measures text as the headless host does.</summary>
    private sealed class DroppingBackend : IRenderBackend
    {
        private readonly NullRenderBackend _measure = new();

        public bool IsHeadless => true;

        public Vector2 ScreenSize => _measure.ScreenSize;

        public void Clear(Color color)
        {
        }

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices)
        {
        }

        public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
        {
        }

        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
        {
        }

        public Vector2 MeasureText(Font font, string text, float size, float spacing) => _measure.MeasureText(font, text, size, spacing);

        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing) => _measure.MeasureText(font, text, size, spacing);

        public void BeginClip(RectF screenRect)
        {
        }

        public void EndClip()
        {
        }

        public void ReleaseTexture(Texture2D texture)
        {
        }

        public bool SaveScreenshot(string path) => false;
    }
}
