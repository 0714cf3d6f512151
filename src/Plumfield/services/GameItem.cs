/*
 * Holds one catalogue row as public fields, most of them text, with a few switches, two textures
 * and a rank. The long constructor copies text values into the fields and converts only the
 * promotion switch, checking nothing else. The remaining fields keep their defaults until other
 * code writes them.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Services;

/// <summary>One listed game of the publisher, as a catalogue would describe it.</summary>
internal sealed class GameItem : Component
{
    public string id = "";
    public string gameName = "";
    public string gameBundle = "";
    public string platform = "";
    public bool showCrossPromo;
    public string crossPromoGameID = "";
    public string crossPromoGameName = "";
    public string crossPromoGameBundle = "";
    public string crossPromoGameIOSID = "";
    public string crossPromoImageName = "";
    public string crossPromoGameOwnership = "";
    public string crossPromoGamePlatform = "";
    public string orientation = "";
    public string crossPromoAdType = "";
    public bool isConsistent;
    public bool updatedToLatestCrossPromo;
    public Texture2D? icon;
    public Texture2D? promoBanner;
    public string promoBannerImageName = "";
    public int gameRank;
    public bool isTopGame;

    /// <summary>
    /// Declared because the other constructor suppresses the implicit one; without it an item could
    /// not be created empty and filled field by field.
    /// </summary>
    public GameItem()
    {
    }

    /// <summary>
    /// Takes fourteen strings in a row, so two swapped arguments still compile; keep callers in
    /// this exact order. Consistency, update state, textures, banner image name and rank are left
    /// untouched here.
    /// </summary>
    public GameItem(string p_id, string p_gameName, string p_gameBundle, string p_platform, string p_showCrossPromo,
        string p_crossPromoGameID, string p_crossPromoGameName, string p_crossPromoGameBundle, string p_crossPromoGameIOSID,
        string p_crossPromoImageName, string p_crossPromoGameOwnership, string p_crossPromoGamePlatform, string p_orientation,
        string p_crossPromoAdType)
    {
        id = p_id;
        gameName = p_gameName;
        gameBundle = p_gameBundle;
        platform = p_platform;
        // Only the exact text "1" turns the promotion on; "0", "true", " 1" and null all give
        // false.
        showCrossPromo = p_showCrossPromo == "1";
        crossPromoGameID = p_crossPromoGameID;
        crossPromoGameName = p_crossPromoGameName;
        crossPromoGameBundle = p_crossPromoGameBundle;
        crossPromoGameIOSID = p_crossPromoGameIOSID;
        crossPromoImageName = p_crossPromoImageName;
        crossPromoGameOwnership = p_crossPromoGameOwnership;
        crossPromoGamePlatform = p_crossPromoGamePlatform;
        orientation = p_orientation;
        crossPromoAdType = p_crossPromoAdType;
    }
}
