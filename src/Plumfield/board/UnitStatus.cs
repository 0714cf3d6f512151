namespace Plumfield.Board;

/// <summary>Whether a unit level has been reached.</summary>
public enum UnitStatus
{
    unlocked = 0,
    locked = 1,
}
