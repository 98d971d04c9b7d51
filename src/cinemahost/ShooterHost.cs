using System.Globalization;
using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>
/// The AR shooter on the cinema screen: each phone places the game round its own marker ("MarkerFound"
/// tells the host where that lies from the player); the host starts a round ("GameStart"), sends
/// ghosts one at a time ("Easy", "Medium", "Hard"), lets the boss in and out ("BossEnter", "BossExit"),
/// ends it ("GameOver") and tells every phone its score and rank ("result"). Scores are counted from the
/// phones' kill keys at the host's own points per key and at most as many kills of a kind as were sent,
/// so a phone cannot claim more. Driven by
/// <see cref="Tick"/> on one thread.
/// </summary>
public sealed class ShooterHost : IDisposable
{
    public const string GameType = "ARShooter";
    public const string PlayScreen = "GameScreen";
    public const string EndScreen = "EndScreen";

    /// <summary>Seconds after a phone joins before its round starts (its scene is still loading).</summary>
    public double StartDelay { get; init; } = 2;

    /// <summary>Seconds between two ghosts.</summary>
    public double WaveInterval { get; init; } = 3;

    /// <summary>Seconds the boss stays before it leaves.</summary>
    public double BossSeconds { get; init; } = 40;

    /// <summary>Seconds between two "GameStart"s to a phone that has not placed the game yet (its scene may have been loading).</summary>
    public double StartResendSeconds { get; init; } = 3;

    /// <summary>Seconds the result stays before the next round.</summary>
    public double ResultSeconds { get; init; } = 8;

    /// <summary>Ghosts of a round, in order, then the boss.</summary>
    public static readonly string[] Waves = ["Easy", "Easy", "Medium", "Easy", "Hard", "Medium"];

