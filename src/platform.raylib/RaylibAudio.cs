/*
 * Plays clips by keeping one uploaded sound per clip and giving each voice its own alias of it.
 * CreateVoice goes through Upload, which reuses the handle stored on the clip while its version
 * matches and replaces it otherwise. A voice tracks its state in its own flags and clock instead
 * of asking the device, so Update has to run regularly: it passes on volume and pitch, advances
 * Time, and notices when the sound has run out.
 */
using Marquee.Platform.Audio;
using RL = Raylib_cs;

namespace Marquee.Platform.Raylib;

/// <summary>
/// Sound through the raylib audio device. <see cref="Install"/> opens the device and makes this the
/// <see cref="AudioSystem.Backend"/>; without a working device (no sound card on CI) it warns once and
/// leaves the silent backend in place. Each clip is uploaded once as 32-bit float samples; each voice is
/// an alias of it, so one clip can play several times at once. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Remembers that opening the device was attempted, so a failure is neither retried nor logged
    /// again.
    /// </summary>
    private static bool _tried;

    private RaylibAudio()
    {
    }

    public string Name => "raylib";

    /// <summary>Opens the device once; returns whether sound now goes to it.</summary>
    public static bool Install()
    {
        if (AudioSystem.Backend is RaylibAudio)
        {
            return true;
        }

        // Reached after a failed attempt, and also when another backend has since taken this one's
        // place; both return false without touching the device.
        if (_tried)
        {
            return false;
        }

        _tried = true;
        try
        {
            RL.Raylib.InitAudioDevice();
            if (!RL.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: sound stays silent");
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"No audio device ({ex.Message}): sound stays silent");
            return false;
        }

        AudioSystem.Backend = new RaylibAudio();
        return true;
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(Upload(clip), clip);

    /// <summary>
    /// The clip itself carries the cache: a handle with the clip's current version is returned as
    /// is, so a second voice costs no new upload. A changed version, or a handle of another type,
    /// leads to a fresh upload.
    /// </summary>
    private static Uploaded Upload(AudioClip clip)
    {
        if (clip.BackendHandle is Uploaded u && u.Version == clip.Version)
        {
            return u;
        }

        clip.BackendHandle?.Dispose();
        ReadOnlySpan<float> data = clip.Data;
        RL.Sound sound;
        // The samples stay pinned until LoadSoundFromWave returns; it copies them into raylib's
        // own buffer, so the pointer is not needed afterwards.
        fixed (float* p = data)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = RL.Raylib.LoadSoundFromWave(wave);
        }

        var up = new Uploaded(sound, clip.Version);
        clip.BackendHandle = up;
        return up;
    }

    private sealed class Uploaded(RL.Sound sound, int version) : IDisposable
    {
        public RL.Sound Sound { get; } = sound;

        public int Version { get; } = version;

        public void Dispose() => RL.Raylib.UnloadSound(Sound);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RL.Sound _alias;
        private bool _started;
        private bool _paused;
        private bool _disposed;

        public Voice(Uploaded source, AudioClip clip)
        {
            Clip = clip;
            _alias = RL.Raylib.LoadSoundAlias(source.Sound);
        }

        public AudioClip Clip { get; }

        /// <summary>
        /// Built from the flags alone, so a sound that has just ended still counts as playing until
        /// the next Update sees it.
        /// </summary>
        public bool IsPlaying => _started && !_paused && !_disposed;

        public float Time { get; private set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public bool Loop { get; set; }

        public void Play(float fromSeconds = 0f)
        {
            // raylib sounds cannot seek: a start time other than 0 only moves the clock.
            Time = Math.Clamp(fromSeconds, 0f, Clip.Length);
            // Volume and pitch go out before the sound starts, so its first moments already use
            // them.
            Push();
            RL.Raylib.PlaySound(_alias);
            _started = true;
            _paused = false;
        }

        public void Stop()
        {
            RL.Raylib.StopSound(_alias);
            _started = false;
            _paused = false;
            Time = 0f;
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                RL.Raylib.PauseSound(_alias);
                _paused = true;
            }
        }

        /// <summary>
        /// Acts only on a paused voice; since Stop clears the pause, Resume after Stop does
        /// nothing.
        /// </summary>
        public void Resume()
        {
            if (_paused)
            {
                RL.Raylib.ResumeSound(_alias);
                _paused = false;
            }
        }

        public void Update(float gameDeltaSeconds, float realDeltaSeconds)
        {
            // A paused voice must leave here, or the check below would take its silence for the
            // end of the sound and reset it.
            if (!IsPlaying)
            {
                return;
            }

            Push();
            // The clock runs at the pitch's speed: 0.02 s at pitch 1.5 adds 0.03 s.
            Time += realDeltaSeconds * Math.Abs(Pitch);
            if (!RL.Raylib.IsSoundPlaying(_alias))
            {
                // Looping is done by restarting here, so a new round begins at the first Update
                // after the sound ended.
                if (Loop)
                {
                    Time = 0f;
                    RL.Raylib.PlaySound(_alias);
                }
                else
                {
                    _started = false;
                    Time = 0f;
                }
            }
        }

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                RL.Raylib.StopSound(_alias);
                // Releases the alias but not the samples, which belong to the clip's uploaded
                // sound and may serve other voices.
                RL.Raylib.UnloadSoundAlias(_alias);
            }
        }

        private void Push()
        {
            // Limits what reaches raylib while the properties keep the caller's values: a volume
            // of 1.4 is sent as 1, a pitch of 0 as 0.01.
            RL.Raylib.SetSoundVolume(_alias, Math.Clamp(Volume, 0f, 1f));
            RL.Raylib.SetSoundPitch(_alias, Math.Max(0.01f, Pitch));
        }
    }
}
