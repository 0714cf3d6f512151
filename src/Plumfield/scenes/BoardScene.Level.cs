/*
 * Builds the part of the board scene that shows the player's level, plays particle effects and
 * makes sound. BuildLevel is the way in: it loads the level table, builds the badge and passes the
 * badge's star to BuildEffects as the point the level points fly to. The managers object must
 * already carry ParticleManager and SFXManager, because both are fetched from it here. Effects are
 * stored as Prefab templates whose lambdas build the objects under a given parent, while the badge
 * and the audio sources are built at once. The settings screen comes last, through BuildSettings.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Economy;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Width of the level badge in the top bar's centre.</summary>
    public const float LevelBadgeWidth = 300f;

    /// <summary>
    /// The player level with its badge, the board's effects, sound and music, the settings screen and its
    /// button, the notification hook and the Escape key.
    /// </summary>
    private static void BuildLevel(BoardSceneContext scene)
    {
        var managers = scene.Managers;
        var levels = scene.Levels;
        // The table is loaded first because the level count and the points limit on the board's
        // game data both come from it. The limit is the largest ScaledMaxRange over the levels,
        // and Max needs at least one level to work on.
        levels.playerLevels = PlayerLevelTable.Load();
        scene.Board.gameData.levelCount = levels.playerLevels.Length;
        scene.Board.gameData.levelPointsLimit = levels.playerLevels.Max(LevelManager.ScaledMaxRange);
        var badge = BuildLevelBadge(scene, levels);
        // The level-up message shows the new level in its badge.
        if (scene.PopupCanvas.transform.Find("MessagePanel")?.GetComponent<MessagePanel>() is { } message)
        {
            // The level number is read when a message asks for it, not while the scene is built,
            // so it is the level reached by then. A title other than the level-up one gets null
            // instead of a number.
            message.badgeFor = title => title == LevelManager.LevelUpTitle ? levels.currentLevel.levelNo : null;
        }
        // The badge must exist by now, since its star is handed on as the target of the level
        // points.
        BuildEffects(scene, managers.GetComponent<ParticleManager>()!, badge);
        BuildAudio(managers);
        managers.AddComponent<TKNotificationsManager>();
        managers.AddComponent<BackKey>();
        BuildSettings(scene);
    }

    /// <summary>
    /// Returns the star rather than the whole badge, so the flying points aim at the level number.
    /// On the way it hands LevelManager four pieces: the bar's fill, the points text, the number
    /// text and the star object.
    /// </summary>
    private static RectTransform BuildLevelBadge(BoardSceneContext scene, LevelManager levels)
    {
        var top = scene.TopBar;
        // The pills make room for the badge between them.
        float side = (1080f - LevelBadgeWidth) / 2f - 36f - 14f;
        // With the badge at 300 wide, side is (1080 - 300) / 2 - 36 - 14 = 340. Each pill takes
        // only this width and keeps its own height; a pill that is not in the top bar is skipped.
        if (top.Find("CoinsPill") is RectTransform coins)
        {
            coins.sizeDelta = new Vector2(side, coins.sizeDelta.Y);
        }
        if (top.Find("IncomePill") is RectTransform income)
        {
            income.sizeDelta = new Vector2(side, income.sizeDelta.Y);
        }

        var badge = Ui.Node("LevelBadge", top).Place(new Vector2(0.5f, 0.5f), new Vector2(LevelBadgeWidth, 130f), new Vector2(0f, -6f));
        // The back is 250 wide against the badge's 300 and sits at the right, which leaves the
        // left end to the star.
        var back = Ui.Panel("Back", badge, Color.Hex("#3B2A1E").WithAlpha(0.55f), 42f).rectTransform
            .Place(new Vector2(1f, 0.5f), new Vector2(LevelBadgeWidth - 50f, 96f), Vector2.Zero);
        Ui.Label("Caption", back, "LEVEL", 28, Color.Hex("#FFE9C2")).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(160f, 34f), new Vector2(26f, -4f));

        var bar = Ui.Panel("Bar", back, Color.black.WithAlpha(0.45f), 25f).rectTransform
            .Place(new Vector2(1f, 0f), new Vector2(190f, 50f), new Vector2(-12f, 8f), new Vector2(1f, 0f));
        var fill = Ui.HorizontalFill("Fill", bar);
        levels.levelVal_Image = fill;
        // Large enough to read at a glance, with a dark edge that holds on the green fill and the dark bar alike.
        var points = Ui.Label("Points", bar, "0/0", 36, Color.white);
        points.rectTransform.Fill(3f);
        // The text may shrink from 36 down to 24, so longer point counts than the first "0/0" can
        // still fit inside the bar.
        points.resizeTextForBestFit = true;
        points.resizeTextMinSize = 24;
        points.resizeTextMaxSize = 36;
        points.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#1E2A12");
        levels.levelVal_Text = points;

        var star = Ui.Picture("Star", badge, SettingsArt.BadgeStar()).rectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(-6f, 0f));
        // Dark brown on the gold star reads far better than white on it.
        var number = Ui.Label("LevelNo", star, "1", 58, Color.Hex("#5A2E00"));
        number.rectTransform.Fill(26f);
        number.resizeTextForBestFit = true;
        number.resizeTextMinSize = 30;
        number.resizeTextMaxSize = 58;
        number.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#FFE7A8").WithAlpha(0.9f);
        levels.levelNo_Text = number;
        var pulse = star.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.3f, 1.3f, 1f);
        pulse.duration = 0.35f;
        // A half sine makes one tween go out and back: t = 0 gives 0 (scale 1), t = 0.5 gives 1
        // (scale 1.3) and t = 1 gives 0 again. The star therefore ends at its normal size without
        // a second tween.
        pulse.customEase = t => MathF.Sin(t * MathF.PI);
        // Switched off so the star does not pulse while the scene starts. The tween sits on the
        // same object that LevelNoObject gets, so it can be reached from there.
        pulse.enabled = false;
        levels.LevelNoObject = star.gameObject;
        return star;
    }

    private static void BuildEffects(BoardSceneContext scene, ParticleManager particles, RectTransform badge)
    {
        // Above the board and the bars of the main screen.
        var layer = Ui.Node("Effects", scene.MainMenu).Fill();
        // One layer serves as parent for the general particles and for the level points, so both
        // are drawn at the same depth.
        particles.particleParentTransform = layer;
        particles.levelPointsParent = layer;
        particles.levelPointsTarget = badge;
        particles.levelPointsAddParticle = LevelPointsTemplate();
        // The two box bursts share one template. The small one has 20 stars instead of 30, and
        // they are slower and smaller.
        particles.boxOpenedParticle = BurstTemplate("BoxOpened", 30, new FloatRange(500f, 900f), new FloatRange(48f, 80f));
        particles.boxOpenedParticle_Small = BurstTemplate("BoxOpenedSmall", 20, new FloatRange(320f, 600f), new FloatRange(32f, 54f));
        particles.newLand = NewLandTemplate();
    }

    /// <summary>
    /// A flying star with a trail behind it and its points written above it. The text starts empty,
    /// and the flight has no end points yet, only its space, length and easing.
    /// </summary>
    private static Prefab LevelPointsTemplate() => new("LevelPoints", parent =>
    {
        var rt = Ui.Node("LevelPoints", parent!);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var trail = rt.gameObject.AddComponent<ParticleEmitter>();
        // World space leaves the emitted particles where they were born while the star moves on;
        // in local space they would travel with it and there would be no trail.
        trail.simulationSpace = ParticleSpace.World;
        trail.loop = true;
        trail.emissionRate = 45f;
        trail.startLifetime = new FloatRange(0.25f, 0.45f);
        trail.startSpeed = new FloatRange(10f, 40f);
        trail.startSize = new FloatRange(26f, 44f);
        trail.startColor = Color.Hex("#FFE27A");
        trail.colorOverLifeEnd = Color.white.WithAlpha(0f);
        trail.sizeOverLifeEnd = 0.2f;
        rt.gameObject.AddComponent<UIParticles>();
        Ui.Picture("Star", rt, SettingsArt.PointStar()).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var label = Ui.Label("Points", rt, "", 52, Color.white);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(140f, 64f), new Vector2(0f, 66f));
        label.gameObject.AddComponent<Outline>().effectColor = Color.Hex("#B8650A");
        var flight = rt.gameObject.AddComponent<TweenPosition>();
        // The star lives in the effects layer and its target in the top bar, so their local
        // positions cannot be compared; world positions can.
        flight.worldSpace = true;
        flight.duration = 0.8f;
        flight.easing = Ease.InOutSine;
        rt.gameObject.AddComponent<ScorePointsToAdd>();
        return rt.gameObject;
    });

    /// <summary>
    /// A single burst of stars thrown outwards from a small circle. The count is both the size of
    /// the burst and the cap on live particles, so the whole burst fits and there is no room for
    /// more.
    /// </summary>
    private static Prefab BurstTemplate(string name, int count, FloatRange speed, FloatRange size) => new(name, parent =>
    {
        var rt = Ui.Node(name, parent!);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        var burst = rt.gameObject.AddComponent<ParticleEmitter>();
        burst.duration = 1f;
        burst.AddBurst(0f, count);
        burst.maxParticles = count;
        burst.shape = EmitterShape.Circle;
        burst.radius = 20f;
        burst.radial = true;
        burst.startLifetime = new FloatRange(0.45f, 0.8f);
        burst.startSpeed = speed;
        burst.startSize = size;
        burst.drag = 3.5f;
        burst.startRotation = new FloatRange(0f, 360f);
        burst.rotationSpeed = new FloatRange(-240f, 240f);
        burst.startColor = Color.Hex("#FFD54A");
        burst.startColorAlt = Color.Hex("#FFF4D0");
        burst.colorOverLifeEnd = Color.white.WithAlpha(0f);
        burst.sizeOverLifeEnd = 0.3f;
        rt.gameObject.AddComponent<UIParticles>().texture = SettingsArt.PointStar();
        return rt.gameObject;
    });

    private static Prefab NewLandTemplate() => new("NewLand", parent =>
    {
        var rt = Ui.Node("NewLand", parent!);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        var sparkle = rt.gameObject.AddComponent<ParticleEmitter>();
        sparkle.duration = 3f;
        sparkle.AddBurst(0f, 24);
        sparkle.AddBurst(0.5f, 16);
        sparkle.AddBurst(1f, 10);
        // The three bursts add up to 24 + 16 + 10 = 50, which stays under this cap even if they
        // are all alive together. The last starts at 1 second and lives up to 1.5, so it is over
        // before the 3 second duration ends.
        sparkle.maxParticles = 60;
        sparkle.shape = EmitterShape.Circle;
        sparkle.radius = 70f;
        sparkle.radial = true;
        sparkle.startLifetime = new FloatRange(0.8f, 1.5f);
        sparkle.startSpeed = new FloatRange(60f, 160f);
        sparkle.startSize = new FloatRange(34f, 60f);
        sparkle.gravity = new Vector3(0f, 120f, 0f);
        sparkle.drag = 1.5f;
        sparkle.startColor = Color.Hex("#5CCB4E");
        sparkle.startColorAlt = Color.Hex("#FFD54A");
        sparkle.colorOverLifeEnd = Color.white.WithAlpha(0f);
        sparkle.sizeOverLifeEnd = 0.4f;
        rt.gameObject.AddComponent<UIParticles>().texture = SettingsArt.PointStar();
        return rt.gameObject;
    });

    /// <summary>
    /// Sets up three audio sources: general effects on the managers object, and the coin pop and
    /// the music each on a child of it. None plays on awake, so building the scene makes no sound.
    /// </summary>
    private static void BuildAudio(GameObject managers)
    {
        var sfx = managers.GetComponent<SFXManager>()!;
        var effects = managers.AddComponent<AudioSource>();
        effects.playOnAwake = false;
        effects.volume = 1f; // the clips carry the mix's levels
        sfx.audioSource = effects;
        sfx.soundClips = GameSounds.SoundClips();

        var coinPop = new GameObject("CoinPopAudio");
        coinPop.transform.SetParent(managers.transform);
        var pop = coinPop.AddComponent<AudioSource>();
        pop.playOnAwake = false;
        pop.volume = 1f;
        pop.clip = GameSounds.CoinPop();
        sfx.coinPopAudioSource = pop;
        // Only the two effect sources are listed; the music's source goes to MusicManager alone.
        sfx.audios = new List<AudioSource> { effects, pop };
        sfx.pressClip = GameSounds.Press();
        var press = managers.AddComponent<ButtonPressSound>();
        press.clip = sfx.pressClip;
        // Both delegates look up SFXManager.instance when they are called. Without an instance the
        // count is 0 and the press stays silent.
        press.soundsStarted = () => SFXManager.instance?.soundsStarted ?? 0;
        press.play = _ => SFXManager.instance?.PlayPressSound();

        var musicObject = new GameObject("Music");
        musicObject.transform.SetParent(managers.transform);
        var player = musicObject.AddComponent<AudioSource>();
        player.playOnAwake = false;
        player.volume = 1f;
        var music = musicObject.AddComponent<MusicManager>();
        music.audioSource = player;
        music.musicClips = GameSounds.MusicClips();
    }
}
