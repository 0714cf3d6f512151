/*
 * Checks how work from other threads gets back to the main thread. Workers post actions to
 * MainThread.Queue, where they wait until the host steps a frame or the test calls Drain, and then
 * run on the draining thread. BackgroundWork builds on this: it does the work elsewhere and
 * reports on the main thread, so a test has to keep stepping the host until the report arrives.
 * The queue belongs to one runtime and stops accepting work when that runtime ends.
 */
using Plumfield.Engine.Core;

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
        // Steps one frame first, so that after the clear the log holds only the frame under test.
        t.Host.StepFrames(1);
        recorder.log.Clear();
        var queue = MainThread.Queue;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var threads = new List<int>();
        // Each worker posts after the previous one, so the posting order is known.
        for (int i = 0; i < 20; i++)
        {
            // A for loop has one variable shared by its closures, so without this copy the actions
            // would all add 20 when they run later.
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
        // Posting only stores the work; the worker threads ran none of it.
        Assert.Empty(ran);
        Assert.Equal(20, queue.Pending);
        t.Host.StepFrames(1);
        Assert.Equal(Enumerable.Range(0, 20), ran);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
        // The frame has a single Update, so finding it last proves that the 20 items ran before
        // it.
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
            // The count includes the item that threw, but not the one "a" posted during the drain.
            Assert.Equal(3, queue.Drain());
            Assert.Equal(["a", "b"], order);
            Assert.Single(errors, e => e.Contains("broken work"));
            Assert.Equal(1, queue.Pending);
            // A frame drains the queue by itself, which is why the Drain afterwards finds nothing.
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
            // Keeps its own reference, because the queue is used again after its runtime has
            // ended.
            queue = MainThread.Queue;
            // Left waiting on purpose: Pending is 0 later, so ending the runtime also discards
            // work already queued.
            queue.Post(() => { });
        }
        bool ran = false;
        queue.Post(() => ran = true);
        Assert.Equal(0, queue.Pending);
        // Returns false because no work can arrive any more; the five seconds are only an upper
        // limit.
        Assert.False(queue.WaitForWork(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, queue.Drain());
        Assert.False(ran);
    }

    [Fact]
    public void Background_work_reports_its_result_or_failure_on_the_main_thread_and_file_writes_are_whole_or_absent()
    {
        using var t = new TestHost(nameof(Background_work_reports_its_result_or_failure_on_the_main_thread_and_file_writes_are_whole_or_absent));
        int mainThread = Environment.CurrentManagedThreadId;
        int workThread = -1, doneThread = -1, result = 0;
        string? error = null;
        BackgroundWork.Run(() =>
        {
            workThread = Environment.CurrentManagedThreadId;
            return 42;
        }, r =>
        {
            result = r;
            doneThread = Environment.CurrentManagedThreadId;
        });
        BackgroundWork.Run<int>(() => throw new IOException("disk gone"), _ => { }, e => error = e.Message);

        var file = Path.Combine(t.Dir, "cache", "promo.bin");
        var blocked = Path.Combine(t.Dir, "blocker", "x.bin");
        Directory.CreateDirectory(t.Dir);
        // A file takes the name the second write needs for its folder, so that write must fail.
        File.WriteAllText(Path.Combine(t.Dir, "blocker"), "a file where a folder should be");
        var reports = new List<string?>();
        // The callback receives null on success and a message on failure. The "cache" folder does
        // not exist yet, so the write has to create it.
        BackgroundWork.WriteFile(file, new byte[] { 1, 2, 3 }, reports.Add);
        BackgroundWork.WriteFile(blocked, () => new byte[] { 4 }, reports.Add);
        // Steps the host while waiting, since the callbacks are delivered on this thread; simply
        // blocking here would hold them up.
        Pump.Until(t.Host, () => result == 42 && error is not null && reports.Count == 2);

        Assert.NotEqual(mainThread, workThread);
        Assert.Equal(mainThread, doneThread);
        Assert.Equal("disk gone", error);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file));
        // Nothing but the finished file may be left in the folder, such as a partly written
        // temporary one.
        Assert.Equal(["promo.bin"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
        // The two writes may finish in either order, so the reports are searched rather than
        // compared by position.
        Assert.Contains(null, reports);
        Assert.Contains(reports, r => r is not null && r.StartsWith("Could not write " + blocked, StringComparison.Ordinal));
    }
}
