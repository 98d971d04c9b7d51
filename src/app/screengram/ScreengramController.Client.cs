using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The greeting-card service client: its base address per market and environment, the shared request
/// routine (the service's headers; no time-out; a 5xx answer or no connection retried 3 times 1 s apart;
/// a 401 renews the main backend's login and repeats, at most <see cref="MaxLoginRefreshes"/> times)
/// and picture loading. The operations return routines; callers run them (on <see cref="instance"/>
/// when they have no host of their own). Main thread.
/// </summary>
public partial class ScreengramController
{
    /// <summary>The service's own host label between the market's labels and its cluster.</summary>
    public const string ServiceHostLabel = "screengram";

    /// <summary>Login renewals for one request before its 401 goes to the callback.</summary>
    public const int MaxLoginRefreshes = 3;

    /// <summary>Builds a fresh request for each attempt.</summary>
    public delegate HttpRequest WebRequestCallback();

    /// <summary>The service base address of the market and environment, ending in "/v1/api/".</summary>
    public static string APIURL
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(Util.ScreengramBaseOverride))
            {
                string o = Util.ScreengramBaseOverride;
                return new Uri(new Uri(o.EndsWith('/') ? o : o + "/"), "v1/api/").AbsoluteUri;
            }

            Util.Market m = Util.Markets[Util.GetRegion()];
            string host = string.Join('.', m.Network, m.Country, ServiceHostLabel, m.Cluster, Util.MakerDomain);
            return new Uri(Util.ApplyEnvironmentLabel("https://" + host + "/v1/api/", MyPrefs.StagingBackend, MyPrefs.DevBackend)).AbsoluteUri;
        }
    }

    /// <summary>"Healthz", beside the API path.</summary>
    public static string HealthzURL => new Uri(new Uri(APIURL), "../Healthz").AbsoluteUri;

    /// <summary>Sets the "Authorization" value of every greeting-card request.</summary>
    public static void SetAccessToken(string? token) => accessToken = token;

    public static IEnumerator Get(string url, Backend.BackendCallback callback) =>
        E_Request(() => HttpRequest.Get(new Uri(APIURL + url)), callback);

    /// <summary>POST of a multipart form: the text fields, then the file.</summary>
    public static IEnumerator Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, MultipartFile file, Backend.BackendCallback callback)
    {
        ArgumentNullException.ThrowIfNull(form);
        return E_Request(() =>
        {
            var request = new HttpRequest("POST", new Uri(APIURL + url)) { File = file };
            request.FormFields.AddRange(form);
            return request;
        }, callback);
    }

    /// <summary>POST of raw bytes with the given content type.</summary>
    public static IEnumerator Post(string url, byte[] rawData, string mimeType, Backend.BackendCallback callback) =>
        E_Request(() => HttpRequest.WithBody("POST", new Uri(APIURL + url), rawData, mimeType), callback);

    /// <summary>The shared request routine; the callback runs once, with the status (0 without an answer) and the text.</summary>
    public static IEnumerator E_Request(WebRequestCallback requestCallback, Backend.BackendCallback callback)
    {
        ArgumentNullException.ThrowIfNull(requestCallback);
        int retries = 3;
        int refreshes = 0;
        while (true)
        {
            HttpRequest request = requestCallback();
            request.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
            request.AddHeader("Authorization", accessToken ?? string.Empty);
            request.AddHeader("X-App-Version", Backend.AppVersion);
            HttpRequestHandle handle = Backend.Http.Send(request);
            try
            {
                while (!handle.IsDone)
                {
                    yield return null;
                }
            }
            finally
            {
                // A routine stopped early takes its request with it.
                if (!handle.IsDone)
                {
                    handle.Abort();
                }
            }

            HttpResponse r = handle.Response ?? HttpResponse.FromNetworkError("No answer", timedOut: false);
            int status = r.IsNetworkError ? 0 : r.StatusCode;
            if (status == 401 && refreshes < MaxLoginRefreshes)
            {
                refreshes++;
                Backend.LoginRefresher?.Invoke();
                while (Backend.IsLoggingIn)
                {
                    yield return null;
                }

                continue;
            }

            if (status == 0 || status >= 500)
            {
                if (retries > 0)
                {
                    retries--;
                    yield return new WaitForSecondsRealtime(1f);
                    continue;
                }

                string text = r.IsNetworkError ? r.Error ?? string.Empty : r.Text;
                Log.Error(string.Format(CultureInfo.InvariantCulture, "ScreengramController.E_Request error: {0} {1}", status, text));
                callback?.Invoke(status, text);
                yield break;
            }

            if (Backend.LogTraffic)
            {
                if (status == 200)
                {
                    Log.Info(request.Uri.AbsoluteUri + " => OK " + r.Text);
                }
                else
                {
                    Log.Error("ERROR " + request.Uri.AbsoluteUri + " => " + r.Text);
                }
            }

            callback?.Invoke(status, r.Text);
            yield break;
        }
    }

    /// <summary>Shows a picture in an image: a "file://" value directly, any other as the service's asset id.</summary>
    public static void LoadPhoto(string? assetID, Image? image)
    {
        if (assetID != null && assetID.StartsWith("file://", StringComparison.Ordinal))
        {
            Backend.LoadImage(assetID, image);
        }
        else if (instance != null && assetID != null)
        {
            instance.StartRoutine(E_DownloadImageAsset(assetID, image));
        }
    }

    public static IEnumerator E_DownloadImageAsset(string assetID, Image? image) =>
        Get("Asset/GetAsset?ID=" + Uri.EscapeDataString(assetID) + "&assetType=Temporary", (status, body) =>
        {
            if (status == 200 && body != null)
            {
                Backend.LoadImage(body, image);
            }
            else
            {
                Log.Error("Get Asset Error: " + body);
                CanvasController.NetworkErrorStatic();
            }
        });
}
