/*
 * Answers two GIF search endpoints and serves the clips they point to. Map loads one catalog at
 * start-up, and its three route handlers share it. A search first checks the key against the
 * login_config table, then queries the catalog and wraps the hits in the JSON shape of its
 * service. Each hit carries an absolute URL built by ClipBase, which leads the client back to the
 * clip route here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Gifs;

/// <summary>
/// The two GIF search services the in-game keyboard asks, each under its own root with its own answer shape:
/// "GET /giphy/v1/gifs/search?api_key=&amp;q=&amp;limit=&amp;offset=&amp;rating=&amp;lang=" ("data": items with
/// "images.preview" and "images.original" MP4 renditions) and "GET /tenor/v1/search?q=&amp;locale=&amp;limit=
/// &amp;contentfilter=&amp;media_filter=&amp;key=" ("results": items with "media[0].tinymp4"). A key is accepted
/// when the login answer of some market hands it out ("_g", "_t"); any other key gets the service's error.
/// The clips themselves are served from "/gifs/clips/&lt;file&gt;". Keys never reach the log (the request log
/// masks query values).
/// </summary>
public sealed class GifSearchModule : IEndpointModule
{
    public const string GiphyRoot = "/giphy";
    public const string TenorRoot = "/tenor";
    /// <summary>
    /// Used both to map the clip route and to build the URLs in search answers, so the two stay in
    /// step.
    /// </summary>
    public const string ClipsRoute = "/gifs/clips";

    /// <summary>Most results one search answers.</summary>
    public const int MaxLimit = 50;

    /// <summary>
    /// Null leaves the choice to FindContentFolder when Map runs.
    /// </summary>
    private readonly string? _contentFolder;

    public GifSearchModule(string? contentFolder = null) => _contentFolder = contentFolder;

    public string Name => "gif-search";

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        // Read once, so a changed gifs.json shows only after a restart. Without an index the
        // catalog is empty: searches answer empty lists and clip requests get 404.
        GifCatalog catalog = GifCatalog.Load(_contentFolder ?? LiveGame.ContentBundles.FindContentFolder());

        // PathOf knows only names listed in the index, so another file in the folder gets 404 even
        // if it exists. Range processing lets a video player fetch parts of a clip.
        routes.MapGet(ClipsRoute + "/{file}", (string file) =>
            catalog.PathOf(file) is { } path ? Results.File(path, "video/mp4", enableRangeProcessing: true) : Results.NotFound());

        routes.MapGet(GiphyRoot + "/v1/gifs/search", (HttpContext http) =>
        {
            IQueryCollection q = http.Request.Query;
            if (!IsIssuedKey(context.Database, "_g", q["api_key"]))
            {
                return Results.Json(new JsonObject { ["message"] = "Invalid authentication credentials" }, statusCode: StatusCodes.Status403Forbidden);
            }

            string clipBase = ClipBase(http);
            var data = new JsonArray();
            foreach (GifClip c in catalog.Search(q["q"], IntOr(q["limit"], 25), IntOr(q["offset"], 0)))
            {
                // Both renditions name the same file, as the catalog holds one per clip. Width and
                // height are written as text here, while the other service's "dims" holds numbers.
                data.Add(new JsonObject
                {
                    ["type"] = "gif",
                    ["id"] = c.Id,
                    ["images"] = new JsonObject
                    {
                        ["preview"] = new JsonObject { ["mp4"] = clipBase + c.File, ["width"] = c.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), ["height"] = c.Height.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                        ["original"] = new JsonObject { ["mp4"] = clipBase + c.File, ["width"] = c.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), ["height"] = c.Height.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                    },
                });
            }

            return Results.Json(new JsonObject { ["data"] = data, ["meta"] = new JsonObject { ["status"] = 200, ["msg"] = "OK" } });
        });

        routes.MapGet(TenorRoot + "/v1/search", (HttpContext http) =>
        {
            IQueryCollection q = http.Request.Query;
            if (!IsIssuedKey(context.Database, "_t", q["key"]))
            {
                return Results.Json(new JsonObject { ["error"] = "API key not valid. Please pass a valid API key." }, statusCode: StatusCodes.Status401Unauthorized);
            }

            string clipBase = ClipBase(http);
            var results = new JsonArray();
            foreach (GifClip c in catalog.Search(q["q"], IntOr(q["limit"], 20)))
            {
                // Taken from disk on each search; a clip that is listed but missing on disk is
                // still answered, with size 0.
                long size = catalog.PathOf(c.File) is { } p && File.Exists(p) ? new FileInfo(p).Length : 0;
                results.Add(new JsonObject
                {
                    ["id"] = c.Id,
                    ["media"] = new JsonArray(new JsonObject
                    {
                        ["tinymp4"] = new JsonObject
                        {
                            ["size"] = size,
                            ["dims"] = new JsonArray(c.Width, c.Height),
                            ["duration"] = 1.0,
                            ["url"] = clipBase + c.File,
                        },
                    }),
                });
            }

            return Results.Json(new JsonObject { ["results"] = results, ["next"] = "0" });
        });
    }

    /// <summary>
    /// Built from the request's own scheme and host, port included, so the links work under
    /// whichever address the client used.
    /// </summary>
    private static string ClipBase(HttpContext http) => http.Request.Scheme + "://" + http.Request.Host + ClipsRoute + "/";

    /// <summary>
    /// Accepts digits only: "80" gives 50, "0" stays 0, while "-5", " 7", an empty or missing value
    /// and a number too big for int give the fallback.
    /// </summary>
    private static int IntOr(string? text, int fallback) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) ? Math.Min(v, MaxLimit) : fallback;

    /// <summary>True when some market's login answer gives out this key under the login key name.</summary>
    private static bool IsIssuedKey(ServiceDatabase db, string loginKey, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        // The column holds JSON text, so the key is serialised before the comparison: abc is
        // looked up as "abc" with its quotes. The match is on exact text, so stored values need
        // the serializer's escaping. No market is filtered, so a key issued by one market works
        // for all.
        string json = JsonSerializer.Serialize(key);
        return db.QueryScalar<long>("SELECT COUNT(*) FROM login_config WHERE key = $k AND value_json = $v", ("$k", loginKey), ("$v", json)) > 0;
    }
}
