namespace Plumfield.Economy;

/// <summary>Three achievement steps on one counter, claimed in order.</summary>
public sealed class AchievementSet
{
    public string name = "";

    /// <summary>The counter of the set; informative.</summary>
    public AchievementType TYPE;

    /// <summary>The steps in order; the third is the last.</summary>
    public List<Achievement> ACHIEVEMENTS = new();

    /// <summary>Index of the first unclaimed step; the number of steps when all are claimed.</summary>
    public int CURRENTACHIEVEMENTINDEX
    {
        get
        {
            for (int i = 0; i < ACHIEVEMENTS.Count; i++)
            {
                if (!ACHIEVEMENTS[i].isACHIEVED)
                {
                    return i;
                }
            }
            return ACHIEVEMENTS.Count;
        }
    }

    public bool isACHIEVEMENTSETCOMPLETE => ACHIEVEMENTS.TrueForAll(static a => a.isACHIEVED);
}
