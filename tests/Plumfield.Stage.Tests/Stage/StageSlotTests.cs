
/*
 * Loads the stage from the board through SceneLoader, once by name and once by index, then returns
 * to the board; each case runs on its own headless host.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Scene3D;
using Plumfield.Scenes;

namespace Plumfield.Tests.Stage;

public class StageSlotTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stage_slot_loads_by_index_2_and_by_the_name_Game_from_the_board(bool byName)
    {
        using var g = new GameHost(nameof(The_stage_slot_loads_by_index_2_and_by_the_name_Game_from_the_board) + byName,
            SceneList.Register, SceneList.Board);
        g.Host.StepFrames(2);
        if (byName)
        {
            SceneLoader.Load(SceneList.StageName);
        }
        else
        {
            SceneLoader.Load(SceneList.Stage);
        }
        g.Host.StepSeconds(2f);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(SceneList.Stage, scene.buildIndex);
        Assert.Equal("Game", scene.name);
        Assert.NotNull(Camera.main);

        // Home again, with the loader's own object destroyed on the way.
        SceneManager.LoadScene(SceneList.Board);
        // The loader goes after the board load is requested and before another frame is stepped,
        // so the return has to finish without it and the later Find has to come back null.
        SceneLoader.DestroyLoader();
        g.Host.StepFrames(2);
        Assert.Equal(SceneList.Board, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find(SceneLoader.ObjectName));
    }
}
