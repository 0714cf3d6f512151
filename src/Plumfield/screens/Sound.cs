namespace Plumfield.Screens;

/// <summary>The board's sound effects by number.</summary>
public enum Sound
{
    Merge = 0,
    MystryBoxAnimation = 1,
    MystryBoxItem = 2,
    BoxTap = 3,
    BoxButtonTap = 4,
    ItemPurchased = 5,
    LevelUp = 6,
    NewItem = 7,
    ButtonTap = 8,
    LevelPointsAdd = 9,
}
