namespace Plumfield;

/// <summary>The player's level: points collected, level-ups that open cells.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public PlayerLevel[] playerLevels = { new() };

    protected override void Awake()
    {
        instance = this;
        BoardSeams.PlayerLevelNumber = () => currentLevel.levelNo;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public int currentLevelIndex
    {
        get => DataProvider.instance?.gameData.currentPlayerLevelIndex ?? 0;
        set
        {
            if (DataProvider.instance is { } p)
            {
                p.gameData.currentPlayerLevelIndex = value;
            }
        }
    }

    public PlayerLevel currentLevel => playerLevels[Math.Clamp(currentLevelIndex, 0, playerLevels.Length - 1)];

    /// <summary>Adds level points; the level rules arrive with the player level.</summary>
    public void IncLevelValue(int inc)
    {
    }

    public void AnimateLevelNo()
    {
    }
}
