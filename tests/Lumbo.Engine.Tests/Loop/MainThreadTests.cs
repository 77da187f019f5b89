/*
 * Checks that work posted from any thread or through the synchronization context runs on the loop
 * thread, inside a frame and in posting order. The tests post first, confirm that nothing has run,
 * then step the loop and look at what ran and when.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class MainThreadTests : WorldTest
{
    [Fact]
    public void Completions_from_other_threads_run_on_the_loop_thread_in_posting_order()
    {
        var ran = new List<(int Value, int Thread)>();
        using var posted = new CountdownEvent(1);
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // A for loop shares one variable between its closures, so each needs its own copy;
                // otherwise they would read i after it had moved on.
                var v = i;
                MainThread.Post(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }

            posted.Signal();
        });
        worker.Start();
        // The timeout makes a stuck worker fail the test instead of hanging it.
        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        worker.Join();
        Assert.Empty(ran); // nothing runs until the next frame

        GameLoop.Step(Frame);
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
    }

    [Fact]
    public void What_a_completion_posts_waits_for_the_next_frame()
    {
        var ran = new List<int>();
        MainThread.Post(() =>
        {
            ran.Add(Time.FrameCount);
            MainThread.Post(() => ran.Add(Time.FrameCount));
        });
        GameLoop.RunFrames(2);
        // The inner post is made while frame 1 is running its completions and must wait for frame
        // 2, so work that keeps posting itself cannot hold up a frame.
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public async Task Awaits_on_the_context_resume_inside_a_frame()
    {
        var context = MainThread.Context;
        var resumedInFrame = -1;
        var tcs = new TaskCompletionSource();
        context.Post(_ => { resumedInFrame = Time.FrameCount; tcs.SetResult(); }, null);
        await Task.Run(() => { });
        // Still the starting value: the await gave other threads time to run, yet the callback
        // waits for a step.
        Assert.Equal(-1, resumedInFrame);
        GameLoop.Step(Frame);
        await tcs.Task;
        Assert.Equal(1, resumedInFrame);
    }

    [Fact]
    public void Completions_posted_to_a_discarded_world_never_run()
    {
        var ran = false;
        MainThread.Post(() => ran = true);
        // Pending completions belong to the world they were posted in, so the reset drops them.
        World.Reset();
        GameLoop.Step(Frame);
        Assert.False(ran);
    }
}
