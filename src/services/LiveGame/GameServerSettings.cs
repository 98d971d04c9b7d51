using System.Text.Json;
using Marquee.Services.GameServer;

namespace Marquee.Services.LiveGame;

/// <summary>
/// Settings of the game server read from "gameserver-settings.json" in the data folder when present:
/// the verifiers of the cinema hosts' credentials, e.g.
/// {"HostCredentials":[{"Name":"Cinema 1","Sha256":"..."}]}. A deployment writes the SHA-256 of each
/// host's secret here (<see cref="HostCredential.For"/>); the secrets stay with the hosts.
/// </summary>
public sealed class GameServerSettings
{
    public const string FileName = "gameserver-settings.json";

    public List<HostCredential> HostCredentials { get; set; } = [];

    public static GameServerSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new GameServerSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<GameServerSettings>(File.ReadAllText(path)) ?? new GameServerSettings();
        }
        catch (JsonException)
        {
            return new GameServerSettings();
        }
    }
}
