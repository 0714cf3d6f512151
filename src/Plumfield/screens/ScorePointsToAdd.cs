using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>The level points carried by one flying points effect.</summary>
public sealed class ScorePointsToAdd : Behaviour
{
    public int pointsToAdd;
}
