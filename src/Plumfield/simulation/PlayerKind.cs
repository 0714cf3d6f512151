namespace Plumfield.Simulation;

/// <summary>How willingly the scripted player watches rewarded videos.</summary>
public enum PlayerKind
{
    Always,
    Sometimes,
    Never,
}

public static class PlayerKinds
{
    /// <summary>The option's words: always, sometimes, never.</summary>
    public static string Word(this PlayerKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>Chance that a player of this kind takes an offered rewarded video.</summary>
    public static float VideoChance(this PlayerKind kind) => kind switch
    {
        PlayerKind.Always => 1f,
        PlayerKind.Sometimes => 0.35f,
        _ => 0f,
    };

    /// <summary>The kinds an option names: one, or all three for "all"; null when the word is none of them.</summary>
    public static PlayerKind[]? Parse(string? word) => word?.ToLowerInvariant() switch
    {
        "always" => new[] { PlayerKind.Always },
        "sometimes" => new[] { PlayerKind.Sometimes },
        "never" => new[] { PlayerKind.Never },
        "all" => new[] { PlayerKind.Always, PlayerKind.Sometimes, PlayerKind.Never },
        _ => null,
    };
}
