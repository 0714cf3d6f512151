/*
 * Kills a separate process while it plays on the board, then reads the save it left behind to see
 * whether any unit was lost or doubled. All rounds share one folder and follow the same order:
 * start the probe, wait for its signal, kill it, wait for its exit, read the file. Units are
 * compared by worth and not by number, because a merge turns two into one.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Plumfield.Engine.Tests.Storage;

namespace Plumfield.Tests.Save;

/// <summary>The real board in a second process, killed at random moments while it merges, moves and swaps units.</summary>
[Collection("Board killed in another process")]
public sealed class BoardKillTests
{
    private const string Probe = "Plumfield.BoardProbe.dll";

    // The probe's seed: four chicks and two mice, worth 8 chicks; merges, moves and swaps keep the sum.
    private const int SeedTotal = 8;

    [Fact]
    public void A_board_killed_during_drags_and_merges_never_loses_a_unit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "board-kill-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // The fixed seed repeats the same delays on each run, though where the kill lands
            // still depends on process timing.
            var random = new System.Random(14);
            int midDrag = 0;
            for (int round = 0; round < 12; round++)
            {
                using (var probe = new ProbeProcess(Probe, ["merge", dir, round.ToString(CultureInfo.InvariantCulture), "40"]))
                {
                    // Half the rounds die at a random moment after start-up, half just after a drag began.
                    probe.WaitFor("ready");
                    if (round % 2 == 0)
                    {
                        Thread.Sleep(random.Next(0, 150));
                    }
                    else
                    {
                        int drag = random.Next(1, 8);
                        // The condition does the reading, so the body stays empty: drag numbers
                        // are taken until the chosen one, 1 to 7, arrives. A pause of 0 to 14 ms
                        // then spreads the kills over the drag and what follows it.
                        while (int.Parse(probe.WaitFor("drag"), CultureInfo.InvariantCulture) < drag)
                        {
                        }
                        Thread.Sleep(random.Next(0, 15));
                        midDrag++;
                    }
                    probe.Process.Kill();
                    // Kill only requests the end. Reading before the process is gone could race
                    // with its last write.
                    probe.WaitForExit();
                }

                var board = StoredBoard(dir);
                // A unit of id n is worth 2 to the power n chicks, so the seed gives 4 * 1 + 2 * 2
                // = 8. Merging two of id 0 swaps 1 + 1 for 2 and keeps the sum, while a
                // half-written move or merge would change it.
                Assert.True(SeedTotal == board.Sum(static u => 1 << u.id),
                    $"round {round}: the save holds {string.Join(", ", board.Select(static u => $"cell {u.cell}: {u.id}"))}");
            }
            Assert.True(midDrag >= 6);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                // A folder that cannot be deleted is left behind, so that cleanup does not mask
                // the test's own result.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Every cell record of the save that holds a unit, read through its own connection.
    private static List<(int cell, int id)> StoredBoard(string dir)
    {
        var values = new Dictionary<string, long>();
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dir, "save.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString()))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM prefs WHERE key LIKE 'slot%' AND type = 1";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                values[r.GetString(0)] = r.GetInt64(1);
            }
        }
        var units = new List<(int, int)>();
        for (int cell = 0; cell < 40; cell++)
        {
            string name = "SlotData_" + cell.ToString("00", CultureInfo.InvariantCulture);
            // A missing type record reads as 0 and counts as an empty cell. A cell marked as
            // holding a unit but with no id fails at once, as that is a half-written record.
            if (values.GetValueOrDefault("slotType" + name) == 1)
            {
                Assert.True(values.TryGetValue("slotUnitID" + name, out long id), $"cell {cell} holds a unit but names none");
                units.Add((cell, (int)id));
            }
        }
        return units;
    }
}
