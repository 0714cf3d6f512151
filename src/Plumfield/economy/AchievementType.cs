namespace Plumfield.Economy;

/// <summary>The player actions the achievements count; each has a lifetime counter.</summary>
public enum AchievementType
{
    UNLOCK = 0,
    REACH = 1,
    BUY = 2,
    MERGE = 3,
    TAP = 4,
    OPENCRATE = 5,
    OPENMYSTERY = 6,
}
