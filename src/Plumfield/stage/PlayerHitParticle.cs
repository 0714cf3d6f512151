/*
 * Plays a pooled particle effect and the hit sound each time OnHit is called. Awake builds the
 * pool from the template, and without a template only the sound plays. Listen ties the component
 * to the ball's onPlayerDestructPlatform event, whose handler hands the effects back to the pool.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Framework;

namespace Plumfield.Stage;

/// <summary>Little puffs where the bouncing ball touches the ring, with the hit sound.</summary>
public sealed class PlayerHitParticle : Behaviour
{
    public const string PoolName = "HitParticle";

    public PlayerController? playerController;
    public LevelController? levelController;
    public Transform? playerPosition;
    public StageAudioSettings audioSettings = new();
    public Prefab? hitParticleTemplate;
    public Vector3 particleOffset;
    public ObjectPool? pool;

    private bool _listening;

    protected override void Awake()
    {
        if (hitParticleTemplate is not null)
        {
            pool = new ObjectPool(PoolName, hitParticleTemplate, 5, true);
        }
    }

    protected override void OnEnable() => Listen(true);

    protected override void Start() => Listen(true);

    protected override void OnDisable() => Listen(false);

    /// <summary>
    /// The flag makes repeated calls harmless: OnEnable followed by Start subscribes once. A
    /// missing playerController leaves the flag unchanged, so Start can still subscribe if the ball
    /// was wired after OnEnable.
    /// </summary>
    private void Listen(bool on)
    {
        if (playerController is null || on == _listening)
        {
            return;
        }
        _listening = on;
        if (on)
        {
            playerController.onPlayerDestructPlatform += ReturnAll;
        }
        else
        {
            playerController.onPlayerDestructPlatform -= ReturnAll;
        }
    }

    private void ReturnAll(Platform platform) => pool?.ReturnAll();

    public void OnHit()
    {
        var effect = pool?.Take();
        if (effect is not null)
        {
            effect.SetActive(true);
            effect.transform.SetParent(levelController?.NextPlatform?.transform, true);
            // Set after the parenting, so this world position holds whichever ring, or none,
            // became the parent.
            effect.transform.position = (playerPosition?.position ?? Vector3.Zero) + particleOffset;
            effect.GetComponent<ParticleEmitter>()?.Play();
        }
        // Outside the null check, so the sound plays even when the pool yields no effect.
        PlayerController.PlayClip(audioSettings.playerHitClip, 0.5f, 1f);
    }
}
