/*
 * Sends one-shots and music through one pool, where the mutes tell them apart by the source's Loop
 * flag. The short overloads draw a pitch and pass on to the full ones, which check the mute flag
 * and the pool before Play sets up and starts a source. A one-shot also gets a routine that hands
 * its source back, while music stays active until StopMusic or MuteMusic.
 */
using Marquee.Platform;
using Marquee.Platform.Audio;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Plays <see cref="Sound"/>s through a <see cref="SoundPool"/>: one-shots are reclaimed after their
/// clip's length (scaled time), music loops until stopped or muted. Mutes stop what they cover at once.
/// Main thread only.
/// </summary>
public sealed class SoundManager : Component
{
    public SoundPool? soundPool;

    public bool muteSound;

    public bool muteMusic;

    public void PlaySound(Sound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        PlaySound(sound, RandomPitch(sound), sound.Volume);
    }

    public void PlaySound(Sound sound, float pitchOverride, float volumeOverride)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (muteSound || soundPool == null)
        {
            return;
        }

        AudioSource source = Play(sound, pitchOverride, volumeOverride, loop: false);
        // A sound without a clip counts as 0 seconds, so ReclaimDelayed hands its source back
        // without waiting a frame.
        StartRoutine(soundPool.ReclaimDelayed(sound.Audio?.Length ?? 0f, source));
    }

    public void PlayMusic(Sound music)
    {
        ArgumentNullException.ThrowIfNull(music);
        PlayMusic(music, RandomPitch(music), music.Volume);
    }

    public void PlayMusic(Sound music, float pitchOverride, float volumeOverride)
    {
        ArgumentNullException.ThrowIfNull(music);
        if (muteMusic || soundPool == null)
        {
            return;
        }

        // A clip that is already active only takes the new volume and pitch, so asking again
        // neither restarts it nor layers a second copy.
        foreach (AudioSource playing in soundPool.ActiveSources)
        {
            if (ReferenceEquals(playing.Clip, music.Audio))
            {
                playing.Volume = volumeOverride;
                playing.Pitch = pitchOverride;
                return;
            }
        }

        Play(music, pitchOverride, volumeOverride, loop: true);
    }

    public void StopMusic(Sound music) => soundPool?.Reclaim(music);

    public void MuteSound(bool isMuted)
    {
        muteSound = isMuted;
        if (isMuted)
        {
            ReclaimWhere(looping: false);
        }
    }

    public void MuteMusic(bool isMuted)
    {
        // The flag only holds back new music; unmuting does not restart what was stopped here.
        muteMusic = isMuted;
        if (isMuted)
        {
            ReclaimWhere(looping: true);
        }
    }

    private AudioSource Play(Sound sound, float pitch, float volume, bool loop)
    {
        // A reused source still has its last user's settings, so all four are set before it
        // starts.
        AudioSource source = soundPool!.Get();
        source.Volume = volume;
        source.Pitch = pitch;
        source.Clip = sound.Audio;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>
    /// With a range of 0.9 to 1.1, a draw of 0.5 gives 1.0; equal bounds give a fixed pitch.
    /// </summary>
    private static float RandomPitch(Sound sound) => sound.MinPitch + ((sound.MaxPitch - sound.MinPitch) * Random.Shared.NextSingle());

    private void ReclaimWhere(bool looping)
    {
        if (soundPool == null)
        {
            return;
        }

        // From the end: each reclaim moves the last active source into the freed slot.
        for (int i = soundPool.ActiveSources.Count - 1; i >= 0; i--)
        {
            if (i < soundPool.ActiveSources.Count && soundPool.ActiveSources[i].Loop == looping)
            {
                soundPool.Reclaim(soundPool.ActiveSources[i]);
            }
        }
    }
}
