using System.Numerics;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Recognises a stroke of the primary pointer as a swipe in one configured direction: success with the
/// stroke's velocity (pixels per second, y up, times <see cref="ForceScale"/>), or fail. Local only.
/// Lifecycle: scene component sampling once per frame in Update; recognition after release, delayed by
/// <see cref="TimeThreshold"/> when above 0. Main thread only.
/// </summary>
public class GestureComponent : Component
{
    public enum Type
    {
        SwipeUp = 0,
        SwipeDown = 1,
        SwipeLeft = 2,
        SwipeRight = 3,
    }

    /// <summary>One pointer sample: screen position (y up) and game time.</summary>
    public struct GestureSample
    {
        public Vector2 pos;
        public float time;
    }

    public Type GestureType;

    public float TimeThreshold;

    /// <summary>Least diagonal of the stroke's bounding box, in screen pixels.</summary>
    public float AreaThreshold = 10f;

    public float ForceScale = 1f;

    public EventList onFail = new();

    public EventList<Vector2> onSuccess = new();

    private readonly List<GestureSample> samples = new(100);

    protected override void Update()
    {
        if (Input.GetMouseButton(0))
        {
            Vector2 p = Input.MousePosition;
            samples.Add(new GestureSample { pos = new Vector2(p.X, Screen.Height - p.Y), time = Time.Now });
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (TimeThreshold > 0f)
            {
                Invoke(nameof(Recognise), TimeThreshold);
            }
            else
            {
                Recognise();
            }
        }
    }

    /// <summary>Judges the samples so far and clears them; with none (a second release already judged them) nothing happens.</summary>
    public void Recognise()
    {
        if (samples.Count == 0)
        {
            return;
        }

        Vector2 min = samples[0].pos;
        Vector2 max = min;
        foreach (GestureSample s in samples)
        {
            min = Vector2.Min(min, s.pos);
            max = Vector2.Max(max, s.pos);
        }

        GestureSample first = samples[0];
        GestureSample last = samples[^1];
        samples.Clear();
        Vector2 size = max - min;
        bool? success = size.Length() < AreaThreshold ? false : GestureType switch
        {
            Type.SwipeUp => last.pos.Y > first.pos.Y && size.Y > size.X,
            Type.SwipeDown => last.pos.Y < first.pos.Y && size.Y > size.X,
            Type.SwipeRight => last.pos.X > first.pos.X && size.X > size.Y,
            Type.SwipeLeft => last.pos.X < first.pos.X && size.X > size.Y,
            _ => null,
        };

        if (success == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GestureType {0} not supported!", GestureType));
            return;
        }

        if (success.Value)
        {
            float seconds = last.time - first.time;
            onSuccess.Invoke(seconds > 0f ? (last.pos - first.pos) * ForceScale / seconds : Vector2.Zero);
        }
        else
        {
            onFail.Invoke();
        }
    }
}
