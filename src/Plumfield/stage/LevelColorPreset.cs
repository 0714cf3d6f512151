using System.Text.Json.Serialization;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>The colours of one run of the tower: rings from top to bottom and the background.</summary>
public sealed class LevelColorPreset
{
    public string name = "";

    /// <summary>The top ring; rings between top and bottom are blended.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color startColor = Color.white;

    /// <summary>The bottom ring.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color endColor = Color.white;

    /// <summary>Bottom of the background gradient and the camera's clear colour.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color cameraStartColor = Color.white;

    /// <summary>Top of the background gradient.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color cameraEndColor = Color.white;
}
