/*
 * Runs the gallery's 3D tower page without a window and watches its ball smash rings. The page is
 * chosen through a static property before the host builds the scene. Time is then stepped twice: a
 * few seconds to see rings break and fly off, then long enough to clear the tower and have it
 * rebuilt. Warnings and errors are collected throughout, and the page choice and log handler are
 * restored at the end.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Gallery;

namespace Plumfield.Engine.Tests.Gallery;

public class Gallery3DPageTests
{
    [Fact]
    public void The_3D_page_runs_headless_smashing_rings_that_go_back_to_their_pool_and_return()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            // Stricter than errors alone: a warning logged while the page runs also fails the
            // test.
            if (level >= LogLevel.Warning)
            {
                errors.Add(text);
            }
        }
        Debug.MessageLogged += OnLog;
        GalleryScene.Page = "3d";
        try
        {
            using var t = new TestHost(nameof(The_3D_page_runs_headless_smashing_rings_that_go_back_to_their_pool_and_return),
                GalleryScene.Register, GalleryScene.BuildIndex);
            var demo = EngineObject.FindObjectOfType<Gallery3DPage.TowerDemo>()!;
            var ball = GameObject.Find("Ball")!.transform;
            t.Host.StepFrames(2);
            Assert.Equal(Gallery3DPage.Rings, demo.LiveRings);
            float startY = ball.position.Y;

            t.Host.StepSeconds(3f);
            Assert.True(demo.Smashed >= 3, $"smashed {demo.Smashed}");
            // Y points up, so falling lowers it. The ball must have dropped by more than two ring
            // spacings.
            Assert.True(ball.position.Y < startY - 2f * Gallery3DPage.RingStep);
            // Smashed pieces fly: some part of a smashed ring is well away from the tower's axis.
            var flying = demo.Pool!.objects.Where(o => o.activeSelf && o.transform.parent is null)
                .SelectMany(o => o.GetComponentsInChildren<Rigidbody>()).ToList();
            // A ring that is active but has no parent has left the tower. The distance ignores Y,
            // because falling straight down would not show that a piece was thrown outwards.
            Assert.Contains(flying, b => !b.isKinematic && new Vector2(b.transform.position.X, b.transform.position.Z).Length() > 2f);

            // Through the whole tower and a rebuild: the pool never grows.
            t.Host.StepSeconds(Gallery3DPage.Rings * 0.6f + 4f);
            // More rings smashed than one tower holds means that the tower was rebuilt. An
            // unchanged pool count then shows that the rebuild reused returned rings.
            Assert.True(demo.Smashed > Gallery3DPage.Rings);
            Assert.Equal(Gallery3DPage.Rings, demo.Pool.Count);
            Assert.True(demo.LiveRings > 0);
            Assert.Empty(errors);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            GalleryScene.Page = GalleryScene.Pages[0];
        }
    }
}
