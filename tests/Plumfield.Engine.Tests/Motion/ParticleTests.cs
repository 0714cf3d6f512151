/*
 * Runs particle emitters in a headless host with 0.05 s frames and checks their counts, positions,
 * looks and generated vertices. Burst prepares an emitter that fires once at time zero, and a test
 * then calls Play and steps the host to a moment where the expected state can be worked out by
 * hand. The second class does the same through a canvas and reads the mesh the UI component
 * builds. The host is created before any game object in each test.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Motion;

public class ParticleTests
{
    /// <summary>
    /// Turns playOnAwake off so that the burst waits for the test's own Play, leaving time to
    /// change further settings first. The emission period is 0.2 s, separate from the particle
    /// life.
    /// </summary>
    private static ParticleEmitter Burst(GameObject go, int count, float life)
    {
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.startLifetime = life;
        e.duration = 0.2f;
        e.AddBurst(0f, count);
        return e;
    }

    [Fact]
    public void BurstLivesItsLifetimeThenTheEmitterIsDead()
    {
        using var h = new MotionHost(nameof(BurstLivesItsLifetimeThenTheEmitterIsDead), 0.05f);
        var go = new GameObject("fx");
        var e = Burst(go, 12, 0.5f);
        e.maxParticles = 10;
        Assert.False(e.IsAlive());
        e.Play();
        Assert.Equal(10, e.particleCount); // capped
        Assert.True(e.IsAlive());
        // 0.45 s is past the 0.2 s emission period but short of the 0.5 s life, so emission has
        // ended while all ten particles remain. The next 0.1 s reaches 0.55 s and outlives them.
        h.Seconds(0.45f);
        Assert.Equal(10, e.particleCount);
        Assert.False(e.isEmitting);
        h.Seconds(0.1f);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.IsAlive());
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void RateEmitsOverTheDurationAndLoopsKeepItAlive()
    {
        using var h = new MotionHost(nameof(RateEmitsOverTheDurationAndLoopsKeepItAlive), 0.05f);
        var e = new GameObject("rate").AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.emissionRate = 20f;
        e.duration = 1f;
        e.startLifetime = 5f;
        e.Play();
        h.Seconds(1.5f);
        // 20 per second for a duration of 1 s gives 20, although 1.5 s have passed. The 5 s life
        // means none has died yet, and the range allows one either way for the frame steps.
        Assert.InRange(e.particleCount, 19, 21);

        // This emitter keeps the default playOnAwake, so it needs a frame rather than a Play call
        // to start.
        var looping = new GameObject("loop").AddComponent<ParticleEmitter>();
        looping.loop = true;
        looping.duration = 0.5f;
        looping.startLifetime = 0.1f;
        looping.AddBurst(0f, 3);
        h.Frames(1); // played on enable
        h.Seconds(2f);
        Assert.True(looping.IsAlive());
        // Stop prevents further bursts, and 0.2 s is longer than the 0.1 s life of the particles
        // already out.
        looping.Stop();
        h.Seconds(0.2f);
        Assert.False(looping.IsAlive());
    }

    [Fact]
    public void ChildEmittersKeepTheParentAliveAndDisablingClears()
    {
        using var h = new MotionHost(nameof(ChildEmittersKeepTheParentAliveAndDisablingClears), 0.05f);
        var root = new GameObject("effect");
        var parent = Burst(root, 1, 0.1f);
        var childGo = new GameObject("sparks");
        childGo.transform.SetParent(root.transform, false);
        var child = Burst(childGo, 5, 1f);
        parent.Play();
        child.Play();
        // After 0.3 s the parent's own particle (0.1 s) and emission period (0.2 s) are over,
        // while the child's particles live for 1 s. Only the child can make the second IsAlive
        // true.
        h.Seconds(0.3f);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        root.SetActive(false);
        Assert.Equal(0, child.particleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void GravityPullsAndSpacesDecideWhoFollowsTheEmitter()
    {
        using var h = new MotionHost(nameof(GravityPullsAndSpacesDecideWhoFollowsTheEmitter), 0.05f);
        var localGo = new GameObject("local");
        var local = Burst(localGo, 1, 10f);
        local.startSpeed = 0f;
        local.gravity = new Vector3(0, -100, 0);
        var worldGo = new GameObject("world");
        var world = Burst(worldGo, 1, 10f);
        world.startSpeed = 0f;
        world.simulationSpace = ParticleSpace.World;
        local.Play();
        world.Play();
        h.Seconds(1f);
        // Half of 100 times one second squared is 50 units down; the margin of 5 absorbs the error
        // of moving in 0.05 s steps.
        Assert.InRange(local.particles[0].position.Y, -55f, -45f); // about half g t squared
        // Both emitters move after their particles were born: the local particle is carried along
        // to 100, the world one stays at 0.
        localGo.transform.localPosition = new Vector3(100, 0, 0);
        worldGo.transform.localPosition = new Vector3(100, 0, 0);
        Assert.Equal(100f, local.WorldPositionOf(local.particles[0]).X, 3);
        Assert.Equal(0f, world.WorldPositionOf(world.particles[0]).X, 3);
    }

    [Fact]
    public void LifeChangesColourAndSizeAndUnscaledEmittersRunWhilePaused()
    {
        using var h = new MotionHost(nameof(LifeChangesColourAndSizeAndUnscaledEmittersRunWhilePaused), 0.05f);
        var e = Burst(new GameObject("fade"), 1, 1f);
        e.startSize = 10f;
        e.sizeOverLifeEnd = 0f;
        e.colorOverLifeEnd = new Color(1, 1, 1, 0);
        e.ignoreTimeScale = true;
        // With scaled time stopped, only ignoreTimeScale lets the particle age. At half of its 1 s
        // life, size 10 to 0 gives 5 and alpha 1 to 0 gives 0.5.
        Time.timeScale = 0f;
        e.Play();
        h.Seconds(0.5f);
        var p = e.particles[0];
        Assert.Equal(5f, e.SizeOf(p), 1);
        Assert.Equal(0.5f, e.ColorOf(p).a, 1);
    }

    [Fact]
    public void QuadsAreBuiltAroundEachParticleInScreenSpace()
    {
        using var h = new MotionHost(nameof(QuadsAreBuiltAroundEachParticleInScreenSpace), 0.05f);
        var go = new GameObject("fx");
        go.transform.localPosition = new Vector3(50, 20, 0);
        var e = Burst(go, 2, 1f);
        e.startSpeed = 0f;
        e.startSize = 10f;
        e.Play();
        var verts = new List<ScreenVertex>();
        // The projection flips Y, so the emitter at (50, 20) lands on (50, 80). A size of 10
        // reaches 5 to each side, giving 45 to 55 and 75 to 85; two particles at six vertices each
        // make 12.
        ParticleQuads.Build(e, w => new Vector2(w.X, 100f - w.Y), new RectF(0, 0, 1, 1), Color.white, verts);
        Assert.Equal(12, verts.Count);
        Assert.Equal(45f, verts.Min(v => v.position.X), 3);
        Assert.Equal(55f, verts.Max(v => v.position.X), 3);
        Assert.Equal(75f, verts.Min(v => v.position.Y), 3);
        Assert.Equal(85f, verts.Max(v => v.position.Y), 3);
        Assert.Equal(new Vector2(0, 1), verts[0].uv); // bottom-left corner takes the texture's bottom row
    }
}

/// <summary>
/// Covers the canvas route, where UIParticles turns the emitter on its own object into a mesh.
/// </summary>
public class UIParticlesTests
{
    [Fact]
    public void CanvasRendererMeshesEachLivingParticle()
    {
        using var h = new MotionHost(nameof(CanvasRendererMeshesEachLivingParticle), 0.05f);
        var root = GameObject.CreateUI("Canvas", null);
        root.AddComponent<Canvas>();
        var fx = GameObject.CreateUI("fx", root.transform);
        var e = fx.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.startSpeed = 0f;
        e.startSize = 10f;
        e.startLifetime = 0.3f;
        e.AddBurst(0f, 3);
        var ui = fx.AddComponent<UIParticles>();
        ui.color = new Color(1, 0, 0, 1);
        Assert.Same(ParticleTextures.SoftDot, ui.mainTexture);
        Assert.False(ui.raycastTarget);

        e.Play();
        h.Frames(1);
        var mesh = ui.GetMesh();
        // Three particles at four vertices each, unlike the six per particle that ParticleQuads
        // writes.
        Assert.Equal(12, mesh.currentVertCount);
        Assert.All(mesh.vertices, v => Assert.InRange(MathF.Abs(v.position.X), 4.99f, 5.01f));
        // The particles take the component's red tint, so no green may remain.
        Assert.All(mesh.vertices, v => Assert.Equal(0f, v.color.g));

        // One frame plus 0.4 s is 0.45 s, beyond the 0.3 s life, so the mesh must be empty again.
        h.Seconds(0.4f);
        Assert.Equal(0, ui.GetMesh().currentVertCount);
    }
}
