/*
 * Pins down when an observable value notifies its handlers and what they receive. Each test hooks
 * up a handler that records or counts, assigns a run of values and compares the record, so the
 * order of the assignments is part of the test. The value works on its own here, without an engine
 * host.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Core;

public class ObservableTests
{
    [Fact]
    public void Raises_only_on_a_real_change()
    {
        var value = new Observable<int>(3);
        var seen = new List<int>();
        value.Changed += seen.Add;
        value.Value = 3;
        value.Value = 4;
        value.Value = 4;
        value.Value = 3;
        Assert.Equal(new[] { 4, 3 }, seen);
        Assert.Equal(3, value.Value);
    }

    [Fact]
    public void Doubles_compare_by_value_and_nan_equals_nan()
    {
        var value = new Observable<double>(double.NaN);
        int raised = 0;
        value.Changed += _ => raised++;
        value.Value = double.NaN;
        // 0.1 + 0.2 is 0.30000000000000004 as a double, so 0.3 counts as a change after it. The
        // two raises are NaN to that sum and that sum to 0.3.
        value.Value = 0.1 + 0.2;
        value.Value = 0.1 + 0.2;
        value.Value = 0.3;
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Bind_calls_now_and_on_changes_until_disposed()
    {
        var value = new Observable<string>("a");
        var seen = new List<string>();
        var subscription = value.Bind(seen.Add);
        value.Value = "b";
        subscription.Dispose();
        subscription.Dispose();
        value.Value = "c";
        Assert.Equal(new[] { "a", "b" }, seen);
    }

    [Fact]
    public void A_handler_that_sets_the_value_leaves_later_handlers_with_the_newest_value_once()
    {
        var value = new Observable<int>(0);
        var later = new List<int>();
        // Setting -5 makes this handler set 0 while the first notification is still running. The
        // nested round gives 0 to the later handler, and the outer round must not then hand it the
        // stale -5.
        value.Changed += v =>
        {
            if (v < 0)
            {
                value.Value = 0;
            }
        };
        value.Changed += later.Add;
        value.Value = -5;
        Assert.Equal(0, value.Value);
        Assert.Equal(new[] { 0 }, later);
    }

    [Fact]
    public void A_custom_comparer_decides_what_counts_as_a_change()
    {
        var value = new Observable<string>("Coins", StringComparer.OrdinalIgnoreCase);
        int raised = 0;
        value.Changed += _ => raised++;
        value.Value = "COINS";
        Assert.Equal(0, raised);
        Assert.Equal("Coins", value.Value);
    }
}
