/*
 * Reads the board's authored records from JSON, rejects those that break the game's rules and
 * links the rest together. LoadBoard reads three files through Load, passes them all to Check, and
 * only then writes the unit count and the shared references, so a failed check leaves nothing half
 * wired. LoadLayout reads the grid tiers through the same Load but checks them itself, because
 * their limits depend on the container's size. Unreadable files, malformed JSON and broken rules
 * surface as DataAssetException with the file's path in the message.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.Json;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>The board's authored records, wired to each other.</summary>
public sealed class BoardData
{
    /// <summary>
    /// Keeps the lists it is given without copying them, so they stay the same objects that the
    /// slot records refer to.
    /// </summary>
    public BoardData(GameData gameData, List<SlotData> slots, List<Unit> units)
    {
        this.gameData = gameData;
        this.slots = slots;
        this.units = units;
    }

    public GameData gameData { get; }

    public List<SlotData> slots { get; }

    public List<Unit> units { get; }
}

/// <summary>A data file that is missing or does not hold what the game needs.</summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>Loads the authored data assets from the data folder next to the executable.</summary>
public static class DataAssets
{
    public const string GameDataFile = "gamedata.json";
    public const string SlotsFile = "slots.json";
    public const string UnitsFile = "units.json";

    /// <summary>
    /// Strict on content, lenient on form: comments and trailing commas pass, but an unknown member
    /// name or an enum written as a number raises JsonException, so a misspelt field stops the load
    /// instead of silently keeping its default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    public static string Folder => Path.Combine(Application.contentPath, "data");

    /// <summary>Reads one data file as <typeparamref name="T"/>; fails with the file's name and the reason.</summary>
    public static T Load<T>(string fileName) where T : class
    {
        string path = Path.Combine(Folder, fileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder arrives here too, since both exceptions derive from
            // IOException.
            throw new DataAssetException($"Data file {path} could not be read: {e.Message}", e);
        }
        try
        {
            // Only the JSON literal null reaches the "is empty" message; a file with no text at
            // all raises JsonException and is reported as malformed.
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new DataAssetException($"Data file {path} is empty");
        }
        catch (JsonException e)
        {
            throw new DataAssetException($"Data file {path} is malformed: {e.Message}", e);
        }
    }

    /// <summary>Loads the state record, the 40 slot records and the unit catalogue, checks and wires them.</summary>
    public static BoardData LoadBoard()
    {
        var gameData = Load<GameData>(GameDataFile);
        var slots = Load<List<SlotData>>(SlotsFile);
        var units = Load<List<Unit>>(UnitsFile);
        // Has to come before the wiring, whose loops dereference each record and rely on Check
        // having refused null ones.
        Check(gameData, slots, units);
        gameData.unitCount = units.Count;
        foreach (var unit in units)
        {
            unit.gameData = gameData;
        }
        foreach (var slot in slots)
        {
            // Every slot gets the same catalogue list and state record, so a change made through
            // one is seen by all.
            slot.catalogue = units;
            slot.gameData = gameData;
        }
        return new BoardData(gameData, slots, units);
    }

    /// <summary>
    /// Loads the grid's tiers and checks them: at least one tier, each with a column count of 1 or more and
    /// positive sizes whose picture fits its cell, ascending counts up to every cell, and each tier's block
    /// of cells inside a container of <paramref name="container"/> canvas units.
    /// </summary>
    public static GridLayoutData LoadLayout(System.Numerics.Vector2 container)
    {
        var layout = Load<GridLayoutData>(GridLayoutData.File);
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        // The attribute tells the compiler that code after a call is unreachable, which is why the
        // tiers list and each tier can be used without further null tests.
        [DoesNotReturn]
        static void Bad(string reason) => Fail(GridLayoutData.File, reason);

        // Written as negated ranges so that NaN, which fails every comparison, is refused as well.
        if (!(layout.spacingX >= 0f && layout.spacingX < container.X) || !(layout.spacingY >= 0f && layout.spacingY < container.Y))
        {
            Bad("spacingX and spacingY must be 0 or more and less than the board");
        }
        if (layout.tiers is null || layout.tiers.Count == 0)
        {
            Bad("no tiers");
        }
        int previous = 0;
        foreach (var t in layout.tiers)
        {
            if (t is null)
            {
                Bad($"the tier after the one for {N(previous)} cells is null");
            }
            string which = $"the tier for {N(t.validChildCount)} cells";
            // Starting from 0 makes the first count at least 1, and equal counts are refused.
            // CustomGridLayout takes the first tier that is large enough, so a tier listed after a
            // larger one would never be chosen.
            if (t.validChildCount <= previous)
            {
                Bad($"{which}: tiers need cell counts of 1 or more in ascending order");
            }
            previous = t.validChildCount;
            if (t.constraintCount < 1)
            {
                Bad($"{which}: constraintCount must be 1 or more");
            }
            if (!(t.cell > 0f && t.cell < container.X) || !(t.item > 0f && t.item <= t.cell))
            {
                Bad($"{which}: cell must be positive and smaller than the board, item positive and at most the cell");
            }
            int across = Math.Min(t.constraintCount, t.validChildCount);
            // Division rounded up: 10 cells in 4 columns give (10 + 3) / 4 = 3 rows, while 3 cells
            // in 4 columns are 3 across and 1 down.
            int down = (t.validChildCount + t.constraintCount - 1) / t.constraintCount;
            // With fixed rows the two roles swap: 10 cells in 4 rows are 3 across and 4 down.
            if (t.constraint == GridLayoutGroup.Constraint.FixedRowCount)
            {
                (across, down) = ((t.validChildCount + t.constraintCount - 1) / t.constraintCount, Math.Min(t.constraintCount, t.validChildCount));
            }
            // Spacing counts only between cells: 4 cells of 100 with a spacing of 10 take 430.
            float width = across * t.cell + (across - 1) * layout.spacingX;
            float height = down * t.cell + (down - 1) * layout.spacingY;
            // Half a canvas unit of tolerance lets a block that fills the board pass despite float
            // rounding.
            if (width > container.X + 0.5f || height > container.Y + 0.5f)
            {
                Bad($"{which}: its {N(width)} x {N(height)} block does not fit the board's {N(container.X)} x {N(container.Y)}");
            }
        }
        // Counts ascend, so the last one is the largest; without this check a full grid could find
        // no tier.
        if (previous < GameData.MaxGridSlotsLimit)
        {
            Bad($"the last tier must hold all {GameData.MaxGridSlotsLimit.ToString(CultureInfo.InvariantCulture)} cells");
        }
        return layout;
    }

    /// <summary>
    /// Stops at the first broken rule and changes none of the records. Units are checked first
    /// because the crate level and slot rules take their limits from the number of units.
    /// </summary>
    private static void Check(GameData gameData, List<SlotData> slots, List<Unit> units)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

        if (string.IsNullOrWhiteSpace(gameData.name))
        {
            Fail(GameDataFile, "the state record has no name");
        }
        if (units.Count < 2)
        {
            Fail(UnitsFile, "the catalogue needs at least two units");
        }
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u is null)
            {
                Fail(UnitsFile, $"unit at position {N(i)} is null");
            }
            // Ids must equal list positions, because other code indexes by them: a merge in
            // DragableUnit takes units[old + 1] as the next unit.
            if (u.id != i)
            {
                Fail(UnitsFile, $"unit at position {N(i)} has id {N(u.id)}");
            }
            if (string.IsNullOrWhiteSpace(u.name))
            {
                Fail(UnitsFile, $"unit {N(i)} has no name");
            }
            if (!(u.rewardTime > 0f) || !(u.rewardMoney >= 0f) || !(u._price > 0f))
            {
                Fail(UnitsFile, $"unit {N(i)} needs a positive cycle time and price and a reward of 0 or more");
            }
        }
        // With 5 units the count may be 1 to 4. The minimum of two units checked above keeps this
        // range from being empty.
        if (gameData.boxLevelCount < 1 || gameData.boxLevelCount > units.Count - 1)
        {
            Fail(GameDataFile, $"boxLevelCount must be 1 to {N(units.Count - 1)} (a crate level needs the unit above it)");
        }
        // Levels count from zero, so a boxLevelCount of 3 allows 0, 1 and 2.
        if (gameData._currentBoxLevel < 0 || gameData._currentBoxLevel >= gameData.boxLevelCount)
        {
            Fail(GameDataFile, "_currentBoxLevel is not a crate level");
        }
        if (gameData._maxGridSlots < 1 || gameData._maxGridSlots > GameData.MaxGridSlotsLimit)
        {
            Fail(GameDataFile, $"_maxGridSlots must be 1 to {N(GameData.MaxGridSlotsLimit)}");
        }
        if (slots.Count != GameData.MaxGridSlotsLimit)
        {
            Fail(SlotsFile, $"the grid needs {N(GameData.MaxGridSlotsLimit)} slot records, found {N(slots.Count)}");
        }
        // Seeded with the state record's name, so no slot can share it. The comparison is ordinal,
        // so names that differ only in case count as different.
        var names = new HashSet<string>(StringComparer.Ordinal) { gameData.name };
        foreach (var s in slots)
        {
            if (s is null)
            {
                Fail(SlotsFile, "a slot record is null");
            }
            // Add both tests and records the name, returning false when it is already in the set.
            if (string.IsNullOrWhiteSpace(s.name) || !names.Add(s.name))
            {
                Fail(SlotsFile, $"slot record name \"{s.name}\" is empty or not unique");
            }
            // -1 stands for no unit and is accepted here; the next check refuses it for a slot
            // that starts with a unit.
            if (s.TUT_UID < -1 || s.TUT_UID >= units.Count)
            {
                Fail(SlotsFile, $"{s.name}: TUT_UID {N(s.TUT_UID)} is not a unit id");
            }
            if (s.TUT_Type == SlotType.Unit && s.TUT_UID < 0)
            {
                Fail(SlotsFile, $"{s.name}: a starting unit needs a TUT_UID");
            }
        }
    }

    [DoesNotReturn]
    private static void Fail(string file, string reason) => throw new DataAssetException($"Data file {Path.Combine(Folder, file)}: {reason}");
}
