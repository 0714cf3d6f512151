using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Ads;

/// <summary>What an advert of the simulated network shows: one of the game's own features, with its own art.</summary>
public sealed class AdCreative
{
    private readonly Func<Texture2D> _icon;
    private readonly Func<Texture2D> _image;

    public AdCreative(string headline, string body, string callToAction, double starRating, Color accent, Func<Texture2D> icon, Func<Texture2D> image)
    {
        this.headline = headline;
        this.body = body;
        this.callToAction = callToAction;
        this.starRating = starRating;
        this.accent = accent;
        _icon = icon;
        _image = image;
    }

    public string headline { get; }

    public string body { get; }

    public string callToAction { get; }

    public string advertiser => "Plumfield";

    public string price => "FREE";

    public string store => "Plumfield";

    public double starRating { get; }

    /// <summary>The colour of the advert's call to action and frame.</summary>
    public Color accent { get; }

    /// <summary>
    /// Runs the function on each read and keeps no result here, so whether two reads give the same
    /// texture is up to that function.
    /// </summary>
    public Texture2D icon => _icon();

    /// <summary>
    /// Medium rectangles and the full-screen advert show this, banners show icon. For MERGE TO
    /// EVOLVE it is UnitArt.Icon(12) where icon is UnitArt.Icon(6).
    /// </summary>
    public Texture2D image => _image();

    /// <summary>The adverts the network serves, in turn.</summary>
    public static IReadOnlyList<AdCreative> All { get; } = new[]
    {
        new AdCreative("DOUBLE YOUR INCOME", "Watch one video and every animal on your farm pays twice as much for a while.",
            "EARN MORE", 4.5, Color.Hex("#F5A623"), () => UnitArt.Icon(4), BoardArt.Coin),
        new AdCreative("MYSTERY CRATES", "Purple presents hide a surprise animal. Open one and meet someone rare!",
            "OPEN ONE", 4.8, Color.Hex("#8E6CE0"), () => UnitArt.Icon(2),
            () => BoardArt.Present("mystery", Color.Hex("#8E6CE0"), Color.Hex("#FFD54A"), BoardArt.PresentMark.Question)),
        new AdCreative("TOWER BALL", "Smash through the spinning tower, ring by ring, to unlock the higher animals.",
            "PLAY NOW", 4.6, Color.Hex("#2E86DE"), () => UnitArt.Icon(9), AdArt.TowerBall),
        new AdCreative("MERGE TO EVOLVE", "Drop two equal animals on each other and a brand-new friend hops out.",
            "MERGE", 4.7, Color.Hex("#4CB860"), () => UnitArt.Icon(6), () => UnitArt.Icon(12)),
        new AdCreative("A GIFT EVERY HOUR", "Come back every hour: a free gift crate is waiting on your board.",
            "COLLECT", 4.4, Color.Hex("#EF5D6F"), () => UnitArt.Icon(1),
            () => BoardArt.Present("gift", Color.Hex("#EF5D6F"), Color.Hex("#FFF2C4"), BoardArt.PresentMark.Star)),
    };
}
