namespace Plumfield;

/// <summary>The level points carried by one flying points effect.</summary>
public sealed class ScorePointsToAdd : Behaviour
{
    public int pointsToAdd;
}
