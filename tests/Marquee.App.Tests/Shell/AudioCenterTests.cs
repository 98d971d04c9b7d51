/*
 * Runs the app's sound player against a silent backend that records the names it is told to play.
 * The constructor sets the backend before a test builds its AppHarness, so the main scene starts
 * with it already in place. The harness is disposed at the end of the test method, and only then
 * does Dispose reset the audio system.
 */
using Marquee.App.Shell;
using Marquee.Platform.Audio;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Shell;

/// <summary>The app's sound player on the real main scene: installed at start, our own sounds by name, names outside the sounds folder refused.</summary>
public sealed class AudioCenterTests : IDisposable
{
    private readonly SilentAudioBackend _audio = new();

    public AudioCenterTests() => AudioSystem.Backend = _audio;

    public void Dispose() => AudioSystem.Reset();

    [Fact]
    public void The_app_installs_the_librarys_sound_functions_and_plays_its_own_sounds()
    {
        using AppHarness app = new();
        Assert.NotNull(PlaySound.LoadSoundEvent);
        Assert.NotNull(PlaySound.PlaySoundEvent);
        Assert.NotNull(PlaySound.UnloadSoundEvent);

        // A handle of 0 means that nothing was loaded.
        int correct = PlaySound.LoadSoundEvent!("correct");
        Assert.NotEqual(0, correct);
        PlaySound.PlaySoundEvent!(correct);
        AudioCenter.Play("tap");
        Assert.Equal(["correct", "tap"], _audio.Played);

        // The old handle must be dead after unloading: playing it again leaves the count at two.
        PlaySound.UnloadSoundEvent!(correct);
        PlaySound.PlaySoundEvent(correct);
        Assert.Equal(2, _audio.Played.Count);
    }

    [Theory]
    [InlineData("../../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("no-such-sound")]
    [InlineData("")]
    public void A_name_outside_the_sounds_folder_or_without_a_file_loads_nothing(string name)
    {
        using AppHarness app = new();
        Assert.Equal(0, AudioCenter.instance!.loadSound(name));
    }
}
