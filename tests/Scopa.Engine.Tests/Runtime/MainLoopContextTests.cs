/*
 * Checks that work started elsewhere comes back to the thread that runs the frames. An await
 * inside a component hook, and an action posted from another thread, both wait until the host
 * advances a frame.
 */
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;

namespace Scopa.Engine.Tests;

public class MainLoopContextTests
{
    private sealed class AwaitsInStart : Component
    {
        /// <summary>
        /// The option keeps SetResult from running the rest of Start inline on the thread that
        /// completes the source.
        /// </summary>
        public TaskCompletionSource<string> Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int ResumedOnThread = -1;
        public long ResumedInFrame = -1;
        public string? Result;
        protected internal override async void Start()
        {
            Result = await Source.Task;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInFrame = Time.FrameCount;
            Node.Name = "resumed"; // touching the tree is safe here
        }
    }

    [Fact]
    public async Task AwaitInAHookResumesOnTheMainLoop()
    {
        var host = new HeadlessHost();
        var c = new Node("n", host.Root).AddComponent<AwaitsInStart>();
        // Start runs in this frame and stops at its await, so the result set next has something to
        // resume.
        host.AdvanceFrames(1);
        await Task.Run(() => c.Source.SetResult("ok"));
        Assert.Null(c.Result); // not yet: it waits for the loop
        // Read after the await above, because the test itself may have resumed on a different
        // thread.
        int mainThread = Environment.CurrentManagedThreadId; // the thread that runs the frames
        Assert.True(host.AdvanceUntil(() => c.Result is not null, 1));
        Assert.Equal(mainThread, c.ResumedOnThread);
        Assert.Equal("resumed", c.Node.Name);
    }

    [Fact]
    public async Task PostedWorkRunsAtTheNextFrameAndErrorsDoNotStopTheLoop()
    {
        var host = new HeadlessHost();
        var ran = new List<string>();
        // Queued first, so the later action running proves that the failure did not drop the rest
        // of the queue.
        host.Post(() => throw new InvalidOperationException("bad"));
        await Task.Run(() => host.Post(() => ran.Add("from another thread")));
        Assert.Empty(ran);
        var callers = SynchronizationContext.Current;
        host.AdvanceFrames(1);
        Assert.Equal(new[] { "from another thread" }, ran);
        Assert.Same(callers, SynchronizationContext.Current); // the frame put the caller's context back
    }
}
