using System.Text.Json.Serialization;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>A kind of ring: its name, how many segments it has and the template it is built from.</summary>
public sealed class LevelPlatformType
{
    public string name = "";

    public int elementsAmount;

    /// <summary>The ring's object template; its parts are the segments. Given by the stage scene.</summary>
    [JsonIgnore]
    public Prefab? ringTemplate;
}
