using Plumfield.Simulation;
using Plumfield.Tests.Play;

namespace Plumfield.Tests.Simulation;

/// <summary>The simulator's coarse board frame earns and spawns as the game's own 1/60 s frame does.</summary>
public class FrameStepTests
{
    private static (double coins, int items) Play(string name, float frameTime)
    {
        using var rig = new UnitsRig(name, () =>
        {
            for (int i = 0; i < 6; i++)
            {
                UnitsRig.SeedUnit(i, i * 2);
            }
        }, openCells: 12);
        rig.State.playerCoins = 0;
        rig.Host.StepSeconds(600f, frameTime);
        return (rig.State.playerCoins, rig.Grid.slots.Count(static s => s.item is not null));
    }

    [Fact]
    public void Ten_minutes_at_the_simulation_step_earn_the_coins_and_crates_of_ten_minutes_at_sixty_frames()
    {
        var fine = Play(nameof(Ten_minutes_at_the_simulation_step_earn_the_coins_and_crates_of_ten_minutes_at_sixty_frames), 1f / 60f);
        var coarse = Play(nameof(Ten_minutes_at_the_simulation_step_earn_the_coins_and_crates_of_ten_minutes_at_sixty_frames) + "2", new SimulationSettings().frameTime);
        Assert.True(fine.coins > 1000);
        Assert.InRange(coarse.coins / fine.coins, 0.99, 1.01);
        // The six free cells fill with crates (which open by themselves) at the same pace.
        Assert.Equal(12, fine.items);
        Assert.Equal(fine.items, coarse.items);
    }
}
