namespace Plumfield;

/// <summary>The game's scenes by build index.</summary>
public static class Scenes
{
    public const int Board = 0;
    public const int Stage = 2;
    public const string StageName = "Game";

    public static void Register()
    {
        SceneManager.RegisterScene(Board, "Board", BoardScene.Build);
        // The stage's slot: until the stage scene is built here, the gallery's 3D page stands in for it.
        SceneManager.RegisterScene(Stage, StageName, GalleryScene.Build3DPage);
        GalleryScene.Register();
    }
}
