using System.Text.Json.Serialization;
using Plumfield.Engine.Audio;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>The stage's authored settings: tuning values, the revive rule and the sound settings.</summary>
public sealed class StageSettings
{
    public ProjectData projectData = new();

    public StageAdsSettings adsSettings = new();

    public StageAudioSettings audioSettings = new();
}

/// <summary>The stage's advert rules.</summary>
public sealed class StageAdsSettings
{
    /// <summary>Smallest score of a run that may be revived with a rewarded video.</summary>
    public int minReviveScore = 5;
}

/// <summary>The stage's sounds and the length of a short vibration.</summary>
public sealed class StageAudioSettings
{
    /// <summary>Milliseconds of a short vibration; 0 turns the vibration bookkeeping off.</summary>
    public int shortVibration = 20;

    [JsonIgnore]
    public AudioClip? destructClip;

    [JsonIgnore]
    public AudioClip? bounceClip;

    [JsonIgnore]
    public AudioClip? playerHitClip;

    [JsonIgnore]
    public AudioClip? gameOverClip;

    [JsonIgnore]
    public AudioClip? winClip;

    [JsonIgnore]
    public AudioClip[] musicClips = Array.Empty<AudioClip>();
}
