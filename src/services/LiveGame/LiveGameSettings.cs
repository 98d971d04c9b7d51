using System.Collections.Concurrent;
using System.Text.Json;

namespace Marquee.Services.LiveGame;

/// <summary>
/// Settings of the live-game routes, read from "livegame-settings.json" in the data folder when present:
/// the game server the code check names when no game server runs beside the services, the wrong-code
/// limit per device, and where the bundle host finds its content. Tests may register a manual clock for
/// their data folder with <see cref="UseClock"/>.
/// </summary>
public sealed class LiveGameSettings
{
    public const string FileName = "livegame-settings.json";

    private static readonly ConcurrentDictionary<string, TimeProvider> Clocks = new(StringComparer.Ordinal);

    /// <summary>Game-server address answered when no game server was started with the services.</summary>
    public string GameServerAddress { get; set; } = "127.0.0.1";

    public int GameServerPort { get; set; } = 9933;

    /// <summary>The zone phones log in to (the login answer's "gameZone" names the same one).</summary>
    public string GameServerZone { get; set; } = "Marquee";

    /// <summary>
    /// Consecutive wrong codes per device after which the check refuses every code for
    /// <see cref="WrongCodeBlockSeconds"/>. Looser than the phone's own courtesy block (3), so an honest
    /// phone never meets it; a script that skips the phone's block does.
    /// </summary>
    public int MaxWrongCodes { get; set; } = 5;

    public int WrongCodeBlockSeconds { get; set; } = 600;

    /// <summary>
    /// Wrong codes from one source address within <see cref="WrongCodeBlockSeconds"/> after which that
    /// address is blocked as long; accepted codes do not reset it. Many times the per-device limit, since
    /// the phones of one cinema may reach the services through one address.
    /// </summary>
    public int MaxWrongCodesPerAddress { get; set; } = 50;

    /// <summary>How long after a player's code check a friend may still support them.</summary>
    public int SupportWindowSeconds { get; set; } = 3 * 3600;

    /// <summary>The "content" folder of bundle sources; none: found by walking up from the program's folder.</summary>
    public string? ContentFolder { get; set; }

    public static LiveGameSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new LiveGameSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<LiveGameSettings>(File.ReadAllText(path)) ?? new LiveGameSettings();
        }
        catch (JsonException)
        {
            return new LiveGameSettings();
        }
    }

    public void Save(string dataFolder) =>
        File.WriteAllText(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this));

    /// <summary>Lets the live-game routes of that data folder read time from <paramref name="clock"/> (tests).</summary>
    public static void UseClock(string dataFolder, TimeProvider clock) => Clocks[Path.GetFullPath(dataFolder)] = clock;

    public static void ForgetClock(string dataFolder) => Clocks.TryRemove(Path.GetFullPath(dataFolder), out _);

    internal static TimeProvider ClockFor(string dataFolder) =>
        Clocks.TryGetValue(Path.GetFullPath(dataFolder), out TimeProvider? c) ? c : TimeProvider.System;
}
