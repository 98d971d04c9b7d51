/*
 * Runs one film rating from the link to the return home. OpenStatic passes the link to the live
 * component's Open, which fetches the film's data and resets the screen; SelectStar stores the
 * rating, restarts the star animation and reveals the submit button; SubmitAnswer posts the
 * rating. A successful answer leads by timed calls to RemoveWindow, through ShowCoinsFeedback if
 * coins were granted. The film id, title, rating and link parameters stay in fields between these
 * steps, so submitting relies on an earlier Open and SelectStar.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// "RateMovie": a rate-a-movie link shows the film's title and poster; the player picks one to five stars
/// and submits; coins the server grants are shown with the coin feedback, then the home screen opens.
/// One component of the main scene (<see cref="_instance"/>). Main thread.
/// </summary>
public sealed class RateMovieController : Component
{
    private static RateMovieController? _instance;

    /// <summary>The bar at the bottom that carries the stars and the submit button.</summary>
    public SceneObject? Banner;

    /// <summary>The thank-you object.</summary>
    public SceneObject? Feedback;

    public SceneObject? SubmitButton;

    /// <summary>Its text in the scene is the title format, "{0}" standing for the title.</summary>
    public Text? MovieTitle;

    public Image? MoviePoster;

    public Animator? StarAnimator;

    /// <summary>The star images in order, star 1 first.</summary>
    public List<Image> Stars = new();

    public Color StarColorSelected = new(1f, 235f / 255f, 4f / 255f, 1f);

    public Color StarColorUnselected = Color.White;

    private string? _movieId;
    /// <summary>
    /// A list of pairs, so a link may repeat a key; when the request body is built, the later value
    /// wins.
    /// </summary>
    private List<KeyValuePair<string, string>> _queryDictionary = new();
    private int _rating;
    /// <summary>
    /// Held in a field because ShowCoinsFeedback is called by name through Invoke, which passes no
    /// arguments.
    /// </summary>
    private int _coinsRewarded;
    private string _title = string.Empty;
    private string _titleFormat = "{0}";

    /// <summary>The rating chosen last (tests).</summary>
    public int Rating => _rating;

    public static RateMovieController? Instance => _instance;

    /// <summary>
    /// Does nothing while no component is registered, that is, before Awake or after OnDestroy.
    /// </summary>
    public static void OpenStatic(string movieId, IReadOnlyList<KeyValuePair<string, string>>? query) => _instance?.Open(movieId, query);

    public void Open(string movieId, IReadOnlyList<KeyValuePair<string, string>>? query)
    {
        if (string.IsNullOrEmpty(movieId))
        {
            Log.Error("RateMovieController: movieId cannot be empty!");
            return;
        }

        _queryDictionary = query?.ToList() ?? new();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        // Escaping keeps the id one path segment: "a/b" is sent as "a%2Fb".
        Backend.Get("user/movieinfo/" + Uri.EscapeDataString(movieId), (status, body) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            // A 200 answer whose body is not a JSON object is handled like a failed request: the
            // error's callback leads home and the rating screen is not opened.
            if (status != 200 || Backend.DeserializeJSON(body ?? string.Empty) is not Dictionary<string, object?> info)
            {
                CanvasController.NetworkErrorStatic(() => CanvasController.GotoStatic(CanvasController.HomeScreen));
                return;
            }

            _movieId = movieId;
            CanvasController.GotoStatic("RateMovie");
            _title = info.GetValueOrDefault("title") as string ?? string.Empty;
            if (MovieTitle != null)
            {
                // The title is an argument, not part of the format, so braces in a film's name do
                // no harm.
                MovieTitle.Value = string.Format(CultureInfo.InvariantCulture, _titleFormat, _title);
            }

            // Hidden until the new texture arrives, so the previous film's poster is not shown
            // under this title; a missing or failed poster leaves it hidden.
            MoviePoster?.Object.SetActive(false);
            if (info.GetValueOrDefault("posterUrl") is string poster && poster.Length > 0)
            {
                Backend.LoadTexture(poster, (code, texture) =>
                {
                    // The texture arrives later, when the image may already be destroyed, hence
                    // the IsAlive test.
                    if (code == 200 && texture != null && MoviePoster is { IsAlive: true })
                    {
                        MoviePoster.Sprite = Sprite.Create(texture);
                        MoviePoster.Object.SetActive(true);
                    }
                });
            }

            foreach (Image star in Stars)
            {
                star.Color = StarColorUnselected;
            }

            StarAnimator?.Play("Idle");
            Banner?.SetActive(true);
            Feedback?.SetActive(false);
            // Stays hidden until SelectStar has stored a rating for this film.
            SubmitButton?.SetActive(false);
        });
    }

    /// <summary>
    /// Counts from 1: a value of 3 lights the first three entries of Stars.
    /// </summary>
    public void SelectStar(int value)
    {
        if (StarAnimator != null)
        {
            // The animator is switched off so that it does not compete with AnimateStars for the
            // stars' look.
            StarAnimator.Enabled = false;
        }

        _rating = value;
        SubmitButton?.SetActive(true);
        // A run stopped halfway can leave a star shrunken or lit, so each one returns to full size
        // and the unselected colour first.
        foreach (Image star in Stars)
        {
            star.Transform.LocalScale = Vector3.One;
            star.Color = StarColorUnselected;
        }

        // Routines are stopped by name, so the same name is used to start them; without the stop,
        // two quick taps would have two runs changing the same stars.
        StopRoutine(nameof(AnimateStars));
        StartRoutine(AnimateStars(value), nameof(AnimateStars));
    }

    public void SubmitAnswer()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        Analytics.LogMovieFeedback(_title, "overall", _rating);
        // Hidden during the request to prevent a second submission; the failure branch below
        // brings it back with the rating still stored, so the player can retry.
        SubmitButton?.SetActive(false);
        var body = new JsonObject { ["movieId"] = _movieId, ["rating"] = _rating };
        foreach (KeyValuePair<string, string> kv in _queryDictionary)
        {
            // A link's own "rating" or "movieId" replaces the one chosen; the services bound what they accept.
            body[kv.Key] = kv.Value;
        }

        Backend.Post("user/ratemovie", body.ToJsonString(), (status, answer) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status is 200 or 202)
            {
                Feedback?.SetActive(true);
                // Coins count only if "credits" is read as a whole number: 50 gives 50, while a
                // missing field, another type or an unreadable body gives 0.
                _coinsRewarded = Backend.DeserializeJSON(answer ?? string.Empty) is Dictionary<string, object?> d && d.GetValueOrDefault("credits") is long c ? (int)c : 0;
                // The thank-you stays for 1 s before going home; with coins, ShowCoinsFeedback
                // adds 2.5 s, 3.5 s in all.
                Invoke(_coinsRewarded > 0 ? nameof(ShowCoinsFeedback) : nameof(RemoveWindow), 1f);
            }
            else
            {
                CanvasController.NetworkErrorStatic(() => SubmitButton?.SetActive(true));
            }
        });
    }

    public void ShowCoinsFeedback()
    {
        CoinController.RewardCoins(_coinsRewarded);
        Invoke(nameof(RemoveWindow), 2.5f);
    }

    public void RemoveWindow()
    {
        Banner?.SetActive(false);
        CanvasController.GotoStatic(CanvasController.HomeScreen);
    }

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        // Keeps the scene's text as the format before Open overwrites it with a finished title; an
        // empty text leaves "{0}", the bare title.
        if (MovieTitle != null && MovieTitle.Value.Length > 0)
        {
            _titleFormat = MovieTitle.Value;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this component, so a newer one that registered
        // in Awake stays reachable.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The chosen stars light up one after another, each shrinking and growing back in 0.15 s.</summary>
    private IEnumerator AnimateStars(int value)
    {
        int k = 0;
        foreach (Image star in Stars)
        {
            k++;
            if (k > value)
            {
                star.Color = StarColorUnselected;
                continue;
            }

            // Shrinks from full to half size over 0.075 s: at t = 0.0375 the scale is 0.75. Each
            // pass waits one frame, and the colour changes at the smallest point.
            for (float t = 0f; t < 0.075f; t += Time.DeltaTime)
            {
                star.Transform.LocalScale = Vector3.One * (1f - (0.5f * (t / 0.075f)));
                yield return null;
            }

            star.Color = StarColorSelected;
            for (float t = 0f; t < 0.075f; t += Time.DeltaTime)
            {
                star.Transform.LocalScale = Vector3.One * (0.5f + (0.5f * (t / 0.075f)));
                yield return null;
            }

            // The loop ends before its formula reaches 1, so the exact size is set here.
            star.Transform.LocalScale = Vector3.One;
        }
    }
}
