/*
 * Tests how the phone learns the host's clock. ClockOffsetFilter turns the four times of one
 * exchange into an offset, drops outliers and averages the rest, and is tested with plain numbers.
 * TimingComponent gathers such samples over "sync" messages and uses the result to stamp what it
 * sends. Its tests join a game with a scripted host first and then create the component through
 * Load, because the exchange needs a host to talk to.
 */
using Marquee.CinemaHost;
using Marquee.Components.Tests.Remote;
using Marquee.GameProtocol;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Timing;

public sealed class TimingTests
{
    /// <summary>
    /// Each row holds the offsets and the mean expected after filtering. In the first, the nine
    /// values kept add up to 9.12; in the third, 1, 5 and 9 all stay and give 5.
    /// </summary>
    public static TheoryData<float[], float> OffsetLists => new()
    {
        // 1.20 lies outside the band of the first pass; the second pass keeps the other nine.
        { [1.00f, 1.02f, 1.01f, 1.03f, 0.99f, 1.00f, 1.02f, 1.01f, 1.04f, 1.20f], 9.12f / 9f },
        // No spread between the quartiles: the pass would drop all, so all are kept.
        { [2f, 2f, 2f, 2f, 2f], 2f },
        // Fewer than four offsets are not filtered.
        { [1f, 5f, 9f], 5f },
        { [0.5f], 0.5f },
    };

    [Theory]
    [MemberData(nameof(OffsetLists))]
    public void Outlier_filter_then_average(float[] offsets, float expected)
    {
        List<float> kept = ClockOffsetFilter.RemoveOutliers(offsets);
        Assert.NotEmpty(kept);
        Assert.Equal(expected, ClockOffsetFilter.Average(kept), 4);
    }

    [Fact]
    public void First_filter_pass_removes_only_the_far_value()
    {
        float[] offsets = [1.00f, 1.02f, 1.01f, 1.03f, 0.99f, 1.00f, 1.02f, 1.01f, 1.04f, 1.20f];
        List<float> kept = ClockOffsetFilter.RemoveOutliers(offsets);
        // Compares as a sequence, so the values kept must also stay in their given order.
        Assert.Equal(offsets.Where(o => o != 1.20f), kept);
    }

    /// <summary>
    /// The arguments are phone send, host receive, host send and phone receive. The legs give 105.1
    /// - 10.0 = 95.1 and 105.2 - 10.3 = 94.9, whose mean is 95.0.
    /// </summary>
    [Fact]
    public void Sample_offset_is_the_mean_of_the_two_legs() =>
        Assert.Equal(95.0f, ClockOffsetFilter.Offset(10.0f, 105.1f, 105.2f, 10.3f), 3);

    private static TimingComponent Load()
    {
        TimingComponent? timing = null;
        HostDriven.LoadGameScene(_ => timing = new SceneObject("Timing").AddComponent<TimingComponent>());
        return timing!;
    }

    [Fact]
    public async Task Synchronises_with_a_host_whose_clock_runs_100_s_ahead_and_stamps_sends_with_host_time()
    {
        await using var game = await Marquee.Components.Tests.Smartfox.LiveGame.StartAsync();

        // This host answers on the phone's clock + 100 s.
        using var host = new ScriptedHost("5678", null, () => game.Clock.Seconds + 100.0) { HostCredential = Net.TestHostCredential.Secret };
        host.Start("127.0.0.1", game.Port, "Marquee");
        game.Until(() => host.IsReady, host.Client);
        game.Join("5678");
        game.Until(() => SmartfoxClient.HostUser?.Id == host.Me!.Id, host.Client);

        TimingComponent timing = Load();
        var offsets = new List<float>();
        var texts = new List<string>();
        timing.syncEvent.AddListener(offsets.Add);
        timing.syncStringEvent.AddListener(texts.Add);
        // The listeners are attached before this call, so the one result cannot be missed.
        timing.Synchronize();
        game.Until(() => offsets.Count > 0, host.Client);

        Assert.Equal(10, host.SyncReplies);
        Assert.Equal(10, timing.Samples.Count);
        // Both clocks share one source, so the true offset is 100; the margin covers delay between
        // the legs.
        Assert.InRange(offsets[0], 99.9f, 100.1f);
        Assert.Equal(offsets[0].ToString(System.Globalization.CultureInfo.CurrentCulture), texts[0]);
        Assert.Equal(0, timing.SyncTries);

        timing.SendKey("tap");
        timing.SendInt("beat", 3);
        game.Until(() => host.Batches.Any(b => b.Message.ContainsKey("tap")), host.Client);
        DataObject batch = host.Batches.Last(b => b.Message.ContainsKey("tap")).Message;
        float hostNow = (float)host.Now;
        // The host's time is read after the batch arrived, so the stamp may lie a little before it
        // but, apart from rounding, not after it.
        Assert.InRange(batch.GetFloat("tap"), hostNow - 0.2f, hostNow + 0.01f);
        float[] beat = batch.GetFloatArray("beat")!;
        Assert.Equal(3f, beat[0]);
        // SendInt puts its value first and the host time second; sent together with "tap", it
        // carries the same time.
        Assert.Equal(batch.GetFloat("tap"), beat[1], 3);
    }

