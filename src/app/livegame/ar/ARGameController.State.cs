using System.Collections;
using System.Globalization;
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.LiveGame;

/// <summary>
/// The AR game's saved state on the main backend. A save without a connection is tried again after 3 s,
/// then after twice the wait each time up to <see cref="MaxSaveRetryDelay"/>, at most
/// <see cref="MaxSaveRetries"/> times; the last unsent state is kept in the device's settings
/// ("ARGameUnsavedState." + game type, with the player it belongs to) and sent before that player's next load of the
/// game, which plays on from it while it still cannot be sent. A newer save replaces the body and callback.
/// </summary>
public partial class ARGameController
{
    public const string UnsavedStateKey = "ARGameUnsavedState";

    /// <summary>Body of the last save request (re-sent on retry).</summary>
    public static string? JsonResultRequest;

    /// <summary>The caller's callback of the last save.</summary>
    public static Backend.BackendCallback? SaveGameCallback;

    public static float FirstSaveRetryDelay = 3f;

    public static float MaxSaveRetryDelay = 60f;

    public static int MaxSaveRetries = 8;

    private Routine? _saveRetry;
    private int _saveRetries;

    /// <summary>Saves the game's state (its JSON text and the seconds played since the game started).</summary>
    public static void SaveGameState(string json, float gameTime, Backend.BackendCallback? callback)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AR SaveGameState gameTime={0:##.00} json={1}", gameTime, json));
        JsonResultRequest = ARGameState.SaveBody(GameType ?? string.Empty, json, gameTime);
        SaveGameCallback = callback;
        if (instance is { IsAlive: true } self)
        {
            self.StopSaveRetry();
            self._saveRetries = 0;
        }

        SaveGameState();
    }

    /// <summary>Posts the stored body again (the retry).</summary>
    public static void SaveGameState()
    {
        string? body = JsonResultRequest;
        if (body == null)
        {
            return;
        }

        Backend.Post("user/argamestate", body, (status, answer) => OnSaveAnswer(body, status, answer), timeout: 10);
    }

    /// <summary>Reads the game's saved state; without a controller (a scene tested alone) answers an empty state.</summary>
    public static void LoadGameState(Backend.BackendCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (instance is not { IsAlive: true })
        {
            Log.Warning("No ARGameController instance, faking LoadGameState");
            callback(200, "{}");
            return;
        }

        string type = GameType ?? string.Empty;
        if (UnsavedFor(type) is { } unsent)
        {
            // The player's last state never reached the server: send it first, else play on from it.
            Backend.Post("user/argamestate", unsent.Body, (status, _) =>
            {
                if (status == 200)
                {
                    ClearUnsaved(type, unsent.Body);
                    GetState(type, callback);
                }
                else
                {
                    Log.Warning("AR game state still unsent (" + status.ToString(CultureInfo.InvariantCulture) + "); playing on from it");
                    callback(200, unsent.State);
                }
            }, timeout: 10);
            return;
        }

        GetState(type, callback);
    }

    private static void GetState(string type, Backend.BackendCallback callback) =>
        Backend.Get("user/argamestate/" + Uri.EscapeDataString(type), callback, timeout: 10);

    private static void OnSaveAnswer(string body, int status, string? answer)
    {
        string type = TypeOf(body) ?? string.Empty;
        if (body != JsonResultRequest)
        {
            // A newer save was made meanwhile; its own answer decides.
            if (status == 200)
            {
                ClearUnsaved(type, body);
            }

            return;
        }

        ARGameController? self = instance is { IsAlive: true } c ? c : null;
        if (status == 503)
        {
            if (self != null && self._saveRetries < MaxSaveRetries)
            {
                float wait = Math.Min(FirstSaveRetryDelay * MathF.Pow(2f, self._saveRetries), MaxSaveRetryDelay);
                self._saveRetries++;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Network error while saving AR Game state, retrying in {0:0} seconds ...", wait));
                self.StopSaveRetry();
                self._saveRetry = self.StartRoutine(E_RetrySave(wait));
                return;
            }

            Log.Warning("AR game state not saved after " + MaxSaveRetries.ToString(CultureInfo.InvariantCulture) + " retries; kept on the device for the next start");
            KeepUnsaved(type, body);
        }
        else
        {
            Log.Info("SaveGameState response: " + status.ToString(CultureInfo.InvariantCulture) + " " + answer);
            if (status == 200)
            {
                ClearUnsaved(type, null);
            }
        }

        SaveGameCallback?.Invoke(status, answer);
    }

    private static IEnumerator E_RetrySave(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        if (instance is { IsAlive: true } self)
        {
            self._saveRetry = null;
        }

        SaveGameState();
    }

    private void StopSaveRetry()
    {
        if (_saveRetry != null)
        {
            StopRoutine(_saveRetry);
            _saveRetry = null;
        }
    }

    private static void KeepUnsaved(string gameType, string body)
    {
        string record = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["player"] = Backend.BackendId,
            ["body"] = body,
        });
        MyPrefs.Store.SetString(UnsavedStateKey + "." + gameType, record);
        MyPrefs.Store.Save();
    }

    /// <summary>Forgets the kept state of the game type (only that body when one is given).</summary>
    private static void ClearUnsaved(string gameType, string? body)
    {
        string key = UnsavedStateKey + "." + gameType;
        if (MyPrefs.Store.GetStringOrNull(key) is not { } kept)
        {
            return;
        }

        if (body == null || Parse(kept) is { } k && k.Body == body)
        {
            MyPrefs.Store.DeleteKey(key);
            MyPrefs.Store.Save();
        }
    }

    /// <summary>The kept unsent state of this player and game type, if any.</summary>
    private static (string Body, string State)? UnsavedFor(string gameType)
    {
        if (MyPrefs.Store.GetStringOrNull(UnsavedStateKey + "." + gameType) is not { } kept || Parse(kept) is not { } k || k.Player != Backend.BackendId)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(k.Body);
            JsonElement root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("stateSerialized", out JsonElement s) && s.ValueKind == JsonValueKind.String
                ? (k.Body, s.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? TypeOf(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("gameType", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static (long Player, string Body)? Parse(string kept)
    {
        try
        {
            using var doc = JsonDocument.Parse(kept);
            JsonElement root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("player", out JsonElement p) && p.TryGetInt64(out long player) &&
                root.TryGetProperty("body", out JsonElement b) && b.ValueKind == JsonValueKind.String
                ? (player, b.GetString()!)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
