/*
 * Checks WAV decoding, sound sources, the source pool and music fades without a sound device. The
 * backend is static state, so the constructor installs a silent one and Dispose resets it for the
 * next test. Sources then run on the engine's frames: a clip of 8000 samples at 8000 Hz ends once
 * a second has been stepped. Wav builds the input files in memory.
 */
using System.Buffers.Binary;
using Marquee.Platform.Audio;

namespace Marquee.Platform.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly SilentAudioBackend _backend = new();

    public AudioTests() => AudioSystem.Backend = _backend;

    public void Dispose() => AudioSystem.Reset();

    [Theory]
    [InlineData(16, 1, 8000)]
    [InlineData(16, 2, 44100)]
    [InlineData(8, 1, 22050)]
    [InlineData(24, 2, 48000)]
    public void Wav_pcm_is_read_with_its_format_and_values(int bits, int channels, int rate)
    {
        // A tenth of a second of sound at each rate, which is where the expected length of 0.1
        // comes from.
        int frames = rate / 10;
        byte[] wav = Wav(bits, channels, rate, frames, extraChunk: true);
        AudioClip clip = AudioClip.Decode(wav, "beep");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames, clip.Samples);
        Assert.Equal(0.1f, clip.Length, 3);
        // The first frame holds +half scale, the second -half scale.
        Assert.Equal(0.5f, clip.Data[0], 1);
        // Samples are interleaved, so the second frame begins at index channels. One decimal suits
        // 8 bits, where half scale is stored as 63 steps of 128.
        Assert.Equal(-0.5f, clip.Data[channels], 1);
    }

    [Fact]
    public void A_headless_host_after_a_window_sound_device_plays_on_the_silent_clock_again()
    {
        // Creating the host is what swaps the device backend out; the host itself is not used
        // further.
        AudioSystem.Backend = new DeviceLike();
        _ = new Marquee.Platform.Rendering.HeadlessHost();
        Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);

        // A test's own silent backend stays.
        AudioSystem.Backend = _backend;
        _ = new Marquee.Platform.Rendering.HeadlessHost();
        Assert.Same(_backend, AudioSystem.Backend);
    }

    /// <summary>
    /// Any type other than SilentAudioBackend will do here; its voices are borrowed from the silent
    /// backend.
    /// </summary>
    private sealed class DeviceLike : IAudioBackend
    {
        public string Name => "device";

        public IAudioVoice CreateVoice(AudioClip clip) => new SilentAudioBackend().CreateVoice(clip);
    }

    [Fact]
    public void Broken_or_unknown_sound_bytes_fail_cleanly()
    {
        byte[] wav = Wav(16, 1, 8000, 100, extraChunk: false);
        // Twenty bytes end right after the header of the format chunk, before any of its fields.
        Assert.Throws<FormatException>(() => AudioClip.Decode(wav.AsSpan(0, 20).ToArray(), "short"));
        Assert.Throws<FormatException>(() => AudioClip.Decode(new byte[] { 1, 2, 3, 4, 5 }, "junk"));
        byte[] truncated = wav.AsSpan(0, wav.Length - 50).ToArray();
        // 100 mono 16-bit frames are 200 bytes of data. With 50 cut off, 150 bytes or 75 frames
        // remain, and they are decoded although the header promises more.
        Assert.Equal(75, AudioClip.Decode(truncated).Samples);
        Assert.False(AudioClip.TryDecode(new byte[8], out AudioClip? none));
        Assert.Null(none);
    }

    [Fact]
    public void Source_stops_after_the_clip_length_in_game_time_and_pitch_shortens_it()
    {
        AudioSource src = new SceneObject("s").AddComponent<AudioSource>();
        src.Clip = AudioClip.Create("one", 8000, 1, 8000); // 1 s
        src.Play();
        Assert.True(src.IsPlaying);
        _engine.StepFrames(9, 0.1f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.9f, src.Time, 2);
        // 1.1 s in total, past the end of the clip.
        _engine.StepFrames(2, 0.1f);
        Assert.False(src.IsPlaying);

        src.Pitch = 2f;
        src.Play();
        // At pitch 2 the one-second clip lasts 0.5 s, so 0.6 s is enough to end it.
        _engine.StepFrames(6, 0.1f);
        Assert.False(src.IsPlaying);

        src.Pitch = 1f;
        src.Loop = true;
        src.Play();
        _engine.StepFrames(25, 0.1f);
        Assert.True(src.IsPlaying);
        // One entry for each call to Play; the repeats of the looping clip add none.
        Assert.Equal(new[] { "one", "one", "one" }, _backend.Played);
    }

    [Fact]
    public void One_shots_do_not_count_as_playing_and_disable_stops_all()
    {
        AudioSource src = new SceneObject("s").AddComponent<AudioSource>();
        src.PlayOneShot(AudioClip.Create("shot", 4000, 1, 8000));
        Assert.False(src.IsPlaying);
        Assert.Equal(1, src.OneShotCount);
        // The shot lasts 4000 / 8000 = 0.5 s and is dropped from the count once that has passed.
        _engine.StepFrames(6, 0.1f);
        Assert.Equal(0, src.OneShotCount);

        src.Clip = AudioClip.Create("main", 8000, 1, 8000);
        src.Play();
        src.PlayOneShot(src.Clip);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void Pool_reuses_idle_sources_and_grows_only_when_all_play()
    {
        var pool = new AudioSourcePool(new SceneObject("pool"), initialSize: 1);
        AudioClip clip = AudioClip.Create("hit", 2000, 1, 8000); // 0.25 s
        AudioSource a = pool.Play(clip);
        // The only source is still busy with the first clip, so the pool has to add a second.
        AudioSource b = pool.Play(clip, volume: 0.5f, pitch: 1.5f);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool.PlayingCount);

        _engine.StepFrames(4, 0.1f);
        Assert.Equal(0, pool.PlayingCount);
        AudioSource c = pool.Play(clip);
        Assert.Same(a, c);
        // The first source is playing again, so the idle second one is handed out, with the pitch
        // of 1.5 from its last use set back to 1.
        AudioSource d = pool.Get();
        Assert.Same(b, d);
        Assert.Equal(1f, d.Pitch);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Play_on_awake_and_music_fades()
    {
        var obj = new SceneObject("m");
        MusicPlayer music = obj.AddComponent<MusicPlayer>();
        music.Play(AudioClip.Create("song", 8000, 2, 8000), fadeSeconds: 1f);
        _engine.StepFrames(5, 0.1f);
        AudioSource src = obj.GetComponent<AudioSource>()!;
        Assert.True(src.IsPlaying);
        // Half of the one-second fade-in has passed.
        Assert.Equal(0.5f, src.Volume, 2);
        music.Stop(0.5f);
        _engine.StepFrames(6, 0.1f);
        Assert.False(music.IsPlaying);

        var auto = new SceneObject("auto");
        AudioSource s = auto.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create("amb", 800, 1, 8000);
        // The source starts on this frame without a call to Play. The step is much shorter than
        // the 0.1 s clip, so it is still playing afterwards.
        _engine.Step(0.01f);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Writes a PCM WAV whose first two frames hold +0.5 and -0.5 and whose other frames are
    /// silent. The optional extra chunk makes the decoder skip data it does not know.
    /// </summary>
    private static byte[] Wav(int bits, int channels, int rate, int frames, bool extraChunk)
    {
        int bytesPer = bits / 8;
        int dataSize = frames * channels * bytesPer;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Room for the RIFF size, which is filled in at the end when the length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPer);
        w.Write((short)(channels * bytesPer));
        w.Write((short)bits);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            // The chunk size says 3 but four bytes follow, because RIFF chunks start on even
            // offsets. A reader that ignores the pad would miss the data chunk.
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size plus pad byte
        }

        w.Write("data"u8);
        w.Write(dataSize);
        for (int f = 0; f < frames; f++)
        {
            float v = f == 0 ? 0.5f : f == 1 ? -0.5f : 0f;
            for (int c = 0; c < channels; c++)
            {
                switch (bits)
                {
                    case 8:
                        // 8-bit WAV samples are unsigned with silence at 128; the wider formats
                        // are signed.
                        w.Write((byte)(128 + (int)(v * 127)));
                        break;
                    case 16:
                        w.Write((short)(v * 32767));
                        break;
                    case 24:
                        int s = (int)(v * 8388607);
                        // Three bytes, lowest first. The casts keep the low 24 bits, so negative
                        // values stay in two's complement.
                        w.Write((byte)s);
                        w.Write((byte)(s >> 8));
                        w.Write((byte)(s >> 16));
                        break;
                }
            }
        }

        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out its own 8 bytes, the tag and the size field.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
