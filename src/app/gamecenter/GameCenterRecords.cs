using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marquee.App.GameCenter;

/// <summary>The player in the body of the settings call.</summary>
public sealed class Player
{
    public long PlayerID;
    public string? PlayerName;
    public string? KidsAvatarIdentifier;
}

/// <summary>The settings answer: front page and the listed games.</summary>
public sealed class SettingsItem
{
    public string headerImageLink = string.Empty;
    public string slideImagesName = string.Empty;
    public int numberOfHeaderSlides;
    public float slideIntervalInSeconds;
    public AppGame[] appGames = [];
}

/// <summary>One listed game; <see cref="name"/> is its game type, bundle stem and first scene's name.</summary>
public sealed class AppGame
{
    public long gameID;
    public string name = string.Empty;
    public string gameTitle = string.Empty;
    public string gameInfoText = string.Empty;
    public string layoutColor = string.Empty;
    public string coverImageLink = string.Empty;
    public string logoAndTitleImageLink = string.Empty;
    public string prizeImageLink = string.Empty;
    public string prizeInfo = string.Empty;
    public bool hidden;
}

/// <summary>Body of the statistics call.</summary>
public sealed class PostQuery
{
    public long playerId;
    public string playerName = string.Empty;
    public long[] appGameIDsList = [];
    public string kidsAvatarIdentifier = string.Empty;
    public string deviceId = string.Empty;
}

/// <summary>One game's statistics of the player.</summary>
public sealed class PlayerGameStats
{
    public long gameID;
    public long bestScore;
    public long weeklyBestScore;
    public long prizeProgress;
    public bool animateHighscoreButton;
}

/// <summary>A finished session, signed and posted.</summary>
public sealed class GameSession
{
    public long playerID;
    public long endOfGameTimeStamp;
    public string deviceID = string.Empty;
    public long gameDuration;
    public long pointsScored;
    public long prizeProgress;
    public long appGameId;
}

/// <summary>Body of the friend-challenge call.</summary>
public sealed class FriendsChallenge
{
    public long gameSessionId;
    public int[] userIds = [];
}

/// <summary>The bearer token of the settings answer.</summary>
public sealed class AccesToken
{
    public string token = string.Empty;
}

/// <summary>
/// Field-wise JSON of the game-centre records: every public field by its name, in declaration order.
/// Reading tolerates unknown keys, missing keys (defaults stay) and numbers written as floats; it gives
/// none for text that is not such an object.
/// </summary>
public static class GameCenterJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? FromJson<T>(string? json)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}

/// <summary>Reads and writes top-level JSON arrays through an object wrapper {"Items":[...]}.</summary>
public static class JsonHelper
{
    /// <summary>Wraps an array text: {"Items":text}.</summary>
    public static string fixJsonArray(string value) => "{\"Items\":" + value + "}";

    public static T[]? FromJson<T>(string json) => GameCenterJson.FromJson<Wrapper<T>>(json)?.Items;

    public static string ToJson<T>(T[] array) => GameCenterJson.ToJson(new Wrapper<T> { Items = array });

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, new JsonSerializerOptions(GameCenterJson.Options) { WriteIndented = prettyPrint });

    /// <summary>The wrapper object of an array.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
