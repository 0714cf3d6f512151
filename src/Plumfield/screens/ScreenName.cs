/*
 * Identifies panels for the navigation stack: a Screen component carries one value, and code
 * compares the current screen's value to decide how long a pop-up stays or when it closes.
 */
namespace Tallowick.UI;

/// <summary>One value per kind of panel on the board's canvases.</summary>
public enum ScreenName
{
    MainMenu = 0,
    Store = 1,
    Settings = 2,
    NewUnit = 3,
    MessagePanel = 4,
    DoubleCoin = 5,
    EarningOnStart = 6,
    MystryGiftBox = 7,
    StarterPack = 8,
    Shop = 9,
    WelcomeBack = 10,
    GiftBoxSuccess = 11,
    AutoLandFill = 12,
    Loader = 13,
    LandFillTUT = 14,
    LevelUp = 15,
    CoinsShop = 16,
    Achievements = 17,
    AchievementUnlocked = 18,
    RateUs = 19,
    VipMember = 20,
    ShowAdsTip = 21,
    Checkout = 22,
}
