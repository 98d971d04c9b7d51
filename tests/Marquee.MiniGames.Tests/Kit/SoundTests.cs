/*
 * Checks how the sound manager borrows audio sources from a pool and gives them back. Playing a
 * sound moves a source into ActiveSources; it returns to InactiveSources when the clip's time is
 * up, when its kind is muted or when it is reclaimed by sound. Both components sit on one scene
 * object, and the tests read the pool's two lists after each action.
 */
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Audio;

namespace Marquee.MiniGames.Tests.Kit;

public class SoundTests
{
    /// <summary>
    /// At 1000 samples per second the sample count is the length in milliseconds, so 0.5 seconds
    /// gives 500 samples.
    /// </summary>
    private static Sound Clip(string name, float seconds) => new(name) { Audio = AudioClip.Create(name, (int)(seconds * 1000), 1, 1000) };

    private static (SoundManager Manager, SoundPool Pool) Manager()
    {
        var o = new SceneObject("Sounds");
        SoundPool pool = o.AddComponent<SoundPool>();
        SoundManager manager = o.AddComponent<SoundManager>();
        // The manager gets its pool by hand here, so this has to happen before the first sound is
        // played.
        manager.soundPool = pool;
        return (manager, pool);
    }

    [Fact]
    public void One_shots_go_back_to_the_pool_after_their_length_in_scaled_time_and_are_handed_out_last_in_first_out()
    {
        using var world = new TestWorld();
        (SoundManager manager, SoundPool pool) = Manager();
        Sound shortSound = Clip("short", 0.5f);
        manager.PlaySound(shortSound);
        manager.PlaySound(Clip("long", 1f), 1.2f, 0.5f);
        Assert.Equal((2, 0), (pool.ActiveSources.Count, pool.InactiveSources.Count));
        Assert.Equal((1.2f, 0.5f), (pool.ActiveSources[1].Pitch, pool.ActiveSources[1].Volume));

        Time.TimeScale = 0.5f;
        // 44 steps of 1/40 second at half speed make 0.55 scaled seconds: enough for the 0.5
        // second clip, not for the 1 second one. The next 44 reach 1.1 and free both.
        world.Step(44, 1f / 40f);
        Assert.Single(pool.InactiveSources);
        world.Step(44, 1f / 40f);
        Assert.Equal((0, 2), (pool.ActiveSources.Count, pool.InactiveSources.Count));

        AudioSource lastIn = pool.InactiveSources[^1];
        manager.PlaySound(shortSound);
        Assert.Same(lastIn, pool.ActiveSources[0]);
        // The replay took a source from the pool instead of adding a third component.
        Assert.Equal(2, pool.Object.GetComponents<AudioSource>().Length);
    }

    [Fact]
    public void Muting_sounds_stops_one_shots_and_leaves_music_then_muting_music_stops_the_loop()
    {
        using var world = new TestWorld();
        (SoundManager manager, SoundPool pool) = Manager();
        Sound music = Clip("music", 10f);
        for (int i = 0; i < 3; i++)
        {
            manager.PlaySound(Clip("fx" + i, 5f));
        }

        manager.PlayMusic(music);
        manager.MuteSound(true);
        Assert.Equal(["music"], pool.ActiveSources.Select(s => s.Clip!.Name));
        manager.PlaySound(Clip("ignored", 1f));
        Assert.Single(pool.ActiveSources);

        // Playing music that is already active changes the pitch and volume of its source and
        // takes no second one.
        manager.PlayMusic(music, 0.8f, 0.3f);
        Assert.Single(pool.ActiveSources);
        Assert.Equal((0.8f, 0.3f), (pool.ActiveSources[0].Pitch, pool.ActiveSources[0].Volume));

        manager.MuteMusic(true);
        Assert.Empty(pool.ActiveSources);
        // Muting has already released the source, so stopping finds nothing and warns.
        manager.StopMusic(music);
        Assert.Equal(1, world.Warnings("Could not find a source playing sound: music"));

        // The muted one-shots' delayed reclaims come due and find their sources gone.
        world.Step(320, 1f / 60f);
        Assert.Equal(3, world.Warnings("Could not reclaim source playing clip fx"));
    }

    [Fact]
    public void Reclaiming_a_sound_takes_the_first_active_source_with_its_clip()
    {
        using var world = new TestWorld();
        (SoundManager manager, SoundPool pool) = Manager();
        Sound a = Clip("a", 5f);
        manager.PlaySound(a);
        manager.PlaySound(Clip("b", 5f));
        manager.PlaySound(a);
        AudioSource first = pool.ActiveSources[0];
        // Two sources play this clip, so the request is ambiguous and the earlier one must go. The
        // remaining names are sorted, which leaves the list order open.
        pool.Reclaim(a);
        Assert.Same(first, pool.InactiveSources[0]);
        Assert.Equal(["a", "b"], pool.ActiveSources.Select(s => s.Clip!.Name).Order());
    }
}
