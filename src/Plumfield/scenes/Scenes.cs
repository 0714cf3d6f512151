using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Gallery;

namespace Plumfield.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class SceneList
{
    public const int Board = 0;
    public const int Stage = 2;
    public const string StageName = "Game";

    /// <summary>The game's scenes, build index and name.</summary>
    public static readonly IReadOnlyList<(int index, string name)> All = new[] { (Board, "Board"), (Stage, StageName) };

    /// <summary>Registers the game's scenes on these services (and the engine's gallery).</summary>
    public static void Register(GameServices services)
    {
        SceneManager.RegisterScene(Board, "Board", () => BuildBoard(services));
        SceneManager.RegisterScene(Stage, StageName, () => BuildStage(services));
        GalleryScene.Register();
    }

    /// <summary>The board scene, after the services that outlive scenes (created by the first game scene).</summary>
    public static void BuildBoard(GameServices services)
    {
        services.Ensure();
        BoardScene.Build(services);
    }

    /// <summary>The stage scene, after the services that outlive scenes.</summary>
    public static void BuildStage(GameServices services)
    {
        services.Ensure();
        StageScene.Build();
    }

    /// <summary>The build index of a scene given by name (any case) or by index; null when there is none.</summary>
    public static int? Find(string nameOrIndex)
    {
        foreach (var (index, name) in All)
        {
            if (string.Equals(name, nameOrIndex, StringComparison.OrdinalIgnoreCase)
                || nameOrIndex == index.ToString(CultureInfo.InvariantCulture))
            {
                return index;
            }
        }
        return null;
    }

    /// <summary>"0 Board, 2 Game".</summary>
    public static string Listing => string.Join(", ", All.Select(static s => s.index.ToString(CultureInfo.InvariantCulture) + " " + s.name));
}
