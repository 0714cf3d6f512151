namespace Plumfield.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();

        protected override void Update() => log.Add("update");
    }

    [Fact]
    public void Work_from_many_threads_runs_on_the_main_thread_in_posting_order_before_update()
    {
        using var t = new TestHost(nameof(Work_from_many_threads_runs_on_the_main_thread_in_posting_order_before_update));
        var recorder = new GameObject("r").AddComponent<Recorder>();
        t.Host.StepFrames(1);
        recorder.log.Clear();
        var queue = MainThread.Queue;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var threads = new List<int>();
        // Each worker posts after the previous one, so the posting order is known.
        for (int i = 0; i < 20; i++)
        {
            int n = i;
            var worker = new Thread(() => queue.Post(() =>
            {
                ran.Add(n);
                threads.Add(Environment.CurrentManagedThreadId);
                recorder.log.Add("work");
            }));
            worker.Start();
            worker.Join();
        }
        Assert.Empty(ran);
        Assert.Equal(20, queue.Pending);
        t.Host.StepFrames(1);
        Assert.Equal(Enumerable.Range(0, 20), ran);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
        Assert.Equal("update", recorder.log[^1]);
        Assert.Equal(20, recorder.log.Count(s => s == "work"));
    }

    [Fact]
    public void Work_posted_while_draining_waits_a_frame_and_a_throwing_item_does_not_stop_the_rest()
    {
        using var t = new TestHost(nameof(Work_posted_while_draining_waits_a_frame_and_a_throwing_item_does_not_stop_the_rest));
        var queue = MainThread.Queue;
        var order = new List<string>();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        Debug.MessageLogged += OnLog;
        try
        {
            queue.Post(() =>
            {
                order.Add("a");
                queue.Post(() => order.Add("posted by a"));
            });
            queue.Post(() => throw new InvalidOperationException("broken work"));
            queue.Post(() => order.Add("b"));
            Assert.Equal(3, queue.Drain());
            Assert.Equal(["a", "b"], order);
            Assert.Single(errors, e => e.Contains("broken work"));
            Assert.Equal(1, queue.Pending);
            t.Host.StepFrames(1);
            Assert.Equal(["a", "b", "posted by a"], order);
            Assert.Equal(0, queue.Drain());
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void After_its_runtime_ends_the_queue_drops_late_work_and_stops_waiting()
    {
        MainThreadQueue queue;
        using (var t = new TestHost(nameof(After_its_runtime_ends_the_queue_drops_late_work_and_stops_waiting)))
        {
            queue = MainThread.Queue;
            queue.Post(() => { });
        }
        bool ran = false;
        queue.Post(() => ran = true);
        Assert.Equal(0, queue.Pending);
        Assert.False(queue.WaitForWork(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, queue.Drain());
        Assert.False(ran);
    }
}
