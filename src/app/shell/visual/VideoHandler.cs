/*
 * Runs a clip through two coroutines: Play switches the object on and starts E_Play, which
 * prepares the player, waits for playback, shows the image and hands over to E_WaitForEnd until
 * the player stops. E_Play sets isPlaying once the image is shown and clears it at the end;
 * OnDisable reads it to decide whether to stop the player.
 */
using System.Collections;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.App.Shell;

/// <summary>
/// Plays its object's video clip on its raw image: hidden until the first frames play, and the object
/// switched off afterwards when <see cref="DisableGOAfterVideo"/>. Disabling stops it. Main thread only.
/// </summary>
public sealed class VideoHandler : Component
{
    public bool DisableGOAfterVideo;
    public bool isPlaying;

    private RawImage? _image;

    protected override void Start()
    {
        _image = GetComponent<RawImage>();
        if (_image != null)
        {
            _image.Enabled = false;
        }

        isPlaying = false;
    }

    public void Play()
    {
        Object.SetActive(true);
        // SetActive(true) is not enough when a parent is switched off, so this is checked before
        // the routine starts.
        if (!Object.ActiveInHierarchy)
        {
            Log.Warning("VideoHandler: " + Object.Name + " is not active in the scene, so its video cannot play");
            return;
        }

        _image ??= GetComponent<RawImage>();
        StartRoutine(E_Play());
        if (_image != null)
        {
            _image.Enabled = false;
        }
    }

    private IEnumerator E_Play()
    {
        // Without a player, or with neither clip nor URL, the routine ends here and
        // DisableGOAfterVideo has no effect.
        if (GetComponent<VideoPlayer>() is not { } player || (player.Clip == null && string.IsNullOrEmpty(player.Url)))
        {
            yield break;
        }

        player.Prepare();
        // Testing Enabled ends the wait if the player is switched off before it is ready.
        while (!player.IsPrepared && player.Enabled)
        {
            yield return null;
        }

        player.Play();
        while (!player.IsPlaying && player.Enabled)
        {
            yield return null;
        }

        if (_image != null)
        {
            _image.Enabled = true;
        }

        isPlaying = true;
        yield return StartRoutine(E_WaitForEnd(player));
        // Cleared before the object goes off, so the OnDisable that follows does not stop a player
        // that has already ended.
        isPlaying = false;
        if (DisableGOAfterVideo)
        {
            Object.SetActive(false);
        }
    }

    private static IEnumerator E_WaitForEnd(VideoPlayer player)
    {
        while (player.IsPlaying)
        {
            yield return null;
        }
    }

    protected override void OnDisable()
    {
        if (_image != null)
        {
            _image.Enabled = false;
        }

        if (isPlaying)
        {
            GetComponent<VideoPlayer>()?.Stop();
            isPlaying = false;
        }
    }
}
