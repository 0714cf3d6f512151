namespace Plumfield.Economy;

/// <summary>One authored player level.</summary>
public sealed class PlayerLevel
{
    /// <summary>The number shown to the player; gates compare it.</summary>
    public int levelNo = 1;

    /// <summary>Base number of level points that fill this level.</summary>
    public int MaxRange = 10;
}
