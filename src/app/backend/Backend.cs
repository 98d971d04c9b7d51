using System.Collections;
using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.Device;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>
/// The main backend's one client and the app's account state. One component in the main scene; it stores
/// itself in <see cref="instance"/> when created and lives as long as the app. Every request runs as a
/// routine on this object (main thread); the HTTP work itself runs on the platform client, whose answer is
/// handed back to the main thread and reaches the caller's callback there.
/// Other roles of this class (login, login answer, deep links, pictures, profile) live in further partial files.
/// </summary>
public partial class Backend : Component
{
    /// <summary>Answer of every request: HTTP status (503 for no connection or time-out) and the answer text.</summary>
    public delegate void BackendCallback(int statusCode, string? body);

    /// <summary>The one backend object; requests run their routines on it.</summary>
    public static Backend? instance;

    /// <summary>A login answer has been applied in this run (not the stored flag).</summary>
    public static bool IsLoggedIn;

    /// <summary>A login request is under way.</summary>
    public static bool IsLoggingIn;

    /// <summary>Real-time seconds since app start at which the last login answer was applied.</summary>
    public static float lastLoginTime;

    /// <summary>Seconds after which the login is renewed before the next request.</summary>
    public static int refreshLoginInterval = 1500;

    /// <summary>The shared request headers: language, app version, bearer token, cookies.</summary>
    public Dictionary<string, string> BackendHeaders = new(StringComparer.Ordinal);

    /// <summary>
    /// Sends the login that renews an old one (the login feature installs its SendLogin here); it must set
    /// <see cref="IsLoggingIn"/> while the login runs and clear it when any answer arrives.
    /// </summary>
    public static Action? LoginRefresher { get; set; }

    /// <summary>The HTTP client of every request (replaceable in tests).</summary>
    public static HttpService Http { get; set; } = HttpService.Shared;

    /// <summary>Real time since app start; the engine's unless replaced.</summary>
    public static Func<float> Realtime { get; set; } = () => Engine.HasCurrent ? Time.RealtimeSinceStartup : 0f;

#if DEBUG
    public static bool IsDevelopmentBuild { get; set; } = true;
#else
    public static bool IsDevelopmentBuild { get; set; }
#endif

    /// <summary>Requests and answers are logged in a development build or with the staging or dev backend.</summary>
    public static bool LogTraffic => IsDevelopmentBuild || MyPrefs.StagingBackend || MyPrefs.DevBackend;

    /// <summary>GET of the path relative to the API base address.</summary>
    public static void Get(string uri, BackendCallback? callback, Dictionary<string, string>? customHeaders = null, int timeout = 10)
    {
        if (LogTraffic)
        {
            Log.Info(F("BACKEND {0} GET", BackendLogMask.MaskUrl(uri)));
        }

        Start(new HttpRequest("GET", Resolve(uri)), timeout, callback, customHeaders);
    }

    /// <summary>POST of a JSON body (UTF-8, "application/json; charset=utf-8").</summary>
    public static void Post(string uri, string json, BackendCallback? callback, Dictionary<string, string>? customHeaders = null, int timeout = 10)
    {
        if (LogTraffic)
        {
            Log.Info(F("BACKEND {0} POST {1}", BackendLogMask.MaskUrl(uri), BackendLogMask.MaskJson(json)));
        }

        Start(HttpRequest.Json("POST", Resolve(uri), json ?? string.Empty), timeout, callback, customHeaders);
    }

    /// <summary>PUT of a JSON body, as <see cref="Post"/>.</summary>
    public static void Put(string uri, string json, BackendCallback? callback, Dictionary<string, string>? customHeaders = null, int timeout = 10)
    {
        if (LogTraffic)
        {
            Log.Info(F("BACKEND {0} PUT {1}", BackendLogMask.MaskUrl(uri), BackendLogMask.MaskJson(json)));
        }

        Start(HttpRequest.Json("PUT", Resolve(uri), json ?? string.Empty), timeout, callback, customHeaders);
    }

