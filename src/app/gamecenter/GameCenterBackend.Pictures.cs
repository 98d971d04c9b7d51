/*
 * Loads the game centre's pictures in routines run by the component, or through callbacks for
 * slides. LoadImage and LoadSprite share E_FetchPicture, which polls a request each frame, drops
 * the result if the game centre closed, caches a success and then passes the finished request to
 * the caller's own handler. DownloadSlideShowImages uses Backend.LoadTexture instead and gathers
 * its answers in a shared list and counter. Relative paths get GameCenterGraphicsURL in front,
 * which Awake sets, so they can only be resolved after Awake has run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>The picture loaders of the game-centre client: cards, info screens, rows and header slides.</summary>
public partial class GameCenterBackend
{
    /// <summary>Makes <paramref name="receiver"/> the only listener of <see cref="HighScoreUpdate"/> (the last asking view gets the answer).</summary>
    public void SetOnlyHighScoreReceiver(Action<string> receiver) => HighScoreUpdate = receiver;

    /// <summary>Prefixes every path with the graphics address and loads the view's cover pictures.</summary>
    public void GetViewImagesAndLoadThem(Dictionary<AppGameView, List<string>> coverImages)
    {
        ArgumentNullException.ThrowIfNull(coverImages);
        foreach ((AppGameView view, List<string> paths) in coverImages)
        {
            for (int i = 0; i < paths.Count; i++)
            {
                // Overwrites the entry in the caller's own list, so the lists must hold relative
                // paths on entry; passing the same list again would add the address twice.
                paths[i] = GameCenterGraphicsURL + paths[i];
            }

            view.LoadCoverImages(paths);
        }
    }

    /// <summary>Loads a graphics-store path into an image element, fading it in.</summary>
    public void LoadImage(Image image, string path, GameCenterImageResponseCallback? callback = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        StartRoutine(E_LoadImage(image, GameCenterGraphicsURL + path, callback));
    }

    /// <summary>Loads a full address as a picture (none on failure).</summary>
    public static void LoadSprite(string url, Action<Sprite?> callback)
    {
        // With no live client no routine starts and the callback is not invoked, not even with
        // null.
        if (instance is { IsAlive: true } client)
        {
            client.StartRoutine(client.E_LoadSprite(url, callback));
        }
    }

    /// <summary>Downloads the slides N..1 at once; the callback gets the textures in the order they completed.</summary>
    public void DownloadSlideShowImages(int numberOfImages, string slideImagesUrl, GCHeaderImageResponseCallback callback)
    {
        var textures = new List<Texture>();
        int handled = 0;
        // For 3 images this requests 3, 2 and 1 without waiting in between. For 0 the loop is
        // skipped and the callback never comes, so callers check the count first.
        for (int i = numberOfImages; i >= 1; i--)
        {
            // A plain text replacement: "general/16x9/promo_{0}.png" with i = 2 becomes
            // "general/16x9/promo_2.png" after the base address.
            string url = GameCenterGraphicsURL + slideImagesUrl.Replace("{0}", i.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            Backend.LoadTexture(url, (status, texture) =>
            {
                // Failures count too; otherwise one missing slide would keep the total from being
                // reached. The list can therefore be shorter than numberOfImages, or empty.
                handled++;
                if (status == 200 && texture != null)
                {
                    textures.Add(texture);
                }

                if (handled == numberOfImages)
                {
                    if (IsClosed)
                    {
                        Log.Warning("GC was closed while slideshow images were downloading");
                        return;
                    }

                    callback?.Invoke(textures);
                }
            });
        }
    }

    internal static Sprite SpriteOf(Texture texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    private IEnumerator E_LoadImage(Image image, string url, GameCenterImageResponseCallback? callback)
    {
        // There is no yield in this method, so this runs as soon as it is called, before the
        // download starts. The image stays transparent until E_FadeIn raises its alpha.
        image.Color = new Color(image.Color.R, image.Color.G, image.Color.B, 0f);
        return E_FetchPicture(url, request =>
        {
            if (request.Succeeded)
            {
                // The element may be destroyed during the download. The sprite and fade are then
                // skipped, but the callback still reports true because the picture itself arrived.
                if (image.IsAlive)
                {
                    image.Sprite = SpriteOf(request.Texture!);
                    StartRoutine(E_FadeIn(image));
                }

                callback?.Invoke(true);
            }
            else
            {
                Log.Error("Error happened while loading image from url " + url + " : " + (request.Error ?? request.StatusCode.ToString(CultureInfo.InvariantCulture)));
                callback?.Invoke(false);
            }
        });
    }

    /// <summary>Loads a picture through the cache and hands over the finished request, unless the game centre closed meanwhile.</summary>
    private IEnumerator E_FetchPicture(string url, Action<TextureRequest> done)
    {
        TextureRequest request = Backend.LoadTextureFromCacheOrUrl(url);
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
        }

        // Checked before caching and before done, so after a close nothing is stored and the
        // caller's handler does not run.
        if (ClosedWhileProcessing())
        {
            yield break;
        }

        if (request.Succeeded)
        {
            Backend.StoreTextureInCache(request);
        }

        done(request);
    }

    private static IEnumerator E_FadeIn(Image image)
    {
        float t = 0f;
        while (t < 1f && image.IsAlive)
        {
            // Unscaled time keeps the fade at about 0.3 seconds whatever the time scale: a frame
            // of 0.03 s adds 0.1. Math.Min makes the last step land exactly on 1.
            t = Math.Min(1f, t + (Time.UnscaledDeltaTime / 0.3f));
            image.Color = new Color(image.Color.R, image.Color.G, image.Color.B, t);
            yield return null;
        }
    }

    /// <summary>
    /// Failures hand over null and differ only in logging: a network error is a warning, an HTTP
    /// status an error.
    /// </summary>
    private IEnumerator E_LoadSprite(string url, Action<Sprite?> callback) => E_FetchPicture(url, request =>
    {
        if (request.Succeeded)
        {
            callback?.Invoke(SpriteOf(request.Texture!));
        }
        else if (request.IsNetworkError)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Network error while loading image from {0} : {1}", url, request.Error));
            callback?.Invoke(null);
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error happened while loading image from {0} : {1}", url, request.StatusCode));
            callback?.Invoke(null);
        }
    });
}
