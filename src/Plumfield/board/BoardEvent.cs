namespace Plumfield.Board;

/// <summary>What the player does on the board that the awards and the store follow.</summary>
public enum BoardEvent
{
    CrateOpened,
    MysteryCrateOpened,
    CrateButtonTapped,
    UnitsMerged,
    UnitUnlocked,

    /// <summary>A new unit is far enough above the crate level that the store has something new.</summary>
    StoreChanged,
}
