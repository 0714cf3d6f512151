using System.Text.Json.Serialization;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Economy;

/// <summary>One step of an achievement set: a target on one counter and its reward in seconds of income.</summary>
public sealed class Achievement
{
    public const string KeyPrefix = "isAchievement";
    public const string AchievedSuffix = "Achieved";
    public const string ReportedSuffix = "Reported";

    /// <summary>The asset's name; part of the two saved keys of the step.</summary>
    public string name = "";

    /// <summary>Names the step's list row.</summary>
    public float ID;

    public AchievementType TYPE;

    public string NAME = "";

    public string DESCRIPTION = "";

    /// <summary>Counter value at which the step is complete.</summary>
    public float TARGET;

    /// <summary>Seconds of the board's income paid when the step is claimed.</summary>
    public float REWARD;

    /// <summary>The reward was claimed.</summary>
    [JsonIgnore]
    public bool isACHIEVED
    {
        get => PlayerPrefs.GetInt(AchievedKey, 0) == 1;
        set => PlayerPrefs.SetInt(AchievedKey, value ? 1 : 0);
    }

    /// <summary>The pop-up was shown.</summary>
    [JsonIgnore]
    public bool isREPORTED
    {
        get => PlayerPrefs.GetInt(ReportedKey, 0) == 1;
        set => PlayerPrefs.SetInt(ReportedKey, value ? 1 : 0);
    }

    [JsonIgnore]
    public string AchievedKey => _achievedKey ??= KeyPrefix + name + AchievedSuffix;

    [JsonIgnore]
    public string ReportedKey => _reportedKey ??= KeyPrefix + name + ReportedSuffix;

    private string? _achievedKey;
    private string? _reportedKey;
}
