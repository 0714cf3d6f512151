using System.Text.Json.Serialization;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>One level of the tower: its ring kind and one row of segment bytes per ring, ring 0 at the bottom.</summary>
public sealed class Level
{
    /// <summary>One ring's segments, in the order of the ring's parts: 0 normal, 1 obstacle.</summary>
    public sealed class LevelBytes
    {
        [JsonConverter(typeof(SegmentBytesConverter))]
        public byte[] data = Array.Empty<byte>();
    }

    /// <summary>Index into the database's ring kinds.</summary>
    public int levelPlatformTypeID;

    public LevelBytes[] levelPlatformsData = Array.Empty<LevelBytes>();

    /// <summary>Resolved from the id when the database starts.</summary>
    [JsonIgnore]
    public LevelPlatformType? levelPlatformType;

    /// <summary>Drawn again each time the level is fetched.</summary>
    [JsonIgnore]
    public LevelColorPreset? levelColorPreset;
}
