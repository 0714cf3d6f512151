using System.Globalization;
using System.Text.Json.Serialization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// The saved record of one grid cell. Every property reads and writes the preference store under its key
/// literal followed by <see cref="name"/>. A record never written shows the authored starting layout; reading
/// a valid record never writes it.
/// </summary>
public sealed class SlotData
{
    public string name = "";

    /// <summary>Id of the unit this cell holds in the starting layout; -1 for none.</summary>
    public int TUT_UID = -1;

    /// <summary>Kind of this cell in the starting layout.</summary>
    public SlotType TUT_Type;

    [JsonIgnore]
    public SlotType _type;

    [JsonIgnore]
    public BoxType _boxType;

    /// <summary>The unit catalogue (index = id); set when the data is loaded.</summary>
    [JsonIgnore]
    public IReadOnlyList<Unit>? catalogue;

    /// <summary>The state whose crate level is the default box level; set when the data is loaded.</summary>
    [JsonIgnore]
    public GameData? gameData;

    [JsonIgnore]
    public SlotType type
    {
        get
        {
            string key = Key("slotType");
            if (!PlayerPrefs.HasKey(key))
            {
                _type = TUT_Type;
                return _type;
            }
            _type = PlayerPrefs.GetInt(key, 0) switch
            {
                0 => SlotType.Empty,
                1 => SlotType.Unit,
                _ => SlotType.Box,
            };
            return _type;
        }
        set
        {
            _type = value;
            PlayerPrefs.SetInt(Key("slotType"), value switch
            {
                SlotType.Unit => 1,
                SlotType.Box => 2,
                _ => 0,
            });
        }
    }

    /// <summary>
    /// The unit of the cell, or of the unit a unit crate holds. A stored id outside the catalogue is
    /// dropped with one error line, and a cell whose content depends on it becomes empty.
    /// </summary>
    [JsonIgnore]
    public Unit? unit
    {
        get
        {
            var units = Units;
            if (units is null)
            {
                return null;
            }
            string key = Key("slotUnitID");
            if (PlayerPrefs.HasKey(key))
            {
                int id = PlayerPrefs.GetInt(key, -1);
                if (id >= 0 && id < units.Count)
                {
                    return units[id];
                }
                DropUnknownUnit(key, id);
                return null;
            }
            if (TUT_UID >= 0 && type == SlotType.Unit && TUT_UID < units.Count)
            {
                return units[TUT_UID];
            }
            return null;
        }
        set
        {
            string key = Key("slotUnitID");
            if (value is null)
            {
                PlayerPrefs.DeleteKey(key);
            }
            else
            {
                PlayerPrefs.SetInt(key, value.id);
            }
        }
    }

    [JsonIgnore]
    public BoxType boxType
    {
        get
        {
            string key = Key("slotBox");
            if (!PlayerPrefs.HasKey(key))
            {
                _boxType = BoxType.Normal;
                return _boxType;
            }
            _boxType = PlayerPrefs.GetString(key, "") switch
            {
                "Normal" => BoxType.Normal,
                "Mystry" => BoxType.Mystry,
                "FreeVideo" => BoxType.FreeVideo,
                "UnitSpawner" => BoxType.UnitSpawner,
                _ => BoxType.Gift,
            };
            return _boxType;
        }
        set
        {
            _boxType = value;
            PlayerPrefs.SetString(Key("slotBox"), value switch
            {
                BoxType.Normal => "Normal",
                BoxType.Mystry => "Mystry",
                BoxType.FreeVideo => "FreeVideo",
                BoxType.UnitSpawner => "UnitSpawner",
                _ => "Gift",
            });
        }
    }

    /// <summary>Level of a normal crate; absent reads the current crate level, out of range the nearest level.</summary>
    [JsonIgnore]
    public int boxLevel
    {
        get
        {
            var data = State;
            string key = Key("boxLevel");
            if (!PlayerPrefs.HasKey(key))
            {
                return data?.currentBoxLevel ?? 0;
            }
            int level = PlayerPrefs.GetInt(key, 0);
            int max = (data?.boxLevelCount ?? int.MaxValue) - 1;
            if (level >= 0 && level <= max)
            {
                return level;
            }
            int fixedLevel = Math.Clamp(level, 0, Math.Max(max, 0));
            Debug.LogError($"Saved crate level {level.ToString(CultureInfo.InvariantCulture)} under \"{key}\" is out of range; using {fixedLevel.ToString(CultureInfo.InvariantCulture)}");
            PlayerPrefs.SetInt(key, fixedLevel);
            return fixedLevel;
        }
        set => PlayerPrefs.SetInt(Key("boxLevel"), value);
    }

    /// <summary>Empties the record; the box level is kept.</summary>
    public void Reset()
    {
        type = SlotType.Empty;
        unit = null;
        boxType = BoxType.Normal;
    }

    /// <summary>True when the record holds a unit or a crate that carries a unit.</summary>
    internal bool ContentNeedsUnit()
    {
        var t = type;
        return t == SlotType.Unit || (t == SlotType.Box && boxType is BoxType.UnitSpawner or BoxType.FreeVideo);
    }

    public override string ToString() => name;

    private IReadOnlyList<Unit>? Units => catalogue ?? UnitManager.instance?.units;

    private GameData? State => gameData ?? DataProvider.instance?.gameData;

    private readonly AssetKeys _keys = new();

    private string Key(string literal) => _keys.For(literal, name);

    private void DropUnknownUnit(string key, int id)
    {
        PlayerPrefs.DeleteKey(key);
        bool empties = ContentNeedsUnit();
        if (empties)
        {
            type = SlotType.Empty;
        }
        Debug.LogError($"Saved unit id {id.ToString(CultureInfo.InvariantCulture)} under \"{key}\" names no unit; "
            + (empties ? "the cell is left empty" : "the id is dropped"));
    }
}
