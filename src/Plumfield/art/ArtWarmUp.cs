using Plumfield.Art;
using Plumfield.Engine.Core;

namespace Plumfield.Art;

/// <summary>
/// Paints the first screen's pictures and synthesises the sounds on worker threads while the window opens,
/// so the board's first frame does not wait for them. Anything not ready when asked for is simply painted
/// (or awaited) where it is needed; a failure here only logs. A kept picture is only opened here: its
/// pixels are read when it is first drawn, so pictures of screens not shown yet hold no pixels.
/// </summary>
public static class ArtWarmUp
{
    private static readonly Func<object>[][] Batches =
    [
        [GameSounds.MusicClips],
        [GameSounds.SoundClips, GameSounds.CoinPop, BoardArt.Backdrop, BoardArt.Coin, BoardArt.BoardFrame, BoardArt.CellTile,
            BoardArt.DestinationMarker, BoardArt.HighlightMarker, BoardArt.Rays, UnitEffectsArt.InfoCard],
        [() => BoardArt.Crate(0), () => BoardArt.Crate(1), () => BoardArt.Crate(2), () => BoardArt.Crate(3), () => BoardArt.Crate(4),
            CrateArt.ButtonDisk, CrateArt.Clock, CrateArt.HintHand, CrateArt.TitleRibbon, CrateArt.Glow, CrateArt.MaxStar,
            CrateArt.VideoMark, SettingsArt.BarFill, SettingsArt.BadgeStar, SettingsArt.PointStar, SettingsArt.Gear,
            () => UnitArt.Board(0), () => UnitArt.Board(1)],
    ];

    /// <summary>Starts the work; returns at once.</summary>
    public static Task Begin() => Task.WhenAll(Batches.Select(batch => Task.Run(() =>
    {
        try
        {
            foreach (var make in batch)
            {
                make();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"Preparing the art ahead failed; it is painted when needed: {e.Message}");
        }
    })));
}
