/*
 * Checks that the stage can be reached from the board through SceneLoader, by build index and by
 * scene name alike, and that the way home works even when the loader's object is destroyed
 * meanwhile.
 */
using Plumfield.Engine;

namespace Plumfield.Tests.Stage;

public class StageSlotTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stage_slot_loads_by_index_2_and_by_the_name_Game_from_the_board(bool byName)
    {
        using var g = new GameHost(nameof(The_stage_slot_loads_by_index_2_and_by_the_name_Game_from_the_board) + byName,
            Scenes.Register, Scenes.Board);
        g.Host.StepFrames(2);
        if (byName)
        {
            SceneLoader.Load(Scenes.StageName);
        }
        else
        {
            SceneLoader.Load(Scenes.Stage);
        }
        g.Host.StepSeconds(2f);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(Scenes.Stage, scene.buildIndex);
        Assert.Equal("Game", scene.name);
        Assert.NotNull(Camera.main);

        // Home again, with the loader's own object destroyed on the way.
        SceneManager.LoadScene(Scenes.Board);
        // The loader goes after the load is requested and before any frame runs, so the scene
        // change must not depend on that object.
        SceneLoader.DestroyLoader();
        g.Host.StepFrames(2);
        Assert.Equal(Scenes.Board, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find(SceneLoader.ObjectName));
    }
}
