/*
 * Groups the inputs of one promotion download into a single object, storing them unchecked and
 * leaving them writable afterwards.
 */
namespace Plumfield.Services;

/// <summary>What one promotion download needs.</summary>
public sealed class Param
{
    public Param(CrossPromoGame game, int index, CrossPromoAdType crossPromoAdType, bool isConsistent)
    {
        this.game = game;
        this.index = index;
        this.crossPromoAdType = crossPromoAdType;
        this.isConsistent = isConsistent;
    }

    public CrossPromoGame game;
    /// <summary>
    /// Held separately from game.index; nothing here keeps the two equal.
    /// </summary>
    public int index;
    public CrossPromoAdType crossPromoAdType;
    public bool isConsistent;
}
