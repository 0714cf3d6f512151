using System.Numerics;

namespace Plumfield;

/// <summary>The board's one-shot effects.</summary>
public sealed class ParticleManager : Behaviour
{
    public static ParticleManager? instance;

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

    /// <summary>The burst where a crate opened.</summary>
    public void ShowBoxOpenedParticle(Vector3 position)
    {
    }

    /// <summary>Level points flying from a position to the level badge; credited when they land.</summary>
    public void LevelIncShowParticle(Vector3 position, int inc)
    {
        if (inc > 0)
        {
            LevelManager.instance?.IncLevelValue(inc);
        }
    }

    public void ShowNewLandPartilecs(Vector3 position)
    {
    }
}
