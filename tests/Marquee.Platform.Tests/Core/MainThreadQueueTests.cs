using Marquee.Platform.Core;

namespace Marquee.Platform.Tests.Core;

/// <summary>Answers of announced work land in the next stepped frame, however late the other thread finishes (within the bound).</summary>
public sealed class MainThreadQueueTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_stepped_frame_waits_for_an_announced_answer_and_runs_it(int workMilliseconds)
    {
        var engine = new Engine(new ManualClock());
        PendingWork work = MainThreadQueue.Shared.BeginWork();
        int ranInFrame = 0;
        _ = Task.Run(async () =>
        {
            await Task.Delay(workMilliseconds);
            MainThreadQueue.Shared.Complete(work, () => ranInFrame = engine.FrameCount);
        });

        engine.Step();
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void Work_slower_than_the_bound_is_waited_for_once_and_then_arrives_when_it_arrives()
    {
        var engine = new Engine(new ManualClock());
        TimeSpan old = Engine.ManualSettleBound;
        Engine.ManualSettleBound = TimeSpan.FromMilliseconds(20);
        try
        {
            PendingWork work = MainThreadQueue.Shared.BeginWork();
            var release = new ManualResetEventSlim();
            bool ran = false;
            _ = Task.Run(() =>
            {
                release.Wait();
                MainThreadQueue.Shared.Complete(work, () => ran = true);
            });

            var watch = System.Diagnostics.Stopwatch.StartNew();
            engine.StepFrames(20);
            Assert.InRange(watch.ElapsedMilliseconds, 15, 1000);
            Assert.False(ran);

            release.Set();
            var late = System.Diagnostics.Stopwatch.StartNew();
            while (!ran && late.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(1);
                engine.Step();
            }

            Assert.True(ran);
        }
        finally
        {
            Engine.ManualSettleBound = old;
        }
    }
}
