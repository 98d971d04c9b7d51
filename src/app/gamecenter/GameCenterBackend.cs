using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.GameCenter;

/// <summary>
/// The one client of the game-centre service, a component of the game-centre scene (it exists only while
/// the game centre is open). Picks the market's base address, keeps the shared headers, gets a bearer
/// token through the settings call (Basic credential from the device identity and the signing key),
/// signs finished sessions and developer calls, and runs every GET and POST as a routine with a per-attempt
/// time-out on the engine's real clock, retries and a token refresh on 401. Answers are raised as events
/// with the raw answer text. Credentials and tokens are never logged. Main thread only.
/// </summary>
public partial class GameCenterBackend : Component
{
    /// <summary>Answer of a request: HTTP status (0 for no answer, 408 for a POST out of attempts) and the answer text.</summary>
    public delegate void BackendCallback(int statusCode, string? response);

    /// <summary>Result of a picture load into an image element.</summary>
    public delegate void GameCenterImageResponseCallback(bool success);

    /// <summary>The downloaded slides, in the order they completed.</summary>
    public delegate void GCHeaderImageResponseCallback(List<Texture> textures);

    /// <summary>Seconds per attempt of every GET and POST.</summary>
    public static int DefaultRequestTimeout = 10;

    /// <summary>Seconds of a game bundle download.</summary>
    public static int DefaultGameDownloadTimeout = 30;

    /// <summary>Longest wait for a new token after a 401 before the request counts the attempt as failed.</summary>
    public static float TokenRefreshWaitSeconds = 30f;

    /// <summary>The name of the header that carries the engine's version on the settings call.</summary>
    public const string EngineVersionHeader = "X-Engine-Version";

    public static GameCenterBackend? instance;

    /// <summary>The base address in use (ends in "/api/" for the real service; the local one's own path otherwise).</summary>
    public static string GameCenterApiURL = string.Empty;

    /// <summary>The market's graphics base: <see cref="GraphicsStorageUrl"/> + region code + "/".</summary>
    public static string GameCenterGraphicsURL = string.Empty;

    /// <summary>Address of the public store of game-centre pictures (deployment setting; its path ends in "gamecenter/").</summary>
    public static string GraphicsStorageUrl { get; set; } = "https://files." + Util.ProductLabel + "." + Util.MakerDomain + "/gamecenter/";

    /// <summary>
    /// The shared signing key (a deployment setting: "--gamecenter-key", MARQUEE_GAMECENTER_KEY, or the
    /// embedded services' key); it keys the session signature and salts the device credential.
    /// </summary>
    public static string GC_MD5Hash { get; set; } = Environment.GetEnvironmentVariable("MARQUEE_GAMECENTER_KEY") ?? string.Empty;

    /// <summary>The bundle base address of the game centre, from the login answer.</summary>
    public static string? GameDownloadUrl;

    /// <summary>Bundle version per game type, from the login answer.</summary>
    public static Dictionary<string, object?>? GameDownloadVersions;

    /// <summary>Headers sent with every call.</summary>
    public Dictionary<string, string> RequestHeaders = new(StringComparer.Ordinal);

    public event Action<string>? GameCenterUpdate;

    public event Action<string>? PlayerStatsUpdate;

    public event Action<string>? SavedGameSession;

    public Action<string>? HighScoreUpdate;

    public event Action<string>? ServerPostFailed;

    /// <summary>The game-centre API base of each market, by region code value; each ends in "/api/".</summary>
    public static IReadOnlyList<string> productionServerUrls { get; } = Enumerable.Range(0, 14).Select(i =>
        "https://gamecenter-" + ((Util.APIRegion)i).ToString().ToLowerInvariant() + "." + Util.ProductLabel + "." + ClusterOf(i) + "." + Util.MakerDomain + "/api/").ToArray();

