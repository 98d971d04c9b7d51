using System.Globalization;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>
/// The demo race on the cinema screen: every phone's runner moves by its joystick, pace slider and
/// sprint swipes, its lane follows the drag handle and its banner the phone's tilt. The host logs the
/// inputs it reads and sends each phone its distance ("status") and the leader ("leader") a few times a
/// second; the first to the finish wins and a new race starts. Phone input is untrusted: only numbers of
/// the expected kinds count, clamped to their ranges. Driven by <see cref="Tick"/> on one thread.
/// </summary>
public sealed class RaceHost : IDisposable
{
    public const string GameType = "Race";
    public const string PlayScreen = "Play";

    /// <summary>Metres from the start to the finish.</summary>
    public const float Finish = 100f;

    /// <summary>Seconds between two status updates to the phones.</summary>
    public const double StatusInterval = 0.5;

    /// <summary>Seconds after which unchanged texts are sent again.</summary>
    public const double ResendSeconds = 2;

    /// <summary>Seconds the result stays before the next race.</summary>
    public const double ResultSeconds = 5;

    private readonly Dictionary<int, Runner> runners = new();
    private double lastTick = double.NaN;
    private double lastStatus = double.NegativeInfinity;
    private double finishedAt = double.NaN;

    public RaceHost(ScriptedHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        host.PhoneJoined += OnPhoneJoined;
        host.BatchReceived += OnBatch;
    }

    public ScriptedHost Host { get; }

    public IReadOnlyDictionary<int, Runner> Runners => runners;

    /// <summary>The name of the last race's winner, or null.</summary>
    public string? Winner { get; private set; }

    public void Tick()
    {
        Host.Tick();
        if (!Host.IsReady)
        {
            return;
        }

        double now = Host.Now;
        float dt = double.IsNaN(lastTick) ? 0f : (float)Math.Min(now - lastTick, 0.25);
        lastTick = now;
        if (!double.IsNaN(finishedAt))
        {
            if (now - finishedAt >= ResultSeconds)
            {
                Restart();
            }

            return;
        }

        foreach (Runner r in runners.Values)
        {
            r.Distance = Math.Min(Finish, r.Distance + (r.Speed * dt));
            r.Sprint = Math.Max(0f, r.Sprint - dt);
            if (r.Distance >= Finish && Winner == null)
            {
                Winner = r.Name;
                finishedAt = now;
                Host.Output?.Invoke("race won by " + r.Name);
                SendStatus();
                return;
            }
        }

        if (now - lastStatus >= StatusInterval)
        {
            SendStatus();
        }
    }

    private void Restart()
    {
        finishedAt = double.NaN;
        Winner = null;
        foreach (Runner r in runners.Values)
        {
            r.Distance = 0f;
        }

        SendStatus();
    }

    private void OnPhoneJoined(HostPhone phone)
    {
        runners[phone.User.Id] = new Runner(phone.User.Name);
        Host.Goto(PlayScreen, [phone.User]);
    }

    private void OnBatch(ReceivedBatch batch)
    {
        if (!runners.TryGetValue(batch.Sender.Id, out Runner? r))
        {
            return;
        }

        DataObject m = batch.Message;
        if (m.GetDataType("OnHandleDrag") == DataType.FloatArray && m.GetFloatArray("OnHandleDrag") is { Length: 2 } stick)
        {
            r.Stick = Clamp(stick[0], -1f, 1f);
            Log(r, "joystick {0:0.00},{1:0.00}", stick[0], stick[1]);
        }

        if (Number(m, "pace") is { } pace)
        {
            r.Pace = Clamp(pace, 0f, 1f);
            Log(r, "pace {0:0.00}", pace);
        }

        if (Number(m, "lane") is { } lane)
        {
            r.Lane = Clamp(lane, 0f, 1f);
            Log(r, "lane {0:0.00}", lane);
        }

        if (Number(m, "roll") is { } roll)
        {
            r.Tilt = Clamp(roll, -90f, 90f);
        }

        if (m.GetDataType("swipe") == DataType.FloatArray && m.GetFloatArray("swipe") is { Length: 2 } swipe)
        {
            Log(r, "swipe {0:0},{1:0}", swipe[0], swipe[1]);
            if (swipe[0] > 0.5f)
            {
                r.Sprint = 1f;
            }
        }
    }

    private void SendStatus()
    {
        lastStatus = Host.Now;
        Runner? leader = runners.Values.OrderByDescending(r => r.Distance).FirstOrDefault();
        foreach ((int id, Runner r) in runners)
        {
            if (Host.FindPhone(id) is not { HasLeft: false } phone)
            {
                continue;
            }

            string status = Winner == null
                ? string.Format(CultureInfo.InvariantCulture, "You: {0:0} m of {1:0} m", r.Distance, Finish)
                : (Winner == r.Name ? "You won the race!" : Winner + " won the race");
            string text = string.Format(CultureInfo.InvariantCulture, "Leader: {0} {1:0} m - lane {2:0.0}, tilt {3:0}", leader?.Name, leader?.Distance ?? 0f, r.Lane, r.Tilt);
            // Unchanged texts go again now and then, for a phone whose scene was still loading.
            if (status == r.LastStatus && text == r.LastLeader && Host.Now - r.LastSent < ResendSeconds)
            {
                continue;
            }

            r.LastStatus = status;
            r.LastLeader = text;
            r.LastSent = Host.Now;
            Host.SendObject(new DataObject().PutUtfString("status", status).PutUtfString("leader", text), [phone.User]);
        }
    }

    private void Log(Runner r, string format, params object[] args) =>
        Host.Output?.Invoke(r.Name + ": " + string.Format(CultureInfo.InvariantCulture, format, args));

    private static float? Number(DataObject m, string key) =>
        m.GetDataType(key) is DataType.Float or DataType.Double && m.GetFloat(key) is var v && float.IsFinite(v) ? v : null;

    private static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;

    public void Dispose()
    {
        Host.PhoneJoined -= OnPhoneJoined;
        Host.BatchReceived -= OnBatch;
    }

    /// <summary>One phone's runner.</summary>
    public sealed class Runner(string name)
    {
        public string Name { get; } = name;

        public float Distance { get; internal set; }

        public float Stick { get; internal set; }

        public float Pace { get; internal set; } = 0.5f;

        public float Lane { get; internal set; } = 0.5f;

        public float Tilt { get; internal set; }

        public float Sprint { get; internal set; }

        /// <summary>Metres per second: the stick runs (backwards too), the pace scales it, a sprint adds.</summary>
        public float Speed => (Stick * (4f + (8f * Pace))) + (Sprint > 0f ? 10f : 0f);

        internal string? LastStatus { get; set; }

        internal string? LastLeader { get; set; }

        internal double LastSent { get; set; } = double.NegativeInfinity;
    }
}
