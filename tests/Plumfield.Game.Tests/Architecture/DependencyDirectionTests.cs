using System.Reflection;
using Plumfield.Board;
using Plumfield.Engine.Core;

namespace Plumfield.Tests.Architecture;

/// <summary>
/// Holds the code to the direction written in docs/architecture.md: the engine knows nothing of the game, and
/// inside the game a folder refers only to folders below it, but for the known references listed here. A new
/// upward reference fails until it is turned into an event or listed with its reason; a listed one that is gone
/// fails until it is struck off, so the list only shrinks.
/// </summary>
public sealed class DependencyDirectionTests
{
    /// <summary>The game's folders, lowest first.</summary>
    internal static readonly string[] Layers =
    {
        "art",        // pictures, models, sounds and the widget kit, drawn in code; they know no rules
        "analytics",  // attribution and analytics events
        "ads",        // the ad facade, its clients and the simulated network with its adverts
        "services",   // the services library: configuration, ad waterfalls, cross promotion, consent, log view
        "board",      // the board's data and rules: cells, crates, units, merges, the save's assets
        "economy",    // coins, the player level, the store, boosters, gifts, offers, achievements
        "stage",      // the tower-ball mini-game's rules
        "screens",    // panels, messages, the tutorial, music and sound effects
        "scenes",     // the scenes' object trees: where everything above is created and wired
        "simulation", // the scripted player that plays whole scenes
        "(root)",     // the program and its command line
    };

    /// <summary>Upward references the game's call structure still needs, each with its reason.</summary>
    internal static readonly (string From, string To, string Reason)[] Known =
    {
        ("board", "screens", "units and crates play sounds, particles and screens through the managers' instance "
            + "(SFXManager, ParticleManager, GUIManager, NewUnitMessage) where the game's calls are made, and read the "
            + "tutorial's flags from TutorialManager, their owner"),
        ("board", "stage", "the board's stage gate asks the stage's progress (UnitManager -> GameController.CurrentStackLevel)"),
        ("economy", "screens", "the managers open their screens, pop-ups and sounds through GUIManager, SFXManager and "
            + "Script_AchievementUnlocked, and read the tutorial's flags from TutorialManager"),
        ("stage", "screens", "the stage's share button uses the game's sharing component (SocialSharing), which shows the message box"),
        ("services", "economy", "the services library's game switches hear the shop's removal of adverts (TKGame -> ShopManager.AllAdsRemoved)"),
    };

    private static readonly Assembly Game = typeof(GameData).Assembly;

    internal static string? FolderOf(Type type)
    {
        string ns = type.Namespace ?? "";
        if (ns == "Plumfield")
        {
            return "(root)";
        }
        if (ns == "Tallowick.UI")
        {
            // The in-house library's UI namespace spans two folders: its service components are TK-named.
            return type.Name.StartsWith("TK", StringComparison.Ordinal) ? "services" : "screens";
        }
        if (ns.StartsWith("Plumfield.", StringComparison.Ordinal))
        {
            string folder = ns["Plumfield.".Length..].ToLowerInvariant();
            int dot = folder.IndexOf('.');
            return dot < 0 ? folder : folder[..dot];
        }
        return null;
    }

    [Fact]
    public void TheEngineKnowsNothingOfTheGame()
    {
        var engine = typeof(GameObject).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name == Game.GetName().Name);
    }

    [Fact]
    public void EveryGameFolderHasItsPlaceInTheLayers()
    {
        var folders = Game.GetTypes().Select(FolderOf).OfType<string>().Distinct().ToList();
        Assert.Empty(folders.Except(Layers));
    }

    [Fact]
    public void TheMeasureSeesReferencesInSignaturesAndBodies()
    {
        var found = FolderDependencies.Measure(Game, FolderOf);
        // The board scene builds the board (bodies), and the economy's store works on the board's cells (signatures).
        Assert.True(found.ContainsKey(("scenes", "board")));
        Assert.True(found.ContainsKey(("economy", "board")));
    }

    [Fact]
    public void NoFolderReachesAboveItselfBeyondTheKnownList()
    {
        var found = FolderDependencies.Measure(Game, FolderOf);
        int Rank(string folder) => Array.IndexOf(Layers, folder);
        var upward = found.Keys.Where(k => Rank(k.From) < Rank(k.To)).ToHashSet();
        var known = Known.Select(k => (k.From, k.To)).ToHashSet();

        var unexpected = upward.Except(known)
            .Select(k => $"{k.From} -> {k.To}: {string.Join(", ", found[k].Take(5))}")
            .ToList();
        var gone = known.Except(upward).Select(k => $"{k.From} -> {k.To}").ToList();

        Assert.True(unexpected.Count == 0, "Upward references not in the known list:\n" + string.Join("\n", unexpected));
        Assert.True(gone.Count == 0, "Known upward references that no longer occur (strike them off):\n" + string.Join("\n", gone));
    }
}
