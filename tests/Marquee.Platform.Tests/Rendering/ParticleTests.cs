/*
 * Checks particle emission, lifetime and looping, and trail trimming, by stepping an engine with
 * fixed 0.1 s frames and counting what is alive. Components are created without being handed the
 * engine, yet stepping it drives them, so the engine field must exist before a test builds its
 * objects. xUnit makes a new instance of the class for each test, which gives each one a fresh
 * engine.
 */
using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering;

public class ParticleTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Bursts_and_rate_over_time_emit_the_expected_counts()
    {
        ParticleSystem ps = Make();
        ps.RateOverTime = 10f;
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 });
        ps.Bursts.Add(new ParticleBurst { Time = 0.5f, Count = 3 });
        _engine.StepFrames(4, 0.1f);
        Assert.Equal(5 + 4, ps.ParticleCount);
        _engine.StepFrames(2, 0.1f);
        // After 0.6 s the rate has given 10 * 0.6 = 6 particles and the burst at 0.5 s has added
        // its 3.
        Assert.Equal(5 + 3 + 6, ps.ParticleCount);
    }

    [Fact]
    public void Lifetime_removes_particles_and_a_non_looping_system_stops_after_its_duration()
    {
        ParticleSystem ps = Make();
        ps.Looping = false;
        ps.Duration = 1f;
        ps.StartLifetime = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 7 });
        _engine.StepFrames(3, 0.1f);
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Now at 0.7 s: the burst has outlived its 0.5 s, but the system's own 1 s has not run
        // out.
        _engine.StepFrames(4, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        _engine.StepFrames(5, 0.1f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Looping_repeats_bursts_each_cycle_and_stop_emit_clear_work()
    {
        ParticleSystem ps = Make();
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.StartLifetime = 10f;
        ps.Bursts.Add(new ParticleBurst { Time = 0.2f, Count = 2 });
        // 2.5 s covers the bursts at 0.2, 1.2 and 2.2 s, so 3 * 2 = 6.
        _engine.StepFrames(25, 0.1f);
        Assert.Equal(6, ps.ParticleCount);

        ps.Stop();
        _engine.StepFrames(10, 0.1f);
        Assert.Equal(6, ps.ParticleCount);
        ps.Emit(3);
        Assert.Equal(9, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.MaxParticles = 4;
        ps.Emit(10);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Trails_keep_only_recent_points()
    {
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            _engine.Step(0.1f);
        }

        // Points 0.1 s apart within 0.3 s make four, or three if rounding drops the one right at
        // the limit.
        Assert.InRange(trail.PositionCount, 3, 4);
        Assert.Equal(9f, trail.GetPosition(trail.PositionCount - 1).X);
    }

    /// <summary>
    /// The 100 s lifetime outlasts these runs, so counts show pure emission unless a test shortens
    /// it.
    /// </summary>
    private static ParticleSystem Make()
    {
        ParticleSystem ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        return ps;
    }
}
