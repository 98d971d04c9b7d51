/*
 * Manages a single open panel, whose parts are held in static fields. OpenTextInputComponent
 * registers a component's callbacks and Open builds the panel and picks a mode. From then on
 * Update polls the keyboard handle each frame. Text mode passes finished text to the callbacks;
 * GIF mode feeds UpdateGifSearch, whose answers become tiles through SetupGifResult, and a tapped
 * tile reports its id. Both ways end in Close, which clears the fields, so search answers that
 * arrive late must check that the panel is still alive.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Marquee.Platform.Video;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>
/// The chat and GIF keyboard of live games: it answers <see cref="TextInputComponent.OnOpen"/> by copying its
/// panel template over the current screen. Text mode hands the typed text back on Enter; GIF mode searches the
/// two GIF services with the typed text (at most one search cycle a second, the latest text wins) and plays
/// each result as a small looping video; tapping one hands its id back. On the desktop the panel's own input
/// line ("InputLine") stands in for the device's keyboard and feeds the <see cref="SystemKeyboard"/> handle.
/// Lifecycle: one per main scene (a second one replaces the first with an error); installs the open hook on
/// Awake, removes it on destroy. Main thread only; the search rate limit runs on real time.
/// </summary>
public partial class GifKeyboard
{
    /// <summary>
    /// Asked of each service separately, so with both configured one search requests up to 18
    /// results.
    /// </summary>
    public const int MaxResults = 9;

    /// <summary>Seconds (real time) between two search cycles.</summary>
    public const float QueryInterval = 1f;

    /// <summary>Seconds (real time) a result fades in once its video plays.</summary>
    public const float FadeInSeconds = 0.1f;

    public string Loc_PlaceholderString = "Search Giphy and Tenor";

    /// <summary>The panel copied on open: children "GifResults" (with "GifResultsContainer"), "GifTextMenu" (with "GifButton", "TextButton") and the input line "InputLine".</summary>
    public SceneObject? GifKeyboardTemplate;

    /// <summary>
    /// The handle of the open input; null while the panel is closed, and Update then does nothing.
    /// </summary>
    public SystemKeyboard? keyboard;
    /// <summary>
    /// The global SystemKeyboard.HideInput as it was before opening; CloseSystemKeyboard puts it
    /// back.
    /// </summary>
    public bool savedHideInput;
    public bool gifModeActive;
    /// <summary>
    /// While this or queryingTenor is true no new search starts, so every way a search can end must
    /// lower its flag.
    /// </summary>
    public bool queryingGiphy;
    public bool queryingTenor;
    /// <summary>
    /// The last text handled, including texts too short to search. Close sets it to null, so the
    /// same text searches again in the next panel.
    /// </summary>
    public string? lastGifQuery;
    public float lastGifQueryTime;

    public static GifKeyboard? instance;

    /// <summary>Address of the "/giphy" search service (its API root); a setting, none when not configured.</summary>
    public static string? GiphyBaseAddress;

    /// <summary>Address of the "/tenor" search service (its root, before "/v1/search"); a setting.</summary>
    public static string? TenorBaseAddress;

    /// <summary>
    /// Null while no panel is open; the search answers use it to tell whether anyone still wants
    /// them.
    /// </summary>
    public static SceneObject? GifKeyboardInstance;
    public static SceneObject? GifResultsContainer;
    public static SceneObject? GifTextMenuInstance;
    public static Button? EnterGifButton;
    public static Button? EnterTextButton;
    public static TextInputComponent? CurrentTextInputComponent;

    /// <summary>
    /// Carries the typed text or, in the two selection lists, the id of the chosen result.
    /// </summary>
    public delegate void TextEnteredCallback(string text);

    /// <summary>
    /// These four lists are static and also open to other code; a component's own entries are taken
    /// out again by ForgetComponent.
    /// </summary>
    public static readonly List<TextEnteredCallback> onTextEntered = [];
    public static readonly List<TextEnteredCallback> onGiphySelected = [];
    public static readonly List<TextEnteredCallback> onTenorSelected = [];
    public static readonly List<Action> onClosed = [];

    /// <summary>
    /// The whole result area, hidden while there is nothing to show; the tiles themselves sit in
    /// GifResultsContainer.
    /// </summary>
    private static SceneObject? _gifResults;
    private static InputField? _inputLine;
    /// <summary>
    /// Undo actions that take the current component's callbacks out of the static lists.
    /// </summary>
    private readonly List<Action> _componentHandlers = [];

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Log.Error("More than one instance of GifKeyboard loaded!");
        }

        instance = this;
        TextInputComponent.OnOpen = OpenTextInputComponent;
    }

    protected override void OnDestroy()
    {
        // Only the current instance removes the hook; destroying one that was replaced leaves its
        // successor's hook working.
        if (instance == this)
        {
            instance = null;
            TextInputComponent.OnOpen = null;
        }
    }

    /// <summary>The hook of <see cref="TextInputComponent.OnOpen"/>.</summary>
    public void OpenTextInputComponent(TextInputComponent c)
    {
        ArgumentNullException.ThrowIfNull(c);
        Open(true, c.AllowGifSearch);
        // Drops callbacks left by a component whose input never closed, which would otherwise
        // receive this component's text as well.
        ForgetComponent();
        CurrentTextInputComponent = c;
        // Copied to locals so that the undo action removes exactly the delegates that were added,
        // even if the component's properties change while the panel is open.
        TextEnteredCallback text = c.OnTextEntered, giphy = c.OnGiphySelected, tenor = c.OnTenorSelected;
        Action closed = c.OnClose;
        onClosed.Add(closed);
        onTextEntered.Add(text);
        onGiphySelected.Add(giphy);
        onTenorSelected.Add(tenor);
        _componentHandlers.Add(() =>
        {
            onClosed.Remove(closed);
            onTextEntered.Remove(text);
            onGiphySelected.Remove(giphy);
            onTenorSelected.Remove(tenor);
        });
    }

    public void Open() => Open(true, true);

    public static void OpenStatic(bool allowTextInput, bool allowGifSearch) => instance?.Open(allowTextInput, allowGifSearch);

    /// <summary>
    /// Does nothing while an input is active or without a template. Panel parts are looked up by
    /// name and each may be missing; only the function of that part is then absent.
    /// </summary>
    public void Open(bool allowTextInput, bool allowGifSearch)
    {
        if (keyboard is { Active: true } || GifKeyboardTemplate == null)
        {
            return;
        }

        // Placed under the current canvas so that it lies over the screen in use; without a living
        // canvas it goes under this object.
        SceneObject parent = CanvasController.CurrentCanvas is { IsAlive: true } current ? current.Object : Object;
        GifKeyboardInstance = Objects.Instantiate(GifKeyboardTemplate, parent);
        Marquee.App.BackendClient.ObjectTreeHelpers.EnsureActive(GifKeyboardInstance);
        _gifResults = GifKeyboardInstance.Transform.Find("GifResults")?.Object;
        GifResultsContainer = _gifResults?.Transform.Find("GifResultsContainer")?.Object;
        _gifResults?.SetActive(false);
        GifTextMenuInstance = GifKeyboardInstance.Transform.Find("GifTextMenu")?.Object;
        EnterGifButton = GifTextMenuInstance?.Transform.Find("GifButton")?.Object.GetComponent<Button>();
        EnterTextButton = GifTextMenuInstance?.Transform.Find("TextButton")?.Object.GetComponent<Button>();
        EnterGifButton?.OnClick.AddListener(EnterGifMode);
        EnterTextButton?.OnClick.AddListener(EnterTextMode);
        GifKeyboardInstance.Transform.Find("CloseButton")?.Object.GetComponent<Button>()?.OnClick.AddListener(Close);
        _inputLine = GifKeyboardInstance.Transform.Find("InputLine")?.Object.GetComponent<InputField>();
        // The handlers read the keyboard field on each call instead of capturing it, because
        // switching modes opens a new handle and the line must feed that one.
        _inputLine?.OnValueChanged.AddListener(t => keyboard?.SetText(t));
        _inputLine?.OnSubmit.AddListener(_ => keyboard?.Submit());

        // Without any search key GIF mode could find nothing, so text mode is opened even when the
        // caller did not allow text.
        bool bothKeysEmpty = string.IsNullOrWhiteSpace(GiphyApiKey) && string.IsNullOrWhiteSpace(TenorApiKey);
        // The mode menu stays only when there is a choice. Allowing both with a key set opens text
        // mode with the menu; allowing GIFs only opens GIF mode without it.
        if (!allowTextInput || !allowGifSearch || bothKeysEmpty)
        {
            GifTextMenuInstance?.SetActive(false);
        }

        if (allowTextInput || bothKeysEmpty)
        {
            EnterTextMode();
        }
        else
        {
            EnterGifMode();
        }
    }

    public void EnterGifMode() => EnterMode(gif: true);

    public void EnterTextMode() => EnterMode(gif: false);

    /// <summary>
    /// Disables the button of the mode just entered, leaving only the other one to tap, then starts
    /// a fresh input. GIF mode begins empty with the search prompt; text mode takes its text and
    /// prompt from the current component.
    /// </summary>
    private void EnterMode(bool gif)
    {
        if (EnterGifButton != null)
        {
            EnterGifButton.Interactable = !gif;
        }

        if (EnterTextButton != null)
        {
            EnterTextButton.Interactable = gif;
        }

        gifModeActive = gif;
        ClearResults();
        // A component that was destroyed while still registered is treated as none.
        TextInputComponent? c = CurrentTextInputComponent is { IsAlive: true } ? CurrentTextInputComponent : null;
        OpenSystemKeyboard(gif ? string.Empty : c?.DefaultString ?? string.Empty, gif ? Loc_PlaceholderString : c?.PlaceholderString ?? string.Empty);
    }

    private void OpenSystemKeyboard(string text, string placeholder)
    {
        // Must come before HideInput is saved: the previous input has set it to false, and saving
        // that would lose the value to restore.
        CloseSystemKeyboard();
        savedHideInput = SystemKeyboard.HideInput;
        SystemKeyboard.HideInput = false;
        keyboard = SystemKeyboard.Open(text, placeholder);
        if (_inputLine != null)
        {
            // Set without notifying, because the handle was opened with this text and
            // OnValueChanged would only send it back.
            _inputLine.SetTextWithoutNotify(text);
            if (_inputLine.Placeholder is Text ph)
            {
                ph.Value = placeholder;
            }

            _inputLine.ActivateInputField();
        }
    }

    private void CloseSystemKeyboard()
    {
        if (keyboard != null)
        {
            keyboard.Close();
            keyboard = null;
            // Restored only when a handle was open, so a second close does not overwrite the flag
            // with an old value.
            SystemKeyboard.HideInput = savedHideInput;
        }
    }

    protected override void Update()
    {
        if (keyboard == null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape) && keyboard.Active)
        {
            keyboard.Cancel();
        }

        // In GIF mode the text is a search in progress. Returning here keeps Enter from handing it
        // to the typed-text callbacks.
        if (gifModeActive)
        {
            UpdateGifSearch(keyboard.Text);
            return;
        }

        // An empty line is never handed back; the panel then closes through the branch below once
        // the handle is inactive.
        if (keyboard.Status == SystemKeyboardStatus.Done && !string.IsNullOrEmpty(keyboard.Text))
        {
            string text = keyboard.Text;
            // Loops over a copy, because a callback may close or reopen the keyboard and so change
            // the list.
            foreach (TextEnteredCallback cb in onTextEntered.ToArray())
            {
                cb(text);
            }

            Close();
        }
        else if (!keyboard.Active)
        {
            Close();
        }
    }

    /// <summary>
    /// Called each frame with the current text. With the last search at 9.4 s, "cat" typed at 10.0
    /// s waits; the first frame after 10.4 s searches whatever is there by then, and the texts in
    /// between are never sent.
    /// </summary>
    private void UpdateGifSearch(string query)
    {
        float now = Time.RealtimeSinceStartup;
        if (queryingGiphy || queryingTenor || query == lastGifQuery || now - lastGifQueryTime <= QueryInterval)
        {
            return;
        }

        // Recorded before the length test, so a short text is handled once and not again in every
        // frame.
        lastGifQuery = query;
        lastGifQueryTime = now;
        ClearResults();
        // "ca" only clears the old results, while "cat" is sent to the services.
        if (query.Length < 3)
        {
            return;
        }

        if (!string.IsNullOrWhiteSpace(GiphyApiKey))
        {
            SearchGiphy(query);
        }

        if (!string.IsNullOrWhiteSpace(TenorApiKey))
        {
            StartRoutine(SearchTenor(query));
        }
    }

    private void SearchGiphy(string query)
    {
        if (string.IsNullOrWhiteSpace(GiphyBaseAddress))
        {
            Log.Error("Giphy query failed");
            return;
        }

        // Raised before the call, so an answer that arrives during it still leaves the flag
        // lowered.
        queryingGiphy = true;
        try
        {
            GiphySearchClient.Search(GiphyBaseAddress, GiphyApiKey!, query, MaxResults, 0, "g", "en", items =>
            {
                // Lowered before any of the returns below; otherwise an empty or late answer would
                // block further searches.
                queryingGiphy = false;
                if (items == null || items.Count == 0)
                {
                    Log.Error("Giphy query failed");
                    return;
                }

                // The panel may have been closed or this object destroyed while the request was
                // under way.
                if (!IsAlive || GifKeyboardInstance is not { IsAlive: true })
                {
                    return;
                }

                // Only the preview is played, but items without an address for the original are
                // left out as well.
                foreach (GiphyItem item in items.Where(i => i.PreviewMp4.Length > 0 && i.OriginalMp4.Length > 0))
                {
                    SetupGifResult(item.Id, item.PreviewMp4, item.PreviewWidth, item.PreviewHeight, isGiphy: true);
                }

                ShowResults();
            });
        }
        catch (UriFormatException)
        {
            // With an address that cannot be parsed, the flag has to be lowered here, or no later
            // search would start.
            queryingGiphy = false;
            Log.Error("Giphy query failed");
        }
    }

    private IEnumerator SearchTenor(string query)
    {
        queryingTenor = true;
        // Kept outside the try block because C# forbids yield return inside a try with a catch:
        // the request is created there and awaited afterwards.
        HttpRequestHandle? request = null;
        try
        {
            request = HttpService.Shared.Send(HttpRequest.Get(TenorSearchUri(query)));
        }
        catch (UriFormatException e)
        {
            Log.Error("Exception while processing tenor query result: " + e.Message);
        }

        if (request != null)
        {
            yield return new WaitUntil(() => request.IsDone);
            HandleTenorAnswer(request.Response);
        }

        // Reached with or without a request, so a bad address does not block later searches.
        queryingTenor = false;
    }

    /// <summary>"&lt;service&gt;/v1/search" with the query keys in the service's order; the key goes last.</summary>
    public static Uri TenorSearchUri(string query) =>
        new((TenorBaseAddress ?? string.Empty).TrimEnd('/') + "/v1/search?q=" + Uri.EscapeDataString(query)
            + "&locale=en&limit=" + MaxResults.ToString(CultureInfo.InvariantCulture)
            + "&contentfilter=high&media_filter=tinymp4&key=" + Uri.EscapeDataString(TenorApiKey ?? string.Empty));

    private void HandleTenorAnswer(HttpResponse? response)
    {
        // The pattern also rejects a missing response. The log shows the transport error if there
        // is one, otherwise the HTTP status.
        if (response is not { StatusCode: 200, IsNetworkError: false })
        {
            Log.Error("Tenor query responded with error: " + (response?.Error ?? ("HTTP " + response?.StatusCode.ToString(CultureInfo.InvariantCulture))));
            return;
        }

        try
        {
            TenorResults? answer = JsonSerializer.Deserialize<TenorResults>(response.Text, SearchJson);
            if (!IsAlive || GifKeyboardInstance is not { IsAlive: true })
            {
                return;
            }

            // A null answer or a missing result list becomes an empty loop.
            foreach (TenorResult r in answer?.results ?? [])
            {
                TenorRendition? tiny = r.media is { Count: > 0 } m ? m[0]?.tinymp4 : null;
                // An entry without an id or a playable address is skipped, and the rest are still
                // shown.
                if (tiny == null || string.IsNullOrWhiteSpace(tiny.url) || string.IsNullOrEmpty(r.id))
                {
                    continue;
                }

                // Missing dimensions count as 0, for which ResultTextureLayout gives a 360 × 360
                // texture.
                int[] dims = tiny.dims ?? [];
                SetupGifResult(r.id, tiny.url, dims.Length > 0 ? dims[0] : 0, dims.Length > 1 ? dims[1] : 0, isGiphy: false);
            }

            ShowResults();
        }
        catch (JsonException e)
        {
            Log.Error("Exception while processing tenor query result: " + e.Message);
        }
    }

    private static void ShowResults()
    {
        if (_gifResults is { IsAlive: true })
        {
            Marquee.App.BackendClient.ObjectTreeHelpers.EnsureActive(_gifResults);
        }
    }

    /// <summary>
    /// Size of the render texture of a w × h video and the part of it the picture fills: the short side is
    /// 360, the long side follows the aspect (360..1024), and the picture is centred along the long side.
    /// </summary>
    public static (int Width, int Height, Rect Uv) ResultTextureLayout(int w, int h)
    {
        if (w > h)
        {
            // 480 × 270 gives 480 * 360 / 270 = 640, so a 640 × 360 texture; the picture's share
            // is 480 / 640 = 0.75, starting at 0.125. 1000 × 200 would need 1800 and is cut to
            // 1024. A height of 0 skips the division and ends at 360.
            int tw = Math.Clamp(h == 0 ? 0 : w * 360 / h, 360, 1024);
            float fw = w / (float)tw;
            return (tw, 360, new Rect((1f - fw) / 2f, 0f, fw, 1f));
        }

        // The same for tall and square videos: 270 × 480 gives 360 × 640 with a share of 0.75 from
        // 0.125 upwards, and 180 × 180 gives 360 × 360 with a share of 0.5 from 0.25.
        int th = Math.Clamp(w == 0 ? 0 : h * 360 / w, 360, 1024);
        float fh = h / (float)th;
        return (360, th, new Rect(0f, (1f - fh) / 2f, 1f, fh));
    }

    /// <summary>
    /// Builds one tile that plays its video into its own texture and reports its id when tapped.
    /// Without a living container it does nothing. The texture lives until ClearResults disposes
    /// it.
    /// </summary>
    public void SetupGifResult(string id, string url, int width, int height, bool isGiphy)
    {
        if (GifResultsContainer is not { IsAlive: true })
        {
            return;
        }

        RectTransform tile = UiFactory.CreateRect((isGiphy ? "Giphy " : "Tenor ") + id, GifResultsContainer);
        tile.LocalPosition = Vector3.Zero;
        tile.LocalScale = Vector3.One;
        // Built inactive so the player starts (on enable) only once its address is set.
        tile.Object.SetActive(false);
        (int tw, int th, Rect uv) = ResultTextureLayout(width, height);
        var texture = new RenderTexture(tw, th) { Name = tile.Object.Name };
        RawImage image = tile.Object.AddComponent<RawImage>();
        image.RenderTexture = texture;
        image.UvRect = uv;
        // Invisible from the start; the fade-in begins only when the player reports that it is
        // playing, so no empty tile shows while the video loads.
        image.CrossFadeAlpha(0f, 0f);
        VideoPlayer player = tile.Object.AddComponent<VideoPlayer>();
        player.Source = VideoSource.Url;
        player.Url = url;
        player.IsLooping = true;
        player.RenderMode = VideoRenderMode.RenderTexture;
        player.TargetTexture = texture;
        // The video fills the whole texture, and the image's UvRect chooses the part that is
        // shown.
        player.AspectRatio = VideoAspectRatio.Stretch;
        // Ignores the time scale so that the fade also runs while game time is slowed or stopped.
        player.StartedPlaying += _ => image.CrossFadeAlpha(1f, FadeInSeconds, ignoreTimeScale: true);
        player.ErrorReceived += (_, error) => Log.Warning("GIF result could not be played: " + error);
        Button button = tile.Object.AddComponent<Button>();
        button.Transition = Transition.None;
        button.TargetGraphic = image;
        button.OnClick.AddListener(isGiphy ? () => SelectGiphy(id) : () => SelectTenor(id));
        tile.Object.SetActive(true);
    }

    private static void ClearResults()
    {
        if (_gifResults is { IsAlive: true })
        {
            _gifResults.SetActive(false);
        }

        if (GifResultsContainer is not { IsAlive: true })
        {
            return;
        }

        // Loops over a copy of the children while they are destroyed. Each player is stopped
        // before the texture it draws into is disposed.
        foreach (SceneObject child in GifResultsContainer.Children.ToArray())
        {
            child.GetComponent<VideoPlayer>()?.Stop();
            child.GetComponent<RawImage>()?.RenderTexture?.Dispose();
            SceneObject.Destroy(child);
        }
    }

    /// <summary>
    /// The callbacks run before Close, because Close takes the component's entries out of the
    /// lists.
    /// </summary>
    public void SelectGiphy(string id)
    {
        Log.Info("SelectGiphy " + id);
        foreach (TextEnteredCallback cb in onGiphySelected.ToArray())
        {
            cb(id);
        }

        Close();
    }

    /// <summary>
    /// Works as SelectGiphy does, but for the callbacks that expect a Tenor id.
    /// </summary>
    public void SelectTenor(string id)
    {
        Log.Info("SelectTenor " + id);
        foreach (TextEnteredCallback cb in onTenorSelected.ToArray())
        {
            cb(id);
        }

        Close();
    }

    public static void CloseStatic() => instance?.Close();

    /// <summary>
    /// Can be called with no panel open: each step tests for what it removes. The static references
    /// are cleared even when tearing down fails.
    /// </summary>
    public void Close()
    {
        try
        {
            CloseSystemKeyboard();
            ClearResults();
            if (GifKeyboardInstance is { IsAlive: true })
            {
                SceneObject.Destroy(GifKeyboardInstance);
            }
        }
        catch (InvalidOperationException e)
        {
            // Logged rather than passed on, so the resets and close callbacks below still run.
            Log.Error("Exception while closing GifKeyboard: " + e.Message);
        }

        GifKeyboardInstance = null;
        GifResultsContainer = null;
        GifTextMenuInstance = null;
        _gifResults = null;
        _inputLine = null;
        lastGifQuery = null;
        // The close callbacks run only for a panel opened for a component, not for one opened
        // through OpenStatic alone. ForgetComponent comes after them, since it removes the
        // component's own callback.
        if (CurrentTextInputComponent != null)
        {
            foreach (Action cb in onClosed.ToArray())
            {
                cb();
            }

            ForgetComponent();
        }
    }

    /// <summary>
    /// Runs the stored undo actions and then empties their list, so a component's callbacks are
    /// removed once; with none registered it only clears the reference.
    /// </summary>
    private void ForgetComponent()
    {
        foreach (Action remove in _componentHandlers)
        {
            remove();
        }

        _componentHandlers.Clear();
        CurrentTextInputComponent = null;
    }
}
