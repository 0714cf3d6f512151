using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Services;

/// <summary>The game a promotion advertises, as the configuration document names it.</summary>
public sealed class CrossPromoGame
{
    public string Name = "";

    /// <summary>Store identifier of the promoted game.</summary>
    public string Bundle = "";

    /// <summary>File name of its banner image on the server.</summary>
    public string ImageURL = "";

    public Texture2D? Image;
    public int index;

    /// <summary>Its identifier on the other mobile platform.</summary>
    public string appID = "";

    /// <summary>File name of its promotion video.</summary>
    public string videoName = "";

    public object? videoClip;
}
