using System.Collections;
using Marquee.Platform;
using Marquee.Platform.Audio;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// The audio sources of one scene object: <see cref="Get"/> hands out the idle source taken last (or a
/// new one on this object), <see cref="Reclaim(AudioSource)"/> stops it and takes it back by moving
/// the last active entry into its slot, so neither shifts a list. Sources are never destroyed.
/// Main thread only.
/// </summary>
public sealed class SoundPool : Component
{
    private readonly List<AudioSource> inactiveSources = new();
    private readonly List<AudioSource> activeSources = new();

    public IReadOnlyList<AudioSource> InactiveSources => inactiveSources;

    public IReadOnlyList<AudioSource> ActiveSources => activeSources;

    public AudioSource Get()
    {
        AudioSource source;
        if (inactiveSources.Count > 0)
        {
            source = inactiveSources[^1];
            inactiveSources.RemoveAt(inactiveSources.Count - 1);
        }
        else
        {
            source = CreateSource();
        }

        activeSources.Add(source);
        return source;
    }

    public AudioSource CreateSource()
    {
        AudioSource source = Object.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    public void Reclaim(AudioSource source)
    {
        int index = -1;
        for (int i = 0; i < activeSources.Count; i++)
        {
            if (ReferenceEquals(activeSources[i], source))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            Log.Warning("Could not reclaim source playing clip " + (source?.Clip?.Name ?? "null") + " as no such source was found");
            return;
        }

        source.Stop();
        inactiveSources.Add(source);
        activeSources[index] = activeSources[^1];
        activeSources.RemoveAt(activeSources.Count - 1);
    }

    public void Reclaim(Sound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        foreach (AudioSource s in activeSources)
        {
            if (ReferenceEquals(s.Clip, sound.Audio))
            {
                Reclaim(s);
                return;
            }
        }

        Log.Warning("Could not find a source playing sound: " + sound.Name);
    }

    /// <summary>Reclaims the source once <paramref name="delay"/> seconds of scaled frame time have passed.</summary>
    public IEnumerator ReclaimDelayed(float delay, AudioSource source)
    {
        float counter = 0f;
        while (counter < delay)
        {
            counter += Time.DeltaTime;
            yield return null;
        }

        Reclaim(source);
    }
}
