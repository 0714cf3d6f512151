/*
 * Checks the stage's tower of rings: how it is filled, spaced, coloured, broken and reused, and
 * how sound and camera follow the ball down. Each test builds a StageRig, mostly with a plain
 * level of a known ring count, and reads the live tower through the rig. Rings are numbered from 0
 * at the foot, and the queue runs from the highest live ring to the lowest, so index 0 is the next
 * to break. Tests that depend on motion advance the rig by steps before they assert.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Scene3D;
using Plumfield.Stage;

namespace Plumfield.Tests.Stage;

using Level = Plumfield.Stage.Level;

public class StageTowerTests
{
    /// <summary>
    /// With 10 rings the whole tower is live, 9 down to 0. With 40 only the top 19 are, 39 down to
    /// 21, because 39 - 21 + 1 = 19.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 9, 0)]
    [InlineData(40, 19, 39, 21)]
    public void The_tower_starts_with_a_window_of_rings_and_grows_downward(int rings, int live, int top, int bottom)
    {
        using var rig = new StageRig(nameof(The_tower_starts_with_a_window_of_rings_and_grows_downward), level: StageRig.Plain(rings));
        Assert.Equal(live, rig.Tower.PlatformsQueueCount);
        Assert.Equal(top, rig.Tower.platformsQueue[0].platformIndex);
        Assert.Equal(bottom, rig.Tower.platformsQueue[^1].platformIndex);
        // This is the index below the lowest live ring: 20 for the tall tower, and -1 for the
        // short one, which has nothing left to add.
        Assert.Equal(bottom - 1, rig.Tower.lastSpawnedPlatformIndex);

        // Breaking the top ring makes the tall tower add ring 20 at the bottom, so its count stays
        // 19. The short tower has no more rings to add, so it drops from 10 to 9 and still ends at
        // ring 0.
        rig.Tower.DestructPlatform(rig.Tower.NextPlatform!);
        Assert.Equal(top - 1, rig.Tower.NextPlatform!.platformIndex);
        int expectedLast = rings < GameController.PLATFORMS_ON_START ? 0 : bottom - 1;
        Assert.Equal(expectedLast, rig.Tower.platformsQueue[^1].platformIndex);
        Assert.Equal(rings < GameController.PLATFORMS_ON_START ? live - 1 : live, rig.Tower.PlatformsQueueCount);

        // The pillar runs the height of the tower.
        var pillar = rig.Tower.pillarTransform!;
        Assert.Equal(new Vector3(1f, rings, 1f), pillar.localScale);
        Assert.Equal(new Vector3(0f, rings - 1, 0f), pillar.localPosition);
    }

    [Fact]
    public void Rings_stand_half_a_unit_apart_twisted_five_degrees_and_blend_from_bottom_to_top_colour()
    {
        using var rig = new StageRig(nameof(Rings_stand_half_a_unit_apart_twisted_five_degrees_and_blend_from_bottom_to_top_colour), level: StageRig.Plain(12));
        var preset = rig.Controller.level!.levelColorPreset!;
        var block = new MaterialPropertyBlock();
        // Ring 0 has blend 0 and takes exactly endColor, while the top ring, 11, has 11/12, so it
        // comes close to startColor without reaching it.
        foreach (var ring in rig.Tower.platformsQueue)
        {
            int i = ring.platformIndex;
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), ring.gameObject.name);
            Assert.Equal(i * 0.5f, ring.transform.position.Y, 4);
            Assert.Equal(i * 5f % 360f, ring.transform.localEulerAngles.Y, 2);
            Assert.Equal(i / 12f, ring.pitchValue, 5);
            ring.platformRenderer[0]!.GetPropertyBlock(block);
            var expected = Color.Lerp(preset.endColor, preset.startColor, i / 12f);
            var got = block.GetColor(Platform.ColorProperty);
            Assert.Equal(expected.r, got.r, 4);
            Assert.Equal(expected.g, got.g, 4);
            Assert.Equal(expected.b, got.b, 4);
        }
    }

    [Fact]
    public void A_reused_ring_comes_back_whole_with_new_tags_and_colours()
    {
        using var rig = new StageRig(nameof(A_reused_ring_comes_back_whole_with_new_tags_and_colours), level: StageRig.Plain(10));
        var ring = rig.Tower.NextPlatform!;
        // The part positions are copied out before anything breaks, so the reused ring can be
        // compared with its unbroken shape.
        var defaults = ring.platformParts.Select(p => p.localPosition).ToArray();
        var obstacle = GameController.ObstaclePlatformMaterial;
        var normal = GameController.DefaultPlatformMaterial;
        // One byte per segment: 0 makes it normal, 1 makes it an obstacle and 2 leaves it as it
        // is. This first use makes segment 0 an obstacle and segment 1 normal, the reverse of the
        // second use below, so both changes are covered.
        ring.Init(3, new byte[] { 1, 0, 2, 0, 0, 0, 0, 0 }, Color.red, 0.3f, normal, obstacle);

        rig.Tower.DestructPlatform(ring);
        Assert.All(ring.platformColliders, c => Assert.False(c!.enabled));
        // After 10 steps the parts are still flying apart; after 60 in all the ring has switched
        // itself off.
        rig.Steps(10);
        Assert.NotEqual(defaults[0], ring.platformParts[0].localPosition);
        rig.Steps(50);
        Assert.False(ring.gameObject.activeSelf);

        // Taken again from the pool: segment 0 turns normal, segment 1 obstacle, segment 2 keeps its last look.
        var block = new MaterialPropertyBlock();
        // The test reactivates the ring itself and calls Init, which must put back the part
        // positions and the colliders that breaking turned off.
        ring.gameObject.SetActive(true);
        ring.Init(5, new byte[] { 0, 1, 2, 0, 0, 0, 0, 0 }, Color.blue, 0.5f, normal, obstacle);
        Assert.Equal(defaults, ring.platformParts.Select(p => p.localPosition).ToArray());
        Assert.All(ring.platformColliders, c => Assert.True(c!.enabled));
        Assert.Equal(Platform.UntaggedTag, ring.platformParts[0].gameObject.tag);
        ring.platformRenderer[0]!.GetPropertyBlock(block);
        Assert.Equal(Color.blue, block.GetColor(Platform.ColorProperty));
        Assert.Same(normal, ring.platformRenderer[0]!.sharedMaterial);
        Assert.Equal(Platform.ObstacleTag, ring.platformParts[1].gameObject.tag);
        // Segment 1 was coloured as a normal one in the first use. That property block has to go,
        // or the old colour would still lie over the obstacle material.
        Assert.False(ring.platformRenderer[1]!.HasPropertyBlock());
        Assert.Same(obstacle, ring.platformRenderer[1]!.sharedMaterial);
        // Byte 2 left segment 2 as the first use made it: never initialised, so untouched by either.
        Assert.Equal(Platform.UntaggedTag, ring.platformParts[2].gameObject.tag);
        Assert.Equal(5, ring.platformIndex);
    }

    [Fact]
    public void Every_authored_level_starts_with_a_safe_segment_under_the_ball()
    {
        using var rig = new StageRig(nameof(Every_authored_level_starts_with_a_safe_segment_under_the_ball));
        var db = rig.Controller.levelDatabase!;
        var ball = rig.Ball;
        // The rig's own tower is hidden so its rings do not stand among those built here.
        rig.Tower.platformsContainer!.gameObject.SetActive(false);
        for (int i = 0; i < LevelDatabase.AuthoredLevels; i++)
        {
            var level = db.levels[i];
            int n = level.levelPlatformsData.Length;
            // The top three rings, built from their kind's template and placed as the tower places them.
            for (int index = n - 1; index >= n - 3; index--)
            {
                var go = EngineObject.Instantiate(level.levelPlatformType!.ringTemplate!);
                go.transform.position = new Vector3(0f, index * LevelController.PLATFORM_POSITION_VALUE, 0f);
                go.transform.localRotation = MathUtil.Euler(0f, index * LevelController.PLATFORM_ROTATE_VALUE, 0f);
                var ring = go.GetComponent<Platform>()!;
                ring.Init(index, level.levelPlatformsData[index].data, Color.white, 0f, GameController.DefaultPlatformMaterial, GameController.ObstaclePlatformMaterial);
                // False is the passing answer here: the ball found no obstacle beneath it on this
                // ring.
                Assert.False(ball.CheckPlatformGround(ring), $"level {i} ring {index}");
                // Destroyed at once, since no frame is stepped between rings and the next one is
                // built close by.
                EngineObject.DestroyImmediate(go);
            }
        }
    }

    [Fact]
    public void The_smash_sounds_high_at_the_bottom_and_low_at_the_top_and_the_camera_stops_at_the_foot()
    {
        using var rig = new StageRig(nameof(The_smash_sounds_high_at_the_bottom_and_low_at_the_top_and_the_camera_stops_at_the_foot), level: StageRig.Plain(10));
        var pitches = new List<float>();
        // Subscribed before the press so the first smash is caught, and filtered by clip so other
        // sounds do not add to the count.
        AudioController.Instance.soundPlayed += (clip, volume, pitch) =>
        {
            if (clip == rig.Ball.audioSettings.destructClip)
            {
                pitches.Add(pitch);
            }
        };
        rig.Press();
        rig.Steps(60);
        Assert.Equal(10, pitches.Count);
        // Ring 9 breaks first at 1.1 and ring 0 last at 2, which fits 2 minus index / 10.
        Assert.Equal(1f + 1f / 10f, pitches[0], 4);
        Assert.Equal(2f, pitches[^1], 4);

        // The camera follows no lower than its floor: from 5 down it stays where it is.
        var camera = rig.Controller.cameraFollow!.transform;
        camera.position = new System.Numerics.Vector3(0f, 5f, camera.position.Z);
        // The ball is put 25 units below the camera, so a camera without a floor would have moved
        // down within these steps.
        rig.Ball.playerTransform!.position = new System.Numerics.Vector3(0f, -20f, rig.Ball.playerTransform.position.Z);
        rig.Steps(30);
        Assert.Equal(5f, camera.position.Y, 4);
    }
}
