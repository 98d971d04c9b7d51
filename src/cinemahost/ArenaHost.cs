using System.Globalization;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>
/// The demo arena on the cinema screen: the host drops numbered balls into every phone's 3D arena
/// ("spawn": "Ball_1", ...), removes the oldest again through its "gone" part ("_instance") so at most
/// <see cref="MaxBalls"/> are out, shows the first face picture ("face") on joining, and answers each
/// phone's confirmed paint ("paint") with a status line. Phone input is untrusted: only a known paint
/// name counts. Driven by <see cref="Tick"/> on one thread.
/// </summary>
public sealed class ArenaHost : IDisposable
{
    public const string GameType = "Arena";
    public const string PlayScreen = "Arena";

    /// <summary>Seconds between two balls.</summary>
    public const double SpawnInterval = 2.5;

    /// <summary>Most balls in the arena at once.</summary>
    public const int MaxBalls = 6;

    private static readonly string[] Paints = ["red.material", "green.material", "blue.material"];

    private readonly Queue<string> balls = new();
    private double lastSpawn = double.NegativeInfinity;
    private int ballNumber;

    public ArenaHost(ScriptedHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        host.PhoneJoined += OnPhoneJoined;
        host.BatchReceived += OnBatch;
    }

    public ScriptedHost Host { get; }

    /// <summary>The balls out now, oldest first.</summary>
    public IReadOnlyCollection<string> Balls => balls;

    /// <summary>The last paint each phone confirmed, by user name.</summary>
    public Dictionary<string, string> PaintOf { get; } = new(StringComparer.Ordinal);

    public void Tick()
    {
        Host.Tick();
        if (!Host.IsReady || Host.PhoneUsers().Count == 0 || Host.Now - lastSpawn < SpawnInterval)
        {
            return;
        }

        lastSpawn = Host.Now;
        if (balls.Count >= MaxBalls)
        {
            string oldest = balls.Dequeue();
            Host.Broadcast(new DataObject().PutUtfString("_spawn", "spawn").PutDataObject("_instance", new DataObject().PutUtfString("_name", oldest).PutBool("gone", true)));
        }

        string name = "Ball_" + (++ballNumber).ToString(CultureInfo.InvariantCulture);
        balls.Enqueue(name);
        Host.Broadcast(new DataObject().PutUtfString("spawn", name));
        Host.Output?.Invoke("spawned " + name);

        // The status goes again with each ball, for a phone whose scene was still loading when it joined.
        foreach (Marquee.Components.Net.GameUser user in Host.PhoneUsers())
        {
            Host.SendObject(new DataObject().PutUtfString("status", StatusOf(user.Name)), [user]);
        }
    }

    private void OnPhoneJoined(HostPhone phone)
    {
        // The first ball comes one interval later, once the phone has loaded its scene.
        lastSpawn = Host.Now;
        Host.Goto(PlayScreen, [phone.User]);
        Host.SendObject(new DataObject().PutUtfString("status", StatusOf(phone.User.Name)).PutInt("face", 0), [phone.User]);
    }

    private void OnBatch(ReceivedBatch batch)
    {
        DataObject m = batch.Message;
        if (m.GetDataType("paint") != DataType.UtfString || m.GetUtfString("paint") is not { } paint || !Paints.Contains(paint))
        {
            return;
        }

        PaintOf[batch.Sender.Name] = paint;
        Host.Output?.Invoke(batch.Sender.Name + " painted " + ColourOf(paint));
        Host.SendObject(new DataObject().PutUtfString("status", StatusOf(batch.Sender.Name)), [batch.Sender]);
    }

    private static string ColourOf(string paint) => paint[..paint.IndexOf('.', StringComparison.Ordinal)];

    private string StatusOf(string user) =>
        PaintOf.TryGetValue(user, out string? paint) ? "The screen shows your " + ColourOf(paint) + " ball" : "Paint the bouncing ball and send it to the screen";

    public void Dispose()
    {
        Host.PhoneJoined -= OnPhoneJoined;
        Host.BatchReceived -= OnBatch;
    }
}
