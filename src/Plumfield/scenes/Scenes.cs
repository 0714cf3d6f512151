namespace Plumfield;

/// <summary>The game's scenes by build index.</summary>
public static class Scenes
{
    public const int Board = 0;
    public const int Stage = 2;

    public static void Register()
    {
        SceneManager.RegisterScene(Board, "Board", BoardScene.Build);
        GalleryScene.Register();
    }
}