    /// <summary>What each kill key is worth (the phones' templates send the same).</summary>
    public static readonly IReadOnlyDictionary<string, int> KillPoints = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["GhostEasy"] = 10,
        ["GhostMedium"] = 20,
        ["GhostHard"] = 40,
        ["Boss"] = 100,
    };

    public const int ProjectilePoints = 5;

    private const int MaxNameLength = 40;

    private readonly Dictionary<string, PhoneScore> scores = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> sent = new(StringComparer.Ordinal);
    private double phase = double.NaN;
    private int wave;
    private double bossAt = double.NaN;
    private double overAt = double.NaN;
    private double lastStartResend = double.NegativeInfinity;

    public ShooterHost(ScriptedHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        host.PhoneJoined += OnPhoneJoined;
        host.BatchReceived += OnBatch;
    }

    public ScriptedHost Host { get; }

    /// <summary>Each phone's score this round, by user name.</summary>
    public IReadOnlyDictionary<string, PhoneScore> Scores => scores;

    /// <summary>The round is on (between "GameStart" and "GameOver").</summary>
    public bool RoundRunning => !double.IsNaN(phase) && double.IsNaN(overAt);

    /// <summary>The boss has entered and not yet left or died this round.</summary>
    public bool BossIn { get; private set; }

    public void Tick()
    {
        Host.Tick();
        if (!Host.IsReady || double.IsNaN(phase))
        {
            return;
        }

        double now = Host.Now;
        if (!double.IsNaN(overAt))
        {
            if (now - overAt >= ResultSeconds && Host.PhoneUsers().Count > 0)
            {
                StartRound(now);
            }

            return;
        }

        if (now - lastStartResend >= StartResendSeconds)
        {
            lastStartResend = now;
            List<GameUser> searching = [.. Host.PhoneUsers().Where(u => ScoreOf(u.Name).Marker == null)];
            if (searching.Count > 0)
            {
                Host.SendObject(new DataObject().PutBool("GameStart", true), searching);
            }
        }

        if (now < phase)
        {
            return;
        }

        if (wave < Waves.Length)
        {
            Host.Broadcast(new DataObject().PutBool(Waves[wave], true));
            Count("Ghost" + Waves[wave]);
            Host.Output?.Invoke("sent " + Waves[wave]);
            wave++;
            phase = now + WaveInterval;
        }
        else if (double.IsNaN(bossAt))
        {
            bossAt = now;
            BossIn = true;
            Host.Broadcast(new DataObject().PutBool("BossEnter", true));
            Count("Boss");
            Host.Output?.Invoke("boss entered");
        }
        else if (!BossIn || now - bossAt >= BossSeconds)
        {
            EndRound(now);
        }
    }

    private void StartRound(double now)
    {
        phase = now + StartDelay;
        wave = 0;
        bossAt = double.NaN;
        overAt = double.NaN;
        BossIn = false;
        sent.Clear();
        foreach (PhoneScore s in scores.Values)
        {
            s.Kills.Clear();
            s.Points = 0;
            s.BestStreak = 0;
            s.BossHits = 0;
        }

        Host.Goto(PlayScreen);
        Host.Broadcast(new DataObject().PutBool("GameStart", true));
    }

    private void EndRound(double now)
    {
        overAt = now;
        var end = new DataObject().PutBool("GameOver", true);
        if (BossIn)
        {
            end.PutBool("BossExit", true);
            BossIn = false;
        }

        Host.Broadcast(end);
        List<PhoneScore> ranked = [.. scores.Values.OrderByDescending(s => s.Points)];
        foreach (GameUser user in Host.PhoneUsers())
        {
            PhoneScore mine = ScoreOf(user.Name);
            int rank = ranked.Count(s => s.Points > mine.Points) + 1;
            Host.SendObject(new DataObject().PutUtfString("goto", EndScreen).PutUtfString("result", string.Format(CultureInfo.InvariantCulture,
                "{0} points, best streak {1}, place {2} of {3}", mine.Points, mine.BestStreak, rank, ranked.Count)), [user]);
        }

        Host.Output?.Invoke("round over: " + string.Join(", ", ranked.Select(s => s.Name + " " + s.Points.ToString(CultureInfo.InvariantCulture))));
    }

    private void OnPhoneJoined(HostPhone phone)
    {
        ScoreOf(phone.User.Name);
        if (double.IsNaN(phase))
        {
            StartRound(Host.Now);
            return;
        }

        // A phone joining a running round starts searching at once; the host's next keys find it ready.
        Host.Goto(PlayScreen, [phone.User]);
        Host.SendObject(new DataObject().PutBool("GameStart", true), [phone.User]);
        if (BossIn)
        {
            Host.SendObject(new DataObject().PutBool("BossEnter", true), [phone.User]);
        }
    }

    private void OnBatch(ReceivedBatch batch)
    {
        DataObject m = batch.Message;
        PhoneScore s = ScoreOf(batch.Sender.Name);
        if (m.GetDataType("MarkerFound") == DataType.FloatArray && m.GetFloatArray("MarkerFound") is { Length: 3 } at &&
            at.All(v => float.IsFinite(v) && Math.Abs(v) < 1000f))
        {
            s.Marker = (at[0], at[1], at[2]);
            Host.Output?.Invoke(batch.Sender.Name + " found the marker");
        }

        if (!RoundRunning)
        {
            return;
        }

        foreach ((string key, int points) in KillPoints)
        {
            // No more kills of a kind than the host sent of it this round.
            if (m.ContainsKey(key) && s.Kills.GetValueOrDefault(key) < sent.GetValueOrDefault(key))
            {
                s.Kills[key] = s.Kills.GetValueOrDefault(key) + 1;
                s.Points += points;
                if (key == "Boss")
                {
                    BossIn = false;
                }
            }
        }

        if (m.ContainsKey("Projectile"))
        {
            s.Points += ProjectilePoints;
        }

        if (m.GetDataType("Streak") == DataType.Int)
        {
            s.BestStreak = Math.Max(s.BestStreak, Math.Clamp(m.GetInt("Streak"), 0, 10_000));
        }

        if (m.GetDataType("BossHit") == DataType.UtfString && m.GetUtfString("BossHit") is { Length: > 0 and <= MaxNameLength })
        {
            s.BossHits++;
        }
    }

    private void Count(string key) => sent[key] = sent.GetValueOrDefault(key) + 1;

    private PhoneScore ScoreOf(string name)
    {
        if (!scores.TryGetValue(name, out PhoneScore? s))
        {
            s = new PhoneScore(name);
            scores[name] = s;
        }

        return s;
    }

    public void Dispose()
    {
        Host.PhoneJoined -= OnPhoneJoined;
        Host.BatchReceived -= OnBatch;
    }

    /// <summary>One phone's round.</summary>
    public sealed class PhoneScore(string name)
    {
        public string Name { get; } = name;

        public int Points { get; set; }

        public int BestStreak { get; set; }

        public int BossHits { get; set; }

        /// <summary>Kills counted this round, by kill key.</summary>
        public Dictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);

        /// <summary>Where the phone's spawn location lies from its player, once found.</summary>
        public (float X, float Y, float Z)? Marker { get; set; }
    }
}