    /// <summary>DELETE without body; the callback gets the status and no text.</summary>
    public static void Delete(string uri, BackendCallback? callback, Dictionary<string, string>? customHeaders = null, int timeout = 10)
    {
        if (LogTraffic)
        {
            Log.Info(F("BACKEND {0} DELETE", BackendLogMask.MaskUrl(uri)));
        }

        Start(new HttpRequest("DELETE", Resolve(uri)), timeout, callback, customHeaders);
    }

    /// <summary>POST of a multipart form with one field "file" (type "application/octet-stream"); always the shared headers.</summary>
    public static void PostFile(string uri, string filename, byte[] file, BackendCallback? callback, int timeout = 10)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (IsDevelopmentBuild || MyPrefs.StagingBackend)
        {
            Log.Info(F("BACKEND {0} POST File {1} ({2} bytes)", BackendLogMask.MaskUrl(uri), filename, file.Length));
        }

        var request = new HttpRequest("POST", Resolve(uri)) { File = new MultipartFile("file", filename, file) };
        Start(request, timeout, callback, null);
    }

    /// <summary>JSON text of a map, list or value (see <see cref="JsonTree"/>).</summary>
    public static string SerializeJSON(object? value) => JsonTree.Serialize(value);

    /// <summary>JSON text to a tree of maps, lists and values (see <see cref="JsonTree"/>).</summary>
    public static object? DeserializeJSON(string text) => JsonTree.Deserialize(text);

    /// <summary>
    /// The renewal test of the login gate: logged in, no login running, and at least the interval (whole
    /// seconds, truncated) since the last login.
    /// </summary>
    public static bool LoginNeedsRefresh(bool isLoggedIn, bool isLoggingIn, float now, float lastLogin, int interval) =>
        isLoggedIn && !isLoggingIn && (int)(now - lastLogin) >= interval;

    /// <summary>
    /// Merges one "Set-Cookie" value into a "Cookie" header: only its "name=value" pair is kept (the
    /// attributes after the first ";" are for the client, never sent back); the piece starting with the
    /// same "name=" is replaced, else the pair is appended after ";"; a pair without "=" changes nothing.
    /// </summary>
    public static string? MergeCookie(string? cookieHeader, string setCookie)
    {
        ArgumentNullException.ThrowIfNull(setCookie);
        int attributes = setCookie.IndexOf(';', StringComparison.Ordinal);
        setCookie = (attributes < 0 ? setCookie : setCookie[..attributes]).Trim();
        int eq = setCookie.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            return cookieHeader;
        }

        if (cookieHeader == null)
        {
            return setCookie;
        }

        string prefix = setCookie[..(eq + 1)];
        string[] pieces = cookieHeader.Split(';');
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                pieces[i] = setCookie;
                return string.Join(";", pieces);
            }
        }

        return cookieHeader + ";" + setCookie;
    }

    /// <summary>Merges a "Set-Cookie" value into the shared "Cookie" header.</summary>
    public void SetCookie(string cookie)
    {
        BackendHeaders.TryGetValue("Cookie", out string? current);
        string? merged = MergeCookie(current, cookie);
        if (merged != null)
        {
            BackendHeaders["Cookie"] = merged;
        }
    }

    /// <summary>True when the answer carried a non-empty "Set-Cookie" and it was merged (each cookie line in turn).</summary>
    public bool ExtractCookies(HttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        bool any = false;
        foreach (string value in response.GetHeaderValues("Set-Cookie"))
        {
            if (!string.IsNullOrEmpty(value))
            {
                SetCookie(value);
                any = true;
            }
        }

        return any;
    }

    /// <summary>One request: login gate, headers, send, map the outcome, call back.</summary>
    public IEnumerator E_Backend(HttpRequest request, int timeout, BackendCallback? callback, Dictionary<string, string>? customHeaders)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (LoginNeedsRefresh(IsLoggedIn, IsLoggingIn, Realtime(), lastLoginTime, refreshLoginInterval))
        {
            if (LoginRefresher is { } refresh)
            {
                refresh();
                while (IsLoggingIn)
                {
                    yield return null;
                }
            }
            else
            {
                Log.Warning("BACKEND login renewal due but no login sender is installed");
            }
        }

        request.Timeout = TimeSpan.FromSeconds(Math.Max(1, timeout));
        foreach (KeyValuePair<string, string> h in customHeaders ?? BackendHeaders)
        {
            request.AddHeader(h.Key, h.Value);
        }

        HttpRequestHandle handle = Http.Send(request);
        while (!handle.IsDone)
        {
            yield return null;
        }

        HttpResponse response = handle.Response!;
        string address = BackendLogMask.MaskUrl(request.Uri.AbsoluteUri);
        int status;
        string? body;
        if (response.IsNetworkError)
        {
            status = 503;
            body = response.Error;
            Log.Warning("BACKEND " + address + " network error: " + response.Error);
        }
        else if (response.IsSuccess)
        {
            status = response.StatusCode;
            body = request.Method == "DELETE" ? null : response.Text;
            if (LogTraffic)
            {
                Log.Info(F("BACKEND {0} response: {1} {2}", address, status, BackendLogMask.MaskJson(body)));
            }

            ExtractCookies(response);
        }
        else
        {
            status = response.StatusCode;
            body = request.Method == "DELETE" ? null : response.Text;
            Log.Warning(F("BACKEND {0} responded with error: {1} {2}", address, status, BackendLogMask.MaskJson(response.Text)));
        }

        // Readable by the callback only (main thread, while it runs): the wait the server asks for.
        AnswerRetryAfter = RetryAfterOf(response, DateTimeOffset.UtcNow);
        try
        {
            callback?.Invoke(status, body);
        }
        finally
        {
            AnswerRetryAfter = null;
        }
    }

    /// <summary>
    /// The "Retry-After" of the answer whose callback is running now (seconds or an HTTP date, as a wait
    /// from now); none outside a callback or when the answer carries none.
    /// </summary>
    public static TimeSpan? AnswerRetryAfter { get; private set; }

    /// <summary>The answer's "Retry-After" as a wait from <paramref name="now"/>: delay seconds or an HTTP date; none when absent or unreadable.</summary>
    public static TimeSpan? RetryAfterOf(HttpResponse response, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(response);
        string? value = response.GetHeaderValues("Retry-After").FirstOrDefault()?.Trim();
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds))
        {
            return TimeSpan.FromSeconds(Math.Min(seconds, (long)TimeSpan.FromDays(1).TotalSeconds));
        }

        return DateTimeOffset.TryParseExact(value, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset at)
            ? (at > now ? at - now : TimeSpan.Zero)
            : null;
    }

    protected override void Awake()
    {
        instance = this;
        AwakeMore();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        OnDestroyMore();
    }

    /// <summary>Further creation work of other roles of the backend (device identity, headers).</summary>
    partial void AwakeMore();

    partial void OnDestroyMore();

    private static Uri Resolve(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var baseUri = new Uri(Util.GetRegionBaseUri(MyPrefs.StagingBackend, MyPrefs.DevBackend), UriKind.Absolute);
        return new Uri(baseUri, uri);
    }

    private static void Start(HttpRequest request, int timeout, BackendCallback? callback, Dictionary<string, string>? customHeaders)
    {
        Backend? b = instance;
        if (b == null || !b.IsAlive)
        {
            Log.Error("BACKEND no backend object; " + request.Method + " " + BackendLogMask.MaskUrl(request.Uri.AbsoluteUri) + " not sent");
            if (callback != null)
            {
                Marquee.Platform.Core.MainThreadQueue.Shared.Post(() => callback(503, "No backend object"));
            }

            return;
        }

        b.StartRoutine(b.E_Backend(request, timeout, callback, customHeaders), "E_Backend");
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
