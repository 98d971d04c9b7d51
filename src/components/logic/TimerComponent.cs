using System.Globalization;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// A count-down or count-up clock in scaled game seconds with a formatted time text, a progress
/// fraction and one time-out per start. Lifecycle: scene component; shows its start time and (with
/// <see cref="StartOnEnable"/>) starts in OnEnable, runs in Update. Main thread only.
/// </summary>
public class TimerComponent : BaseComponent
{
    public sealed class StringEvent : EventList<string>
    {
    }

    public sealed class FloatEvent : EventList<float>
    {
    }

    public bool StartOnEnable = true;

    /// <summary>Length of the clock; 0 or less disables all updates.</summary>
    public float TimeInSeconds = 10f;

    public bool CountDown = true;

    /// <summary>Format of the time text (a duration); empty turns the per-frame text off.</summary>
    public string StringFormat = @"{0:mm\:ss\.fff}";

    public StringEvent OnUpdateString = new();

    /// <summary>The shown time divided by <see cref="TimeInSeconds"/>.</summary>
    public FloatEvent OnUpdate = new();

    public EventList OnTimeout = new();

    private float t0;
    private bool stopped = true;

    /// <summary>Whether the clock is running.</summary>
    public bool IsRunning => !stopped;

    protected override void OnEnable()
    {
        base.OnEnable();
        stopped = true;
        SendTimeText(CountDown ? TimeInSeconds : 0f);
        if (StartOnEnable)
        {
            StartClock();
        }
    }

    public void StartClock()
    {
        Log("StartClock CountDown={0} TimeInSecond={1}", CountDown, TimeInSeconds);
        t0 = CountDown ? Time.Now + TimeInSeconds : Time.Now;
        stopped = false;
    }

    /// <summary>Stops showing the clock; its end time stays, so time goes on passing while stopped.</summary>
    public void StopClock()
    {
        Log("StopClock");
        stopped = true;
    }

    /// <summary>Runs on unless the clock ran out meanwhile (then it stays stopped and no time-out fires).</summary>
    public void ResumeClock()
    {
        float now = Time.Now;
        bool expired = CountDown ? now >= t0 : now - t0 >= TimeInSeconds;
        if (expired)
        {
            Log("ResumeClock: Clock already expired");
        }
        else
        {
            stopped = false;
        }

        Log("ResumeClock");
    }

    protected override void Update()
    {
        if (stopped || !(TimeInSeconds > 0f))
        {
            return;
        }

        float now = Time.Now;
        float a = CountDown ? t0 - now : now - t0;
        float t = MathF.Max(a, 0f);
        OnUpdate.Invoke(t / TimeInSeconds);
        if (!string.IsNullOrWhiteSpace(StringFormat))
        {
            SendTimeText(t);
        }

        if ((CountDown && a <= 0f) || (!CountDown && t >= TimeInSeconds))
        {
            Log("OnTimeout\n" + Util.GetEventPersistentListenersInfo(OnTimeout));
            stopped = true;
            OnTimeout.Invoke();
        }
    }

    private void SendTimeText(float seconds)
    {
        if (string.IsNullOrWhiteSpace(StringFormat))
        {
            return;
        }

        float ticks = seconds * TimeSpan.TicksPerSecond;
        var duration = new TimeSpan(float.IsFinite(ticks) ? (long)Math.Clamp(ticks, TimeSpan.MinValue.Ticks, TimeSpan.MaxValue.Ticks) : 0L);
        try
        {
            OnUpdateString.Invoke(string.Format(CultureInfo.CurrentCulture, StringFormat, duration));
        }
        catch (FormatException)
        {
            LogError("TimerComponent: StringFormat \"" + StringFormat + "\" is not a valid duration format");
        }
    }
}
