using System.Numerics;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Screens;

/// <summary>The board's one-shot effects, and the flying level points that credit the level when they land.</summary>
public sealed class ParticleManager : Behaviour
{
    public const int SmallEffectAboveSlots = 16;
    public const float BoxOpenedLifetime = 1f;
    public const float NewLandLifetime = 3f;

    public static ParticleManager? instance;

    /// <summary>The flying points; its position tween ends at the level badge.</summary>
    public Prefab? levelPointsAddParticle;

    /// <summary>Where the flying points are placed (the template's own parent).</summary>
    public Transform? levelPointsParent;

    /// <summary>The flight's end: the level badge.</summary>
    public Transform? levelPointsTarget;

    public Prefab? boxOpenedParticle;
    public Prefab? boxOpenedParticle_Small;
    public Prefab? newLand;

    /// <summary>Where the one-shot effects are placed.</summary>
    public Transform? particleParentTransform;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The burst where a crate opened; a smaller one on a crowded grid.</summary>
    public void ShowBoxOpenedParticle(Vector3 position)
    {
        int slots = DataProvider.instance?.gameData.maxGridSlots ?? 0;
        var template = slots > SmallEffectAboveSlots ? boxOpenedParticle_Small : boxOpenedParticle;
        Spawn(template, position, BoxOpenedLifetime);
    }

    /// <summary>Level points flying from a position to the level badge; credited when they land.</summary>
    public void LevelIncShowParticle(Vector3 position, int inc)
    {
        if (levelPointsAddParticle is null)
        {
            return;
        }
        var go = Instantiate(levelPointsAddParticle, levelPointsParent);
        go.transform.localScale = Vector3.One;
        var flight = go.GetComponent<TweenPosition>();
        if (flight is not null)
        {
            flight.worldSpace = true;
            flight.from = position;
            if (levelPointsTarget is not null)
            {
                flight.to = levelPointsTarget.position;
            }
            flight.SetOnFinished(() => OnParticleEnd(go));
            flight.ResetToBeginning();
            flight.enabled = true;
        }
        go.transform.position = position;
        (go.GetComponent<ScorePointsToAdd>() ?? go.AddComponent<ScorePointsToAdd>()).pointsToAdd = inc;
        if (go.GetComponentInChildren<Text>() is { } label)
        {
            label.text = "+" + inc.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        go.SetActive(true);
        if (flight is null)
        {
            OnParticleEnd(go);
        }
    }

    /// <summary>The end of a points flight: the badge pulses and the points are added.</summary>
    public void OnParticleEnd(GameObject effect)
    {
        if (effect == null)
        {
            return;
        }
        effect.SetActive(false);
        if (LevelManager.instance is { } levels)
        {
            levels.AnimateLevelNo();
            levels.IncLevelValue(effect.GetComponent<ScorePointsToAdd>()?.pointsToAdd ?? 0);
        }
        Destroy(effect);
    }

    /// <summary>The sparkle where a new cell opened.</summary>
    public void ShowNewLandPartilecs(Vector3 position) => Spawn(newLand, position, NewLandLifetime);

    private void Spawn(Prefab? template, Vector3 position, float lifetime)
    {
        if (template is null)
        {
            return;
        }
        var go = Instantiate(template, particleParentTransform);
        go.transform.position = position;
        go.SetActive(true);
        Destroy(go, lifetime);
    }
}