    /// <summary>Reads "--gamecenter-key KEY" and "--gamecenter-graphics URL" from the program's arguments.</summary>
    public static void ApplyCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--gamecenter-key")
            {
                GC_MD5Hash = args[i + 1];
            }
            else if (args[i] == "--gamecenter-graphics")
            {
                GraphicsStorageUrl = args[i + 1];
            }
        }
    }

    /// <summary>Stores the bundle address and versions of the login answer.</summary>
    public static void SetGameDownloadInfo(string? downloadUrl, Dictionary<string, object?>? downloadVersions)
    {
        GameDownloadUrl = downloadUrl;
        GameDownloadVersions = downloadVersions;
    }

    /// <summary>The base address for the market with the stored server flags (staging wins over dev).</summary>
    public static string ChooseApiUrl(Util.APIRegion region, bool staging, bool dev)
    {
        if (!string.IsNullOrWhiteSpace(Util.GameCenterBaseOverride))
        {
            string o = Util.GameCenterBaseOverride;
            return o.EndsWith('/') ? o : o + "/";
        }

        return Util.ApplyEnvironmentLabel(productionServerUrls[(int)region], staging, dev);
    }

    /// <summary>The "Authentication" value: "Basic " + Base64(identity + ":" + md5hex(identity + key)).</summary>
    public static string BasicCredential(string identity, string key) =>
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(identity + ":" + Util.ComputeMD5Hash(identity + key)));

    /// <summary>The device identity: the stored advertising id, else the stored device id.</summary>
    public static string DeviceIdentity() => string.IsNullOrEmpty(MyPrefs.AdvertisingId) ? MyPrefs.DeviceId ?? string.Empty : MyPrefs.AdvertisingId;

    /// <summary>The settings call: signs in with the device credential and raises <see cref="GameCenterUpdate"/> on success.</summary>
    public void GetSettings(Action? onComplete = null)
    {
        var player = new Player
        {
            PlayerID = Backend.BackendId,
            PlayerName = Backend.Username,
            KidsAvatarIdentifier = Backend.AvatarIdentifier == "UploadedPhoto" ? Backend.UploadedAvatarUrl : Backend.AvatarIdentifier,
        };
        string json = GameCenterJson.ToJson(player);
        var headers = new Dictionary<string, string>(RequestHeaders, StringComparer.Ordinal);
        int age = UserInfoSurvey.GetUserAge();
        headers["Authentication"] = BasicCredential(DeviceIdentity(), GC_MD5Hash);
        headers[EngineVersionHeader] = Util.SdkVersion.ToString();
        headers["LanguageCode"] = LanguageController.LCID;
        headers["isKid"] = age < 13 ? "True" : "False";
        headers["age"] = age.ToString(CultureInfo.InvariantCulture);
        if (Util.IsDevModeActive)
        {
            headers["DevMode"] = Backend.SupportId ?? string.Empty;
        }

        PostData(GameCenterApiURL + "settingsitem/", json, (status, answer) =>
        {
            if (status == 200)
            {
                string? token = GameCenterJson.FromJson<AccesToken>(answer)?.token;
                if (!string.IsNullOrEmpty(token))
                {
                    RequestHeaders["Authorization"] = "Bearer " + token;
                    GameCenterUpdate?.Invoke(answer ?? string.Empty);
                }
                else
                {
                    Log.Error("AccesToken for GameCenter was empty.");
                }
            }
            else
            {
                ServerPostFailed?.Invoke("GetGameCenterSetup");
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Error in GetGameCenterSetup request: {0}", status));
            }

            onComplete?.Invoke();
        }, headers, isSettingsCall: true);
    }

    public void GetPlayerStats(string json) => PostData(GameCenterApiURL + "gamesessions/playerstats", json, (status, answer) =>
    {
        if (string.IsNullOrEmpty(answer))
        {
            Log.Error("GetPlayerStats: Response was empty");
        }
        else if (status == 200)
        {
            PlayerStatsUpdate?.Invoke(answer);
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GameCenterBackend.GetPlayerStats {0} {1}", status, answer));
        }
    });

    /// <summary>Posts a finished session, signed.</summary>
    public void SaveGameSessionInDB(string json) => PostData(GameCenterApiURL + "gamesessions/", JWT.CreateSHA256JWT(json, GC_MD5Hash), (status, answer) =>
    {
        if (status == 200)
        {
            SavedGameSession?.Invoke(answer ?? string.Empty);
        }
        else
        {
            ServerPostFailed?.Invoke("SaveGameSessionInDB");
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GameCenterBackend.SaveGameSessionInDb {0} {1}", status, answer));
        }
    });

    public void GetHighScores(string path) => GetData(GameCenterApiURL + "highscore/" + path, (status, answer) =>
    {
        if (status == 200)
        {
            HighScoreUpdate?.Invoke(answer ?? string.Empty);
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GameCenterBackend.GetHighScores {0} {1}", status, answer));
        }
    });

    public void GetFriendsHighScores(string json, string path) => PostData(GameCenterApiURL + "highscore/" + path, json, (status, answer) =>
    {
        if (status == 200)
        {
            HighScoreUpdate?.Invoke(answer ?? string.Empty);
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GameCenterBackend.GetFriendsHighScores {0} {1}", status, answer));
        }
    });

    public void PostChallengeToFriends(string json) => PostData(GameCenterApiURL + "highscore/challengefriends/", json, (status, answer) =>
    {
        if (string.IsNullOrEmpty(answer))
        {
            Log.Error("PostChallengeToFacebookFriends: Response was empty");
        }
        else
        {
            Log.Info("PostChallengeToFriends " + status.ToString(CultureInfo.InvariantCulture));
        }
    });

    public void PostUserDataToServer(string json) => PostData(GameCenterApiURL + "highscore/setuserdata/", json, (status, _) =>
        Log.Info("PostUserDataToServer " + status.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A signed developer call (the game-centre reset of developer mode).</summary>
    public void Call(string endpoint, string json, BackendCallback callback) =>
        PostData(GameCenterApiURL + endpoint, JWT.CreateSHA256JWT(json, GC_MD5Hash), (status, answer) =>
        {
            if (string.IsNullOrEmpty(answer))
            {
                Log.Error("DevCall: Response was empty");
            }
            else if (status != 200)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "GameCenterBackend.Call {0} {1}", status, answer));
            }
            else
            {
                Log.Info("DevCall Done!");
                callback?.Invoke(200, answer);
            }
        });

    public void GetData(string uri, BackendCallback callback, Dictionary<string, string>? costumHeaders = null) =>
        StartRoutine(E_GETDataFromServer(uri, callback, costumHeaders));

    public void PostData(string uri, string json, BackendCallback callback, Dictionary<string, string>? costumHeaders = null) =>
        StartRoutine(E_POSTDataToServer(uri, json, callback, costumHeaders, isSettingsCall: false));

    private void PostData(string uri, string json, BackendCallback callback, Dictionary<string, string>? costumHeaders, bool isSettingsCall) =>
        StartRoutine(E_POSTDataToServer(uri, json, callback, costumHeaders, isSettingsCall));

    protected override void Awake()
    {
        Util.APIRegion region = Util.GetRegion();
        GameCenterApiURL = ChooseApiUrl(region, MyPrefs.StagingBackend, MyPrefs.DevBackend);
        string graphics = GraphicsStorageUrl.EndsWith('/') ? GraphicsStorageUrl : GraphicsStorageUrl + "/";
        GameCenterGraphicsURL = graphics + region + "/";
        RequestHeaders["Current-Region"] = region.ToString();
        RequestHeaders["x-application-version"] = Backend.AppVersion;
        RequestHeaders["Content-Type"] = "application/json; charset=utf-8";
        RequestHeaders["Authorization"] = string.Empty;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static string ClusterOf(int region) => region switch
    {
        0 or 1 or 2 or 3 or 7 or 12 => "eu-1",
        6 or 8 or 9 or 13 => "eu-2",
        4 or 5 or 11 => "au-1",
        _ => "asia-1",
    };

    private bool IsClosed => !IsAlive || Object.Scene is not { IsLoaded: true };

    /// <summary>True (and a warning) when the game centre closed while a request was out: its answer is dropped.</summary>
    private bool ClosedWhileProcessing()
    {
        if (IsClosed)
        {
            Log.Warning("GC was closed while backend request was processing");
        }

        return IsClosed;
    }

    private IEnumerator E_GETDataFromServer(string uri, BackendCallback callback, Dictionary<string, string>? costumHeaders)
    {
        int attemptsLeft = 3;
        while (true)
        {
            var attempt = new Attempt(HttpRequest.Get(new Uri(uri)), costumHeaders ?? RequestHeaders);
            yield return attempt.Run();
            if (ClosedWhileProcessing())
            {
                yield break;
            }

            HttpResponse r = attempt.Response!;
            if (r.IsNetworkError)
            {
                Log.Warning("E_GETDataFromServer network error: " + r.Error);
            }
            else if (r.StatusCode == 401)
            {
                Log.Warning("E_GETDataFromServer Unauthorized, attempting to refresh token ...");
                yield return RefreshToken();
            }
            else if (r.StatusCode == 200)
            {
                callback?.Invoke(200, r.Text);
                yield break;
            }
            else
            {
                Log.Error("E_GETDataFromServer error: " + r.StatusCode.ToString(CultureInfo.InvariantCulture));
                callback?.Invoke(r.StatusCode, r.Text);
                yield break;
            }

            if (attemptsLeft == 0)
            {
                callback?.Invoke(r.IsNetworkError ? 0 : r.StatusCode, r.IsNetworkError ? r.Error : r.Text);
                yield break;
            }

            attemptsLeft--;
            yield return new WaitForSecondsRealtime(2f);
        }
    }

    private IEnumerator E_POSTDataToServer(string uri, string json, BackendCallback callback, Dictionary<string, string>? costumHeaders, bool isSettingsCall)
    {
        int attemptsLeft = 3;
        byte[] body = Encoding.UTF8.GetBytes(json ?? string.Empty);
        while (true)
        {
            var attempt = new Attempt(HttpRequest.WithBody("POST", new Uri(uri), body, "application/json; charset=utf-8"), costumHeaders ?? RequestHeaders);
            yield return attempt.Run();
            if (ClosedWhileProcessing())
            {
                yield break;
            }

            HttpResponse r = attempt.Response!;
            if (r.IsNetworkError)
            {
                Log.Warning("E_POSTDataToServer network error: " + r.Error);
            }
            else if (r.StatusCode == 401 && !isSettingsCall)
            {
                // The settings call itself is what brings a token: a 401 there is a plain failure, so
                // refreshing can never chain into further settings calls.
                Log.Warning("E_POSTDataToServer Unauthorized, attempting to refresh token ...");
                yield return RefreshToken();
            }
            else if (r.StatusCode is 200 or 204)
            {
                callback?.Invoke(r.StatusCode, r.Text);
                yield break;
            }
            else if (r.StatusCode == 403)
            {
                AskForAppUpdate();
                yield break;
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "E_POSTDataToServer error: {0} {1}", r.StatusCode, r.Error));
                callback?.Invoke(r.StatusCode, r.Text);
                yield break;
            }

            if (attemptsLeft == 0)
            {
                callback?.Invoke(408, r.IsNetworkError ? r.Error : r.Text);
                yield break;
            }

            attemptsLeft--;
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private static void AskForAppUpdate()
    {
        CanvasController.GotoStatic(CanvasController.HomeScreen);
        CanvasController.PopupYesNoStatic(GameCenterLocText.Text(t => t.Loc_NeedAppUpdate), MessageType.Default, OpenStorePage, null, TextAnchor.UpperCenter, 52);
    }

    private static void OpenStorePage() => UrlOpener.Open("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(Util.ApplicationIdentifier));

    /// <summary>Drops the bearer header, asks for new settings and waits (bounded) until a token is back.</summary>
    private IEnumerator RefreshToken()
    {
        RequestHeaders.Remove("Authorization");
        GetSettings();
        float until = Time.RealtimeSinceStartup + TokenRefreshWaitSeconds;
        while (!RequestHeaders.ContainsKey("Authorization") && Time.RealtimeSinceStartup < until && !IsClosed)
        {
            yield return null;
        }
    }

    /// <summary>One attempt: sends with the map's headers (read at this attempt) and waits for the answer or the time-out.</summary>
    private sealed class Attempt
    {
        private readonly HttpRequest _request;

        public Attempt(HttpRequest request, Dictionary<string, string> headers)
        {
            _request = request;
            request.Timeout = TimeSpan.FromSeconds(DefaultRequestTimeout + 5);
            foreach ((string name, string value) in headers)
            {
                if (name != "Content-Type" && value.Length > 0)
                {
                    request.AddHeader(name, value);
                }
            }
        }

        public HttpResponse? Response { get; private set; }

        public IEnumerator Run()
        {
            HttpRequestHandle handle = HttpService.Shared.Send(_request);
            float until = Time.RealtimeSinceStartup + DefaultRequestTimeout;
            while (!handle.IsDone && Time.RealtimeSinceStartup < until)
            {
                yield return null;
            }

            if (!handle.IsDone)
            {
                handle.Abort();
                Response = HttpResponse.FromNetworkError("Request timeout", timedOut: true);
                yield break;
            }

            Response = handle.Response ?? HttpResponse.FromNetworkError("No answer", timedOut: false);
        }
    }
}
