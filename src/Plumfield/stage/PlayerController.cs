/*
 * Turns presses and releases into the ball's fall through the tower. A press starts the Drop
 * coroutine, which tests the ring under the ball and tweens the ball one ring down; the tween's
 * end calls Smash, which scores, has LevelController break the ring and feeds the combo gauge,
 * while Drop waits to take the next ring. Death or the smash of the last ring clears isEnabled,
 * which ends the loop and freezes the gauge until Revive sets it again. Init needs the rings to
 * exist already, and the static sound methods find their clips through instance, set in Awake.
 */
using System.Collections;
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>
/// The ball: while the player holds, it drops ring after ring, smashing each; an obstacle under it kills it
/// (with a short grace on a streak) unless a long streak has turned its fire mode on.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const float PITCH_MIN = 1f;
    public const float PITCH_MAX = 2f;
    public const string DownParameter = "Down";
    public const string ObstacleTag = Platform.ObstacleTag;

    public static PlayerController? instance;

    public delegate void OnPlayerDown(bool state);

    public delegate void OnPlayerDestructPlatform(Platform platform);

    public delegate void OnGameStarted();

    public event OnPlayerDown? onPlayerDown;

    public event OnPlayerDestructPlatform? onPlayerDestructPlatform;

    public event OnGameStarted? onGameStarted;

    public Transform? playerTransform;
    public Transform? playerSecondTransform;
    public Animator? playerAnimator;
    public GameObject? playerDestructedModel;
    public ParticleEmitter? playerTrailParticleSystem;
    public ProjectData projectData = new();
    public StageAudioSettings audioSettings = new();
    public LevelController? levelController;
    public GameObject? comboObject;
    public Image? comboFillbarImage;
    public GameObject? comboWarningObject;
    public ParticleEmitter? comboParticleSystem;

    /// <summary>Height of the ball's centre above the ring it rests on.</summary>
    public float playerOffset = 0.45f;

    public int comboStartColums = 5;
    public int comboRequireColums = 10;
    public float comboActiveTime = 1f;
    public float comboTimePerDestruct;
    public bool isComboEnabled;
    public float comboTimer;
    public bool isComboReached;

    /// <summary>
    /// Rings smashed since the last press or since the gauge last ran empty; above 0 it earns the
    /// grace in Drop.
    /// </summary>
    public int destructInARow;
    public string downParameterHash = DownParameter;
    public TweenHandle? movementTween;

    public Rigidbody[] destructRigidbodies = Array.Empty<Rigidbody>();
    /// <summary>
    /// Starting place of each piece, at the same index as its body in destructRigidbodies.
    /// </summary>
    public Vector3[] desctructPlayerPositions = Array.Empty<Vector3>();

    public bool isEnabled = true;
    public bool isGameStarted;
    public bool mouseDown;

    public float vibrationCooldown = 0.2f;
    public float vibrationTime = float.MinValue;

    /// <summary>The settings store's vibration switch, read when a smash would vibrate.</summary>
    public Func<bool>? vibrationSetting;

    /// <summary>
    /// Shared and overwritten by each ground check, so only the first n entries of the latest call
    /// count.
    /// </summary>
    private static readonly Collider[] GroundHits = new Collider[16];
    private static readonly WaitForFixedUpdate NextStep = new();

    private Coroutine? _drop;

    public bool IsGameStarted => isGameStarted;

    protected override void Awake()
    {
        instance = this;
        if (playerDestructedModel is not null)
        {
            destructRigidbodies = playerDestructedModel.GetComponentsInChildren<Rigidbody>(true).ToArray();
            desctructPlayerPositions = destructRigidbodies.Select(static r => r.transform.localPosition).ToArray();
        }
        comboStartColums = projectData.comboStartColums;
        comboRequireColums = projectData.comboRequireColums;
        comboActiveTime = projectData.comboActiveTime;
        // With 20 smashes required, each adds 0.05 to a gauge that is full at 1.
        comboTimePerDestruct = 1f / comboRequireColums;
        if (playerSecondTransform is not null)
        {
            UnitManager.instance?.SpawnUnit(playerSecondTransform);
        }
    }

    protected override void OnDestroy()
    {
        // Awake of a later ball may have taken instance over; only its current holder clears it.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Puts the ball on the top ring.</summary>
    public void Init()
    {
        if (levelController?.NextPlatform is { } ring && playerTransform is not null)
        {
            // Only the height changes: a ring at y 5 with offset 0.45 puts the centre at 5.45.
            var p = playerTransform.position;
            playerTransform.position = new Vector3(p.X, ring.transform.position.Y + playerOffset, p.Z);
        }
    }

    /// <summary>Whether an obstacle segment of the ring lies under the ball.</summary>
    public bool CheckPlatformGround(Platform platform)
    {
        if (playerTransform is null)
        {
            return false;
        }
        var p = playerTransform.position;
        // The probe sits at the ring's own height in line with the ball, so the answer changes as
        // the tower turns.
        var at = new Vector3(p.X, platform.transform.position.Y, p.Z);
        int n = Physics.OverlapSphereNonAlloc(at, 0.1f, GroundHits);
        for (int i = 0; i < n; i++)
        {
            if (GroundHits[i].gameObject.CompareTag(ObstacleTag))
            {
                return true;
            }
        }
        return false;
    }

    public void MouseDown()
    {
        // A second press without a release, as from pointer and space bar together, must not
        // restart the routine and its streak.
        if (mouseDown)
        {
            return;
        }
        // Set before Drop starts, because Drop ends when it finds mouseDown false.
        mouseDown = true;
        if (!isGameStarted)
        {
            isGameStarted = true;
            onGameStarted?.Invoke();
        }
        playerAnimator?.SetBool(downParameterHash, true);
        // A drop routine of an earlier press may still wait on its last drop: one routine at a time.
        if (_drop is not null)
        {
            StopCoroutine(_drop);
        }
        _drop = StartCoroutine(Drop());
        onPlayerDown?.Invoke(true);
    }

    public void MouseUp()
    {
        // A release squashes the ring only over an obstacle and after at least two smashes.
        if (isEnabled && destructInARow > 1 && levelController?.NextPlatform is { } next && CheckPlatformGround(next))
        {
            next.ScalePlatform();
            PlayBounceSound();
        }
        playerAnimator?.SetBool(downParameterHash, false);
        onPlayerDown?.Invoke(false);
        mouseDown = false;
    }

    private IEnumerator Drop()
    {
        // Each press begins a new streak, so pressing straight onto an obstacle gives no grace.
        destructInARow = 0;
        while (true)
        {
            // A fall runs on after a release; a new press waits here for its end, so that two
            // falls do not overlap.
            while (movementTween is { isComplete: false, isCancelled: false })
            {
                yield return NextStep;
            }
            if (!isEnabled || !mouseDown || levelController?.NextPlatform is not { } ring || playerTransform is null)
            {
                break;
            }
            if (CheckPlatformGround(ring) && !isComboReached)
            {
                if (destructInARow == 0)
                {
                    Die(ring);
                    break;
                }
                // The grace: the ground is not tested again in this loop, so only a release within
                // playerSafeTime spares the ball. The first pass subtracts 0 and later ones a
                // physics step each; a safe time of 0 kills at once.
                float timer = projectData.playerSafeTime;
                float elapsed = 0f;
                while (true)
                {
                    if (!(timer > 0f))
                    {
                        Die(ring);
                        yield break;
                    }
                    timer -= elapsed;
                    if (!mouseDown)
                    {
                        // This exit skips the reset at the end of the method, so it clears the
                        // handle itself.
                        _drop = null;
                        yield break;
                    }
                    yield return NextStep;
                    elapsed = Time.fixedDeltaTime;
                }
            }
            // From a ring at y 5 the ball goes to 5 - 0.5 + 0.45 = 4.95, its resting height over
            // the ring below at 4.5.
            var target = ring.transform.position.Y - LevelController.PLATFORM_POSITION_VALUE + playerOffset;
            movementTween = Tween.MoveY(playerTransform.gameObject, target, projectData.playerFallTime)
                .SetUpdate(UpdateMode.Physics)
                .OnComplete(() => Smash(ring));
        }
        _drop = null;
    }

    private void Smash(Platform ring)
    {
        if (!isEnabled)
        {
            return;
        }
        if (vibrationSetting?.Invoke() == true && audioSettings.shortVibration != 0 && Time.time - vibrationTime >= vibrationCooldown)
        {
            vibrationTime = Time.time;
        }
        GameController.Score += 1;
        destructInARow += 1;
        levelController?.DestructPlatform(ring);
        onPlayerDestructPlatform?.Invoke(ring);
        // DestructPlatform has already tried to create the next ring, so an empty queue means the
        // tower is used up and the level is won.
        if (levelController is null || levelController.PlatformsQueueCount == 0)
        {
            playerTrailParticleSystem?.Play();
            comboParticleSystem?.Stop();
            comboObject?.SetActive(false);
            GameController.WinGame();
            isEnabled = false;
            MouseUp();
            if (_drop is not null)
            {
                StopCoroutine(_drop);
                _drop = null;
            }
            return;
        }
        // With comboStartColums 5, comboRequireColums 10 and an empty gauge, smashes 6 to 15 of
        // one hold add 0.1 each and the fifteenth lights fire mode.
        if (!isComboReached && destructInARow > comboStartColums)
        {
            if (!isComboEnabled)
            {
                comboObject?.SetActive(true);
                if (comboFillbarImage is not null)
                {
                    // Takes back the fire colour a previous streak may have left.
                    comboFillbarImage.color = Color.white;
                }
                isComboEnabled = true;
            }
            comboTimer += comboTimePerDestruct;
            // Twenty additions of 1/20 in single precision fall a hair short of 1.
            if (comboTimer >= 1f - 1e-4f)
            {
                playerTrailParticleSystem?.Stop();
                comboParticleSystem?.Play();
                isComboReached = true;
                comboTimer = 1f;
                if (comboFillbarImage is not null)
                {
                    comboFillbarImage.color = FireColor;
                    comboFillbarImage.fillAmount = 1f;
                }
            }
        }
        // The button came up during the fall, when MouseUp could only look at the ring just
        // smashed; the ring now under the ball gets its own test.
        if (destructInARow >= 2 && !mouseDown && levelController.NextPlatform is { } next && CheckPlatformGround(next))
        {
            next.ScalePlatform();
            PlayBounceSound();
        }
    }

    /// <summary>The fill colour of the gauge in fire mode.</summary>
    public static readonly Color FireColor = Color.Hex("#FF4B3A");

    /// <summary>
    /// The ring is squashed but stays in the queue, so after Revive it is still the next one to
    /// smash.
    /// </summary>
    private void Die(Platform ring)
    {
        ring.ScalePlatform();
        DestructPlayer();
        PlayClip(audioSettings.gameOverClip, 1f, 1f);
        isEnabled = false;
        comboObject?.SetActive(false);
        // With isEnabled already false this only ends the press and does not squash the ring a
        // second time.
        MouseUp();
        _drop = null;
        GameController.GameOver();
    }

    protected override void Update()
    {
        if (!isEnabled || !isComboEnabled)
        {
            return;
        }
        // The gauge keeps its level while the player holds and fills it; after a release or in
        // fire mode a full gauge drains in comboActiveTime seconds.
        if (!mouseDown || isComboReached)
        {
            comboTimer -= Time.deltaTime / comboActiveTime;
            // While the button is held this branch is reached only in fire mode, so the warning
            // marks its last fifth: 0.4 s when comboActiveTime is 2.
            if (mouseDown && comboTimer <= 0.2f)
            {
                comboWarningObject?.SetActive(true);
            }
        }
        if (comboFillbarImage is not null)
        {
            comboFillbarImage.fillAmount = comboTimer;
        }
        if (comboTimer <= 0f)
        {
            comboTimer = 0f;
            playerTrailParticleSystem?.Play();
            comboParticleSystem?.Stop();
            isComboReached = false;
            isComboEnabled = false;
            comboObject?.SetActive(false);
            comboWarningObject?.SetActive(false);
            // The streak ends with the gauge: if the player still holds, an obstacle met before
            // the next smash kills without grace.
            destructInARow = 0;
        }
    }

    /// <summary>The ball breaks: its pieces are put together at the ball and blown apart.</summary>
    public void DestructPlayer()
    {
        for (int i = 0; i < destructRigidbodies.Length; i++)
        {
            var body = destructRigidbodies[i];
            body.transform.localPosition = desctructPlayerPositions[i];
            body.transform.localRotation = Quaternion.Identity;
            // Motion left over from an earlier death would otherwise add to the new blast.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.gameObject.SetActive(true);
        }
        playerTransform?.gameObject.SetActive(false);
        if (playerDestructedModel is null)
        {
            return;
        }
        if (playerTransform is not null)
        {
            playerDestructedModel.transform.position = playerTransform.position;
        }
        playerDestructedModel.SetActive(true);
        var from = playerDestructedModel.transform.position;
        // The blast is centred in the plane z = 0, whatever the depth of the ball.
        from.Z = 0f;
        foreach (var body in destructRigidbodies)
        {
            body.AddExplosionForce(5f, from, 10f, 0f, ForceMode.Impulse);
        }
    }

    /// <summary>After a rewarded video: the ball is whole again where it died and may go on.</summary>
    public void Revive()
    {
        foreach (var body in destructRigidbodies)
        {
            body.gameObject.SetActive(false);
        }
        playerDestructedModel?.SetActive(false);
        playerTransform?.gameObject.SetActive(true);
        // Die ended the press through MouseUp, so the ball rests until a new press starts Drop
        // again.
        isEnabled = true;
        GameController.Revive();
    }

    /// <summary>The smash sound: pitch 2 for the bottom ring down toward 1 at the top.</summary>
    public static void PlayDestructSound(float pitch)
    {
        var clip = instance?.audioSettings.destructClip;
        // The argument is the ring's index over the ring count: 0 gives 2, 0.75 gives 1.25.
        PlayClip(clip, 1f, PITCH_MAX + (PITCH_MIN - PITCH_MAX) * pitch);
    }

    public static void PlayBounceSound() => PlayClip(instance?.audioSettings.bounceClip, 1f, 1f);

    /// <summary>No vibration on the desktop.</summary>
    public void LongVibration()
    {
    }

    internal static void PlayClip(AudioClip? clip, float volume, float pitch)
    {
        // A missing ball or clip means silence, so callers need not check for either.
        if (clip is not null)
        {
            AudioController.Instance.PlaySound(clip, volume, pitch);
        }
    }
}
