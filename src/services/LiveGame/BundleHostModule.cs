using Marquee.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.LiveGame;

/// <summary>
/// The bundle host: GET "/bundles/AssetBundles_Android/&lt;type&gt;[_&lt;version&gt;]" (and "AssetBundles_iOS")
/// answers the bundle built from the content folder, 404 for an unknown type or a version that is not
/// the current one. The login answer's download addresses point here ("{root}bundles/").
/// </summary>
public sealed class BundleHostModule : IEndpointModule
{
    private readonly string? _contentFolder;

    /// <param name="contentFolder">The content folder; none: the settings' folder, else found next to the program.</param>
    public BundleHostModule(string? contentFolder = null)
    {
        _contentFolder = contentFolder;
    }

    public string Name => "bundle-host";

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        string? folder = _contentFolder ?? LiveGameSettings.Load(context.DataFolder).ContentFolder ?? ContentBundles.FindContentFolder();
        if (folder == null)
        {
            context.Log("bundle host: no content folder found; every bundle answers 404");
        }

        ContentBundles? bundles = folder == null ? null : new ContentBundles(folder);
        routes.MapGet("/bundles/{platform}/{name}", (string platform, string name) =>
        {
            if (bundles == null || platform is not ("AssetBundles_Android" or "AssetBundles_iOS") ||
                !ContentBundles.TryParseName(name, out string type, out uint? version))
            {
                return Results.StatusCode(404);
            }

            byte[]? bytes = bundles.Get(type, version);
            return bytes == null ? Results.StatusCode(404) : Results.Bytes(bytes, "application/zip");
        });
    }
}