    [Fact]
    public async Task A_host_that_never_answers_gives_two_retries_then_the_failure()
    {
        // The host listens for another key, so "sync" requests stay unanswered.
        await using var game = await HostDriven.JoinedAsync(new HostRoomOptions { SyncKey = "not-sync" });
        TimingComponent timing = Load();
        int failed = 0;
        timing.syncFailedEvent.AddListener(() => failed++);
        timing.Synchronize();

        var warnings = new List<float>();
        float failedAt = -1;
        float start = Time.Now;
        // At most 14 s in steps of 0.1 s, enough for three tries of 4 s each. Counting warnings
        // before and after each step dates them to within one step.
        for (int i = 0; i < 140 && failed == 0; i++)
        {
            int before = game.Logs.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Timeout after 4 seconds", StringComparison.Ordinal));
            game.Engine.Step(0.1f);
            int after = game.Logs.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Timeout after 4 seconds", StringComparison.Ordinal));
            if (after > before)
            {
                warnings.Add(Time.Now - start);
            }

            if (failed > 0)
            {
                failedAt = Time.Now - start;
            }
        }

        Assert.Equal(1, failed);
        // The timeouts at 4 s and 8 s warn and try again; the one at 12 s reports the failure
        // without a third warning.
        Assert.Equal(2, warnings.Count);
        Assert.InRange(warnings[0], 3.95f, 4.25f);
        Assert.InRange(warnings[1], 7.95f, 8.35f);
        Assert.InRange(failedAt, 11.95f, 12.45f);
        Assert.Contains(game.Logs, l => l.Level == LogLevel.Error && l.Text.EndsWith("Couldn't sync, failed after 3 retries.", StringComparison.Ordinal));
        Assert.Equal(0f, timing.SyncOffset);
    }

    [Fact]
    public async Task A_short_reply_is_padded_and_a_reply_from_another_sender_is_refused()
    {
        await using var game = await HostDriven.JoinedAsync(new HostRoomOptions { SyncKey = "not-sync" });
        TimingComponent timing = Load();

        HostDriven.HostSends(game, new DataObject().PutFloatArray("sync", [1f, 2f]));
        float[] sample = Assert.Single(timing.Samples);
        Assert.Equal(1f, sample[0]);
        Assert.Equal(2f, sample[1]);
        Assert.Equal(0f, sample[2]);
        // The missing third value becomes 0, and the last place takes the phone's own time on
        // receipt.
        Assert.Equal(TimingComponent.PhoneTime, sample[3], 2);

        var stranger = new Marquee.Components.Net.GameUser(SmartfoxClient.HostUser!.Id + 99, "Phone#2", false, false);
        // Called directly so that the sender can be chosen: the id differs from the host's, so
        // even a complete reply adds no sample.
        timing.OnObjectMessage(new DataObject().PutFloatArray("sync", [1f, 2f, 3f]), stranger);
        Assert.Single(timing.Samples);
    }
}
