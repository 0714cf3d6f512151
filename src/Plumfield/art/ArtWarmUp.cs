using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>
/// Paints the first screen's pictures and synthesises the sounds on worker threads while the window opens,
/// so the board's first frame does not wait for them; the pictures the first moves need (markers, cards,
/// later crates, the first units) follow once the first frame is shown, after a collection of the start's
/// garbage, so a first start's painting does not pile up in memory. Anything not ready when asked for is
/// simply painted (or awaited) where it is needed; a failure here only logs. A kept picture is only opened
/// here: its pixels are read when it is first drawn, so pictures of screens not shown yet hold no pixels.
/// </summary>
public static class ArtWarmUp
{
    private static readonly Func<object>[][] FirstScreen =
    [
        [GameSounds.MusicClips],
        [GameSounds.SoundClips, GameSounds.CoinPop, BoardArt.Backdrop, BoardArt.Coin, BoardArt.BoardFrame, BoardArt.CellTile],
        [() => BoardArt.Crate(0), CrateArt.ButtonDisk, CrateArt.Clock, CrateArt.HintHand, SettingsArt.BarFill, SettingsArt.BadgeStar],
    ];

    private static readonly Func<object>[] SoonAfter =
    [
        BoardArt.DestinationMarker, BoardArt.HighlightMarker, () => UnitArt.Board(0), () => UnitArt.Board(1), UnitEffectsArt.InfoCard,
        () => BoardArt.Crate(1), () => BoardArt.Crate(2), () => BoardArt.Crate(3), () => BoardArt.Crate(4), BoardArt.Rays,
        CrateArt.TitleRibbon, CrateArt.Glow, CrateArt.MaxStar, CrateArt.VideoMark, SettingsArt.PointStar, SettingsArt.Gear,
    ];

    private static Task _firstScreen = Task.CompletedTask;
    private static int _soonAfterStarted;

    /// <summary>Starts the first screen's work; returns at once.</summary>
    public static Task Begin()
    {
        _soonAfterStarted = 0;
        _firstScreen = Task.WhenAll(FirstScreen.Select(batch => Task.Run(() => Make(batch))));
        return _firstScreen;
    }

    /// <summary>
    /// Called once the first frame is shown: the rest follows on a worker once the first screen's work is
    /// done. Returns that work (the tests wait for it).
    /// </summary>
    public static Task FirstFrameShown()
    {
        if (Interlocked.Exchange(ref _soonAfterStarted, 1) != 0)
        {
            return Task.CompletedTask;
        }
        return _firstScreen.ContinueWith(static _ =>
        {
            // The start's garbage (painters' buffers, pixels of pictures not shown, the synthesiser's working
            // buffers) goes before more is painted, so what follows reuses its memory instead of adding to it.
            Painter.ReleaseBuffers();
            ArtCache.ReleaseUndrawn();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            Make(SoonAfter);
            Painter.ReleaseBuffers();
            ArtCache.ReleaseUndrawn();
            // The start is over: the collector hands back the memory it kept free for it (about half of what it
            // had committed), which it would otherwise hold for the whole run.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Make(Func<object>[] batch)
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
    }
}
