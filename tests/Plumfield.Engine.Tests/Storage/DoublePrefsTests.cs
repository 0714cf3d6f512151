/*
 * Saves a double and a float, reopens the store and reads each through both getters, to show which
 * digits survive.
 */
using Plumfield.Engine.Storage;

namespace Plumfield.Engine.Tests.Storage;

public sealed class DoublePrefsTests
{
    private const string Key = "coins";

    [Fact]
    public void A_double_keeps_every_bit_through_the_save_and_a_saved_float_reads_as_it_was()
    {
        using var dir = new TempDataDir(nameof(A_double_keeps_every_bit_through_the_save_and_a_saved_float_reads_as_it_was));
        PlayerPrefs.Attach(dir.Path);
        // Floats at 2^24 cannot hold a half, so this is already 16777216 when passed in. Likewise
        // 1e9 + 1 fits a double but reads as 1e9 through GetFloat.
        PlayerPrefs.SetFloat("old", 16777216.5f);
        PlayerPrefs.SetDouble(Key, 1e9 + 1);
        PlayerPrefs.Detach();

        PlayerPrefs.Attach(dir.Path);
        Assert.Equal(1_000_000_001d, PlayerPrefs.GetDouble(Key));
        Assert.Equal(1e9f, PlayerPrefs.GetFloat(Key));
        Assert.Equal((double)16777216.5f, PlayerPrefs.GetDouble("old"));
        Assert.Equal(16777216.5f, PlayerPrefs.GetFloat("old"));
        // Writing the same value again changes nothing.
        PlayerPrefs.Save();
        PlayerPrefs.SetDouble(Key, 1e9 + 1);
        Assert.Equal(0, PlayerPrefs.DirtyCount);
        PlayerPrefs.Detach();
    }
}
