/*
 * Builds the player's ball with its animation, its particle effects and the pieces it breaks into.
 * BuildPlayer assembles the tree on an inactive object, wires PlayerController and
 * PlayerHitParticle to it, and activates it last. BallAnimation links the two: the end of each
 * bounce calls OnHit, which is how a landing reaches the hit particles made from the HitPuff
 * template. Trail and Fire hang on the ball, while WinConfetti is a separate emitter under the
 * camera.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Scene3D;
using Plumfield.Stage;

namespace Plumfield.Scenes;

internal static partial class StageScene
{
    /// <summary>
    /// Also sets the angle between the pieces: 360 / 10 gives 36 degrees.
    /// </summary>
    private const int BallPieces = 10;

    private static PlayerController BuildPlayer(ProjectData projectData, StageAudioSettings audio, LevelController tower)
    {
        var playerObject = new GameObject("Player");
        // The controller's set-up reads its wiring, so it wakes after the tree is built.
        playerObject.SetActive(false);
        var player = playerObject.AddComponent<PlayerController>();
        player.projectData = projectData;
        player.audioSettings = audio;
        player.levelController = tower;
        // Read from the store at each call, so a change in the settings window applies at once.
        // Vibration counts as on when nothing has been stored.
        player.vibrationSetting = static () => SettingsStore.GetBool(VibrationToggleButton.VibrationSetting, true);

        var ball = GameObject.Create("Ball", playerObject.transform);
        ball.transform.position = BallPlace;
        player.playerTransform = ball.transform;
        // The visible ball is a child of its own, so the animation can move and squash it while
        // the parent's position stays under the controller's command.
        var model = GameObject.Create("Model", ball.transform);
        model.AddComponent<MeshFilter>().sharedMesh = StageMeshes.Ball();
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material("Ball") { color = StageArt.Ball };
        player.playerSecondTransform = model.transform;

        var hitPoint = GameObject.Create("HitPoint", ball.transform);
        // Hangs on the ball and not on the model, so it stays at the underside of the resting ball
        // while the model hops.
        hitPoint.transform.localPosition = new Vector3(0f, -BallRadius, 0f);

        var hits = playerObject.AddComponent<PlayerHitParticle>();
        hits.playerController = player;
        hits.levelController = tower;
        hits.playerPosition = hitPoint.transform;
        hits.audioSettings = audio;
        hits.hitParticleTemplate = HitPuff();
        hits.particleOffset = new Vector3(0f, 0.02f, -0.05f);

        var animator = ball.AddComponent<Animator>();
        animator.controller = BallAnimation(hits);
        player.playerAnimator = animator;

        player.playerTrailParticleSystem = Trail(ball.transform);
        player.comboParticleSystem = Fire(ball.transform);

        var broken = GameObject.Create("BrokenBall", playerObject.transform);
        for (int i = 0; i < BallPieces; i++)
        {
            var piece = GameObject.Create("Piece" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), broken.transform);
            // Spreads the pieces in a ring of radius 0.16 at three heights, -0.12, 0 and 0.12 in
            // turn. Piece 5, for example, gets an angle of pi and lies at x = 0, y = 0.12, z =
            // -0.16.
            float a = i * MathF.PI * 2f / BallPieces;
            float y = (i % 3 - 1) * 0.12f;
            piece.transform.localPosition = new Vector3(MathF.Sin(a) * 0.16f, y, MathF.Cos(a) * 0.16f);
            piece.AddComponent<MeshFilter>().sharedMesh = StageMeshes.Piece();
            // Pieces 0, 4 and 8 take the pillar's colour and the other seven the ball's.
            piece.AddComponent<MeshRenderer>().sharedMaterial = new Material("BallPiece") { color = i % 4 == 0 ? StageArt.Pillar : StageArt.Ball };
            piece.AddComponent<Rigidbody>().drag = 0.2f;
        }
        // The pieces have rigid bodies, so they wait inactive until the ball breaks.
        broken.SetActive(false);
        player.playerDestructedModel = broken;

        playerObject.SetActive(true);
        return player;
    }

    // While resting the ball hops on its ring; each touch down sprays a puff. Held down it stretches.
    private static AnimatorController BallAnimation(PlayerHitParticle hits)
    {
        // The model rises 0.7 in 0.28 seconds and falls in the same time. The first and last scale
        // keys are equal, so the loop repeats without a jump, and the hit event fires at the
        // moment of touch down.
        var bounce = new AnimationClip("Bounce", 0.56f, loop: true)
            .Position("Model", new Key3(0f, Vector3.Zero, Ease.OutQuad), new Key3(0.28f, new Vector3(0f, 0.7f, 0f), Ease.InQuad), new Key3(0.56f, Vector3.Zero))
            .Scale("Model", new Key3(0f, new Vector3(1.18f, 0.82f, 1.18f), Ease.OutQuad), new Key3(0.1f, new Vector3(0.94f, 1.08f, 0.94f)),
                new Key3(0.46f, Vector3.One), new Key3(0.56f, new Vector3(1.18f, 0.82f, 1.18f)))
            .Event(0.56f, _ => hits.OnHit());
        // Both keys are the same, so the clip simply holds the stretched shape for as long as the
        // state lasts.
        var down = new AnimationClip("Down", 0.1f, loop: true)
            .Scale("Model", new Key3(0f, new Vector3(0.9f, 1.14f, 0.9f)), new Key3(0.1f, new Vector3(0.9f, 1.14f, 0.9f)));
        return new AnimatorController("Ball")
            .AddState(bounce)
            .AddState(down)
            .AddBool(PlayerController.DownParameter)
            .AddBoolTransition("Bounce", "Down", PlayerController.DownParameter, true)
            .AddBoolTransition("Down", "Bounce", PlayerController.DownParameter, false);
    }

    private static Prefab HitPuff() => new("HitPuff", parent =>
    {
        var go = GameObject.Create("HitPuff", parent);
        // Each copy starts inactive and does not play by itself, so a puff appears only when it is
        // called for.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.duration = 0.3f;
        e.AddBurst(0f, 7);
        e.startLifetime = new FloatRange(0.25f, 0.45f);
        e.startSpeed = new FloatRange(0.6f, 1.3f);
        e.startSize = new FloatRange(0.06f, 0.11f);
        e.shape = EmitterShape.Sphere;
        e.radius = 0.05f;
        e.gravity = new Vector3(0f, -2f, 0f);
        e.startColor = Color.white;
        e.colorOverLifeEnd = Color.white.WithAlpha(0f);
        e.sizeOverLifeEnd = 0.3f;
        e.simulationSpace = ParticleSpace.World;
        go.AddComponent<ParticleDisabler>();
        StageParticles.Attach(go);
        return go;
    });

    private static ParticleEmitter Trail(Transform ball)
    {
        var go = GameObject.Create("Trail", ball);
        var e = go.AddComponent<ParticleEmitter>();
        e.loop = true;
        e.emissionRate = 40f;
        e.startLifetime = new FloatRange(0.25f, 0.4f);
        e.startSpeed = new FloatRange(0f, 0.1f);
        e.startSize = new FloatRange(0.22f, 0.3f);
        e.shape = EmitterShape.Sphere;
        e.radius = 0.05f;
        e.startColor = StageArt.Ball.WithAlpha(0.5f);
        e.colorOverLifeEnd = Color.white.WithAlpha(0f);
        e.sizeOverLifeEnd = 0.2f;
        // Particles stay where they were emitted in the world, which is what makes them trail
        // behind the moving ball.
        e.simulationSpace = ParticleSpace.World;
        // Enough for the rate: 40 a second living at most 0.4 seconds gives about 16 at a time.
        e.maxParticles = 40;
        StageParticles.Attach(go);
        return e;
    }

    private static ParticleEmitter Fire(Transform ball)
    {
        var go = GameObject.Create("Fire", ball);
        var e = go.AddComponent<ParticleEmitter>();
        // Unlike the trail, the fire waits until it is started.
        e.playOnAwake = false;
        e.loop = true;
        e.emissionRate = 120f;
        e.startLifetime = new FloatRange(0.2f, 0.4f);
        e.startSpeed = new FloatRange(0.3f, 0.9f);
        e.startSize = new FloatRange(0.34f, 0.56f);
        e.shape = EmitterShape.Sphere;
        e.radius = BallRadius * 0.9f;
        // The upward pull makes the flames rise.
        e.gravity = new Vector3(0f, 4f, 0f);
        e.startColor = Color.Hex("#FFE27A");
        e.startColorAlt = Color.Hex("#FF6A3A");
        e.colorOverLifeEnd = Color.Hex("#FF3A1E").WithAlpha(0f);
        e.sizeOverLifeEnd = 0.35f;
        e.simulationSpace = ParticleSpace.World;
        // At 120 a second and at most 0.4 seconds of life, about 48 flames are alive at once, well
        // below this limit.
        e.maxParticles = 90;
        StageParticles.Attach(go);
        return e;
    }

    private static ParticleEmitter WinConfetti(Transform camera)
    {
        var go = GameObject.Create("WinParticle", camera);
        // Placed relative to the camera, so the burst appears in view wherever the camera stands;
        // world space then lets the pieces fall independently of it.
        go.transform.localPosition = new Vector3(0f, 1.2f, 4f);
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.duration = 2f;
        e.AddBurst(0f, 90);
        e.startLifetime = new FloatRange(1.4f, 2.2f);
        e.startSpeed = new FloatRange(2.5f, 5f);
        e.startSize = new FloatRange(0.08f, 0.16f);
        e.rotationSpeed = new FloatRange(-360f, 360f);
        e.shape = EmitterShape.Sphere;
        e.radius = 0.3f;
        e.gravity = new Vector3(0f, -4f, 0f);
        e.drag = 1.2f;
        e.startColor = Color.Hex("#FFE066");
        e.startColorAlt = Color.Hex("#FF7AA8");
        // Must stay at or above the burst of 90, or part of the confetti would be missing.
        e.maxParticles = 100;
        e.simulationSpace = ParticleSpace.World;
        StageParticles.Attach(go);
        return e;
    }
}
