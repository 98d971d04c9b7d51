/*
 * Presents one game as a card and, on the info copy, its details and score lists.
 * GameInfoViewSetup fills in texts and colours, LoadCoverImages fetches the pictures and can open
 * the info screen itself, and UpdateGameStats brings scores and prize progress. OpenHighScores
 * resets the list entries and asks the controller for the top list; CreateHighScoreItems turns the
 * JSON answer into rows for whichever entry is active at that moment. The entries are structs, so
 * the active one is a copy beside the array and both must be kept in step. Fades share the
 * _inTransition flag, which also blocks switching lists.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.GameCenter;

/// <summary>
/// One game of the list: its card, and, on the copy the view manager shows, the game's info screen and its
/// high-score lists. The controller makes a card per game from a template and sets it up; statistics
/// arrive through <see cref="UpdateGameStats"/>. Start hides the tabs; every enable rebuilds the list
/// entries (dropping loaded rows). List fades run one after another. Main thread only.
/// </summary>
public partial class AppGameView : Component
{
    public string _GameTitle = string.Empty;
    public bool ShakePrizeIcon;
    public bool AnimateHighscoreIcon;
    public bool AutoStartOnLoad;
    public long GameID;

    [SceneIgnore]
    public Sprite? BackgroundSprite;

    [SceneIgnore]
    public Sprite? LogoAndTitleSprite;

    public SceneObject? SubElements;
    public SceneObject? GameOverlay;
    public Button? DevButton;
    public SceneObject? HighscoreIcon;
    public string GameInfoString = string.Empty;
    public string PlayNowButtonString = string.Empty;
    public string TheWordHighscore = string.Empty;
    /// <summary>
    /// -1 until the first statistics arrive, which lets UpdateGameStats tell a newly reached goal
    /// from one already complete at load.
    /// </summary>
    public float GoalProgress = -1f;
    public long BestPointsScore;
    public long WeeklyBestPointsScore;
    public SceneObject? RowTemplate;
    public ScrollRect? HighScoreScroll;
    public SceneObject? TopHighScoreGO;
    public SceneObject? WeeklyHighScoreGO;
    public SceneObject? FriendsHighScoreGO;
    public Image? HighScoreHandle;
    public Slider? HighScoreSlider;
    /// <summary>
    /// Tab objects are matched to their label texts by name, see GameInfoViewSetup.
    /// </summary>
    public SceneObject[] HighscoreTabs = [];
    public Image? ProfileImage;
    public Text? YourBestScoreText;
    public Text? YourBestThisWeek;
    /// <summary>
    /// Lock held by the running FadeAlpha routine; other fades wait for it and GoToTopHighScore
    /// ignores calls while it is set.
    /// </summary>
    public bool _inTransition;

    /// <summary>
    /// Index 0 is the top list, 1 the weekly list and 2 the friends list. Change an element through
    /// its index, because reading one into a variable copies the struct.
    /// </summary>
    [SceneIgnore]
    public HighScoreScreen[] _highScoreScreensArray = new HighScoreScreen[3];

    /// <summary>
    /// A copy of one array element, not a reference to it; ArrayIndex leads back to the element.
    /// </summary>
    [SceneIgnore]
    public HighScoreScreen _activeHighScoreScreen;

    [SceneField]
    private bool _isActiveGameInfoView;

    /// <summary>True on the copy shown as the info screen.</summary>
    public bool IsActiveGameInfoView { get => _isActiveGameInfoView; set => _isActiveGameInfoView = value; }

    public string GameTitle => _GameTitle;

    /// <summary>Whether the device has a notch (the header then shows one line); MARQUEE_DEVICE_MODEL picks a phone on the desktop.</summary>
    public static Func<bool> IsNotchDevice { get; set; } = () => IphoneXMarginDisabler.IsNotchModel;

    /// <summary>One high-score list of the view.</summary>
    public struct HighScoreScreen
    {
        /// <summary>
        /// Position in _highScoreScreensArray, used to write loaded rows back from a copy.
        /// </summary>
        public int ArrayIndex;
        public SceneObject? ScreenGO;
        /// <summary>
        /// Null means not loaded yet, while an empty array means an answer arrived without rows.
        /// </summary>
        public BestScore[]? BestScores;
        /// <summary>
        /// Relative path with the game id built in when the view is enabled, so GameID must be set
        /// by then.
        /// </summary>
        public string HighScoreUrlEnd;
        /// <summary>
        /// Handle position on the slider that marks this list, from 0.232 for weekly through 0.5
        /// for top to 0.772 for friends.
        /// </summary>
        public float SliderValue;
        public string? TextInFrontOfPoints;
    }

    /// <summary>One row of a high-score answer.</summary>
    public sealed class BestScore
    {
        public string playerName = string.Empty;
        public long scorePoints;
        public long appGameId;
        /// <summary>
        /// Either a key into the built-in avatar sprites, an absolute http or https address, or the
        /// word UploadedPhoto, for which no picture is loaded.
        /// </summary>
        public string kidsAvatarIdentifier = string.Empty;
    }

    /// <summary>
    /// Call this before LoadCoverImages: the cover callback reads AutoStartOnLoad to decide whether
    /// to open the info screen. Null texts become empty strings.
    /// </summary>
    public void GameInfoViewSetup(string gameInfoText, long gameid, string gameTitle, bool shouldAutoStart)
    {
        AutoStartOnLoad = shouldAutoStart;
        _GameTitle = gameTitle ?? string.Empty;
        GameInfoString = gameInfoText ?? string.Empty;
        GameID = gameid;
        SubElements?.SetActive(false);
        PlayNowButtonString = GetStringFromDictionary("PlayNow");
        TheWordHighscore = GetStringFromDictionary("Highscore");
        foreach (SceneObject tab in HighscoreTabs)
        {
            // Each key serves both as part of the tab's object name and as the dictionary key, so
            // a tab called Top50Tab gets the text stored under Top50. Renaming a tab object can
            // therefore leave its label unset.
            foreach (string key in new[] { "ThisWeek", "Top50", "Friends" })
            {
                if (tab.Name.Contains(key, StringComparison.Ordinal) && tab.GetComponentInChildren<Text>(true) is { } label)
                {
                    label.Value = GetStringFromDictionary(key);
                }
            }
        }

        Color overlay = GameOverlay?.GetComponent<Image>()?.Color ?? Color.White;
        // The handle and slider take the overlay's colour at half opacity, or half-transparent
        // white when there is no overlay image. CreateHighScoreItems later reads the slider's
        // colour for the row lines.
        var marker = new Color(overlay.R, overlay.G, overlay.B, 0.5f);
        if (HighScoreHandle != null)
        {
            HighScoreHandle.Color = marker;
        }

        if (HighScoreSlider?.GetComponent<Image>() is { } sliderImage)
        {
            sliderImage.Color = marker;
        }

        if (ProfileImage != null)
        {
            ProfileImage.Sprite = GameProxy.ProfileImageSprite;
        }

        if (Object.FindDeep("CardTitle")?.GetComponent<Text>() is { } title)
        {
            title.Value = _GameTitle;
        }
    }

    /// <summary>
    /// The first address is the cover and the second the logo with title; empty or missing entries
    /// are skipped, but a null list throws.
    /// </summary>
    public void LoadCoverImages(List<string> uris)
    {
        ArgumentNullException.ThrowIfNull(uris);
        if (uris.Count > 0 && !string.IsNullOrEmpty(uris[0]))
        {
            GameCenterBackend.LoadSprite(uris[0], sprite =>
            {
                BackgroundSprite = sprite;
                // The load finishes later, when this view may already be destroyed or the sprite
                // may be null, so both are checked before touching the card.
                if (IsAlive && Object.FindDeep("CardCover")?.GetComponent<Image>() is { } cover && sprite != null)
                {
                    cover.Sprite = sprite;
                    cover.Color = Color.White;
                }

                // Opening waits for the cover callback so that BackgroundSprite is assigned before
                // the info screen is asked for.
                if (AutoStartOnLoad)
                {
                    AutoShowGameInfoScreen();
                }
            });
        }

        if (uris.Count >= 2 && !string.IsNullOrEmpty(uris[1]))
        {
            GameCenterBackend.LoadSprite(uris[1], sprite => LogoAndTitleSprite = sprite);
        }
    }

    public void UpdateGameStats(float newestPrizeProgress, bool animateHighscoreIcon, long newestBestPointsScore, long newestWeeklyBestScore)
    {
        // Compares with the old GoalProgress, so it has to run before the assignment below. Going
        // from 80 to 100 sets the flag; from -1 (nothing received yet) or from 0 to 100 does not,
        // nor does staying at 100. The casts drop fractions, so 99.9 still counts as 99.
        if ((int)newestPrizeProgress == 100 && GoalProgress > 0f && (int)GoalProgress != 100)
        {
            ShakePrizeIcon = true;
        }

        AnimateHighscoreIcon = animateHighscoreIcon;
        // Statistics can arrive on a view whose setup has not filled this text yet.
        if (string.IsNullOrEmpty(TheWordHighscore))
        {
            TheWordHighscore = GetStringFromDictionary("Highscore");
        }

        BestPointsScore = newestBestPointsScore;
        WeeklyBestPointsScore = newestWeeklyBestScore;
        GoalProgress = newestPrizeProgress;
        // The glow is limited to the info copy; cards in the list just keep the value.
        if (HighscoreIcon?.GetComponent<Animator>() is { } animator && IsActiveGameInfoView)
        {
            animator.SetBool("ShouldGlow", AnimateHighscoreIcon);
        }

        if (Object.FindDeep("CardBest")?.GetComponent<Text>() is { } best)
        {
            // A best score of 0 or less clears the label instead of showing a zero.
            best.Value = BestPointsScore > 0 ? GetStringFromDictionary("YourBestScore") + " " + BestPointsScore.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    /// <summary>
    /// The object's name, not GameID, tells the controller which game to start, so renaming the
    /// card object changes what is launched.
    /// </summary>
    public void PlayGame() => GameCenterController.instance?.StartGame(Object.Name);

    public void ShowGameInfoScreen()
    {
        Log.Info("ShowGameInfoScreen(): " + Object.Name);
        GameCenterViewManager.instance?.ShowGameInfoScreen(this, false);
    }

    public void AutoShowGameInfoScreen() => GameCenterViewManager.instance?.ShowGameInfoScreen(this, true);

    public void HideGameInfoScreen()
    {
        // A view that opened by itself was not reached from the list, so going back leaves the
        // game centre instead of returning there.
        if (AutoStartOnLoad)
        {
            GameCenterController.ExitGameCenterAndOpenBurgerMenu();
        }
        else
        {
            GameCenterViewManager.instance?.CloseGameInfoScreen(this);
        }
    }

    /// <summary>Opens the high-score view on the top list.</summary>
    public void OpenHighScores()
    {
        _activeHighScoreScreen = _highScoreScreensArray[0];
        for (int i = 0; i < 3; i++)
        {
            // Written through the index so that the array element itself changes. Null marks each
            // list as not loaded, which makes GoToTopHighScore request it again.
            _highScoreScreensArray[i].BestScores = null;
            if (_highScoreScreensArray[i].ScreenGO is { } go)
            {
                if (go.GetComponent<CanvasGroup>() is { } g)
                {
                    // Hidden and transparent, so that the list does not flash at full opacity
                    // before its fade-in starts.
                    g.Alpha = 0f;
                }

                go.SetActive(false);
            }
        }

        if (HighScoreScroll != null && TopHighScoreGO != null)
        {
            HighScoreScroll.Content = TopHighScoreGO.Transform as RectTransform;
        }

        // 0.5 is the top list's own slider value; setting it without notifying keeps the slider's
        // change listeners from running.
        HighScoreSlider?.SetValueWithoutNotify(0.5f);
        SetHighScoreViewShown(true);
        UpdateHeaderTextInHighscore();
        // Just the request goes out here; the list stays inactive until CreateHighScoreItems has
        // rows for it.
        GameCenterController.instance?.GetGlobalHighScores(this, _highScoreScreensArray[0].HighScoreUrlEnd);
        GameCenterViewManager.instance?.DeactivateFooter();
    }

    public void OpenHighscoreFromGame()
    {
        if (GameOverlay == null)
        {
            return;
        }

        // Looks among inactive buttons too, since the button may be hidden at this point, and
        // presses it from code so that its own listeners open the scores.
        foreach (Button b in GameOverlay.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (b.Object.Name == "HighScoreButton")
            {
                b.Object.SetActive(true);
                b.OnClick.Invoke();
            }
        }
    }

    public void GoToTopHighScore()
    {
        // Switching during a fade would queue further fades on top of the running one, so the call
        // is dropped.
        if (_inTransition)
        {
            return;
        }

        // Null rows mean the list was never loaded or was reset. In that case
        // ShowNewHighScoreScreen makes the entry active without fading it in, and
        // CreateHighScoreItems shows it once the answer is in.
        if (_highScoreScreensArray[0].BestScores == null)
        {
            Log.Info("LOADING TOPHIGHSCORE FROM SERVER");
            GameCenterController.instance?.GetGlobalHighScores(this, _highScoreScreensArray[0].HighScoreUrlEnd);
        }

        ShowNewHighScoreScreen(_highScoreScreensArray[0]);
    }

    public void GoToWeeklyHighscore()
    {
    }

    public void GoToFriendsHighscore()
    {
    }

    public void PrizeButtonPush()
    {
    }

    public void OnFriendsHighscoreResponse(string responseJson)
    {
    }

    /// <summary>
    /// Read from the scene rather than from a flag, so SetHighScoreViewShown is what changes it; a
    /// missing object counts as closed.
    /// </summary>
    public bool IsHighScoreViewOpen => SubElements?.Find("HighScoreView") is { ActiveSelf: true };

    public void OnHighscoreClose()
    {
        SetHighScoreViewShown(false);
        HighscoreIcon?.SetActive(true);
        if (HighscoreIcon?.GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
        }

        HighscoreIcon?.Find("scoreIcon_1Place")?.SetActive(true);
        GameCenterViewManager.instance?.ActivateFooter();
        // With a game running, closing the scores returns to that game instead of the info screen.
        // The fade lock is released first so that an unfinished fade does not block the next
        // visit.
        if (GCGameLoader.IsGameRunning)
        {
            _inTransition = false;
            GameCenterController.instance?.GoBackToGameFromHighscore();
        }

        if (Util.IsDevelopmentBuild && DeveloperMode.DevModeActive)
        {
            DevButton?.Object.SetActive(true);
        }
    }

    /// <summary>
    /// Closes one level at a time: the score view first, and the info screen on the next call.
    /// </summary>
    public void GoBack()
    {
        if (IsHighScoreViewOpen)
        {
            OnHighscoreClose();
        }
        else
        {
            HideGameInfoScreen();
        }
    }

    public void BroadcastToggleFooterMessage()
    {
        try
        {
            // Goes through the parent so that siblings of this view receive the message as well.
            // The two exception types caught below are logged as warnings; others pass on to the
            // caller.
            Object.Parent?.BroadcastMessage("ToogleTab");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Warning("BroadcastToggleFooterMessage: " + ex.Message);
        }
    }

    /// <summary>Builds the rows of the active list from a high-score answer; empty names are skipped and take no rank.</summary>
    public void CreateHighScoreItems(string responseJson)
    {
        // An answer may come in after the view was hidden; it is then dropped and the entry's rows
        // stay as they were.
        if (!Object.ActiveInHierarchy || string.IsNullOrEmpty(responseJson))
        {
            return;
        }

        SceneObject? container = _activeHighScoreScreen.ScreenGO;
        if (container == null || RowTemplate == null)
        {
            return;
        }

        // Iterates over a copy because destroying children can change the collection being walked.
        // Fixed_Space is part of the layout and survives each rebuild.
        foreach (SceneObject child in container.Children.ToArray())
        {
            if (child.Name != "Fixed_Space")
            {
                SceneObject.Destroy(child);
            }
        }

        // A null parse result is treated as an empty list, which clears the old rows and still
        // marks the list as loaded.
        BestScore[] rows = JsonHelper.FromJson<BestScore>(JsonHelper.fixJsonArray(responseJson)) ?? [];
        Dictionary<string, Sprite?> avatars = Backend.instance?.GetKidsLoginAvatarSprites() ?? new Dictionary<string, Sprite?>();
        int rank = 1;
        Color line = HighScoreSlider?.GetComponent<Image>()?.Color ?? Color.White;
        foreach (BestScore row in rows)
        {
            // Since rank is raised at the end of the loop body, the names Ann, empty and Bo give
            // Ann rank 1 and Bo rank 2.
            if (string.IsNullOrEmpty(row.playerName))
            {
                continue;
            }

            SceneObject item = Objects.Instantiate(RowTemplate, container);
            item.Name = "HighScoreRow";
            item.SetActive(true);
            SetText(item, "Rank", rank.ToString(CultureInfo.InvariantCulture));
            SetText(item, "topScore", GetStringFromDictionary("Points") + ": " + row.scorePoints.ToString(CultureInfo.InvariantCulture));
            SetText(item, "Name", row.playerName);
            if (item.FindDeep("Image_line")?.GetComponent<Image>() is { } lineImage)
            {
                lineImage.Color = line;
            }

            if (item.FindDeep("PlayerImage")?.GetComponent<Image>() is { } avatar)
            {
                // Starts fully transparent so that a row without a usable picture shows a gap, not
                // the template's image.
                avatar.Color = new Color(1f, 1f, 1f, 0f);
                string id = row.kidsAvatarIdentifier ?? string.Empty;
                if (!string.IsNullOrWhiteSpace(id) && id != "UploadedPhoto")
                {
                    // Built-in sprites are tried before the identifier is read as an address. One
                    // that is neither a known key nor an absolute http or https address leaves the
                    // picture transparent.
                    if (avatars.TryGetValue(id, out Sprite? builtIn) && builtIn != null)
                    {
                        Log.Info(row.playerName + " = " + id);
                        avatar.Sprite = builtIn;
                        avatar.CrossFadeAlpha(1f, 0.3f, ignoreTimeScale: true);
                        avatar.Color = Color.White;
                    }
                    else if (Uri.TryCreate(id, UriKind.Absolute, out Uri? address) && address.Scheme is "http" or "https")
                    {
                        Backend.LoadImage(id, avatar);
                    }
                }
            }

            rank++;
        }

        // Both the array element and the active copy get the rows. The element is what
        // GoToTopHighScore checks, so without this write the list would be requested again on each
        // visit.
        _highScoreScreensArray[_activeHighScoreScreen.ArrayIndex].BestScores = rows;
        _activeHighScoreScreen.BestScores = rows;
        // Activated before the fade, which may first have to wait for another list to finish
        // fading out.
        container.SetActive(true);
        StartRoutine(FadeAlpha(container, 0f, 1f, false));
    }

    /// <summary>
    /// Gives an empty string for a missing key and logs it, so callers can join the result to other
    /// text without a null check.
    /// </summary>
    public string GetStringFromDictionary(string key)
    {
        string? text = GameCenterLocText.GetLocTextWithKey(key);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "could not find loctext with key: {0} . Text will not be set in AppGameView", key));
            return string.Empty;
        }

        return text;
    }

    protected override void OnEnable()
    {
        // Runs on each enable because the paths contain GameID and the entries point at the
        // current list objects. An id changed while the view is enabled reaches the paths at the
        // next enable.
        _highScoreScreensArray =
        [
            new HighScoreScreen { ArrayIndex = 0, ScreenGO = TopHighScoreGO, HighScoreUrlEnd = "topscores/" + GameID.ToString(CultureInfo.InvariantCulture) + "/", SliderValue = 0.5f },
            new HighScoreScreen { ArrayIndex = 1, ScreenGO = WeeklyHighScoreGO, HighScoreUrlEnd = "weekly/" + GameID.ToString(CultureInfo.InvariantCulture) + "/", SliderValue = 0.232f },
            new HighScoreScreen { ArrayIndex = 2, ScreenGO = FriendsHighScoreGO, HighScoreUrlEnd = "friends/" + GameID.ToString(CultureInfo.InvariantCulture) + "/", SliderValue = 0.772f },
        ];
        _activeHighScoreScreen = _highScoreScreensArray[0];
        DevButton?.Object.SetActive(Util.IsDevelopmentBuild && DeveloperMode.DevModeActive);
    }

    protected override void OnDisable()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            // A view hidden while partly faded would otherwise come back semi-transparent.
            group.Alpha = 1f;
        }
    }

    protected override void Start()
    {
        foreach (SceneObject tab in HighscoreTabs)
        {
            tab.SetActive(false);
        }

        HighScoreSlider?.Object.SetActive(false);
        DevButton?.OnClick.AddListener(() => DeveloperMode.ResetGameCenterStatic((int)GameID));
        // The one-second fade-in is for the info copy that opened by itself; views opened from the
        // list skip it.
        if (AutoStartOnLoad && IsActiveGameInfoView && GetComponent<CanvasGroup>() is { } group)
        {
            StartRoutine(E_FadeInGameView(group, 1f));
        }
    }

    private static void SetText(SceneObject row, string name, string value)
    {
        if (row.FindDeep(name)?.GetComponent<Text>() is { } t)
        {
            t.Value = value;
        }
    }

    /// <summary>
    /// Raises opacity linearly over the given seconds. With a duration of 1 and frames of 0.25
    /// seconds the loop writes 0, 0.25, 0.5 and 0.75, and the line after it supplies the final 1.
    /// The duration must be above 0, as it is a divisor.
    /// </summary>
    private static IEnumerator E_FadeInGameView(CanvasGroup group, float duration)
    {
        float t = 0f;
        while (t < 1f)
        {
            group.Alpha = t;
            t += Time.DeltaTime / duration;
            yield return null;
        }

        group.Alpha = 1f;
    }

    private void SetHighScoreViewShown(bool shown)
    {
        SubElements?.Find("HighScoreView")?.SetActive(shown);
        foreach (string name in new[] { "BackToGameListButton", "BackToGameInfoButton", "HighScoreTabs" })
        {
            GameOverlay?.Find(name)?.SetActive(shown);
        }

        if (GameOverlay?.GetComponent<Image>() is { } overlay)
        {
            // Switches just the image component, because the overlay object also holds buttons
            // that must stay usable when the scores are closed.
            overlay.Enabled = shown;
        }

        GameOverlay?.Find("PlayersBestScore")?.SetActive(shown);
    }

    private void UpdateHeaderTextInHighscore()
    {
        string best = GetStringFromDictionary("YourBestScore") + ": " + BestPointsScore.ToString(CultureInfo.InvariantCulture);
        // With room for one line, the all-time best goes into the label otherwise used for this
        // week, and the weekly score is not shown.
        if (IsNotchDevice())
        {
            YourBestScoreText?.Object.SetActive(false);
            if (YourBestThisWeek != null)
            {
                YourBestThisWeek.Value = best;
            }

            return;
        }

        if (YourBestScoreText != null)
        {
            YourBestScoreText.Value = best;
        }

        if (YourBestThisWeek != null)
        {
            YourBestThisWeek.Value = GetStringFromDictionary("YourBestThisWeek") + ": " + WeeklyBestPointsScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowNewHighScoreScreen(HighScoreScreen entry)
    {
        // The list already on screen needs no change, so choosing it again starts no animation.
        if (entry.ScreenGO is { ActiveSelf: true })
        {
            return;
        }

        UpdateHeaderTextInHighscore();
        if (HighScoreSlider != null)
        {
            StartRoutine(AnimateSliderHandle(HighScoreSlider, entry.SliderValue));
        }

        // Must come before the active entry is replaced, as it needs the old list. Starting this
        // fade-out ahead of the fade-in also lets it take the lock first.
        if (_activeHighScoreScreen.ScreenGO is { } shown)
        {
            StartRoutine(FadeAlpha(shown, 1f, 0f, true));
        }

        _activeHighScoreScreen = entry;
        if (HighScoreScroll != null && entry.ScreenGO != null)
        {
            // The scroll area has to follow the visible list, or dragging would move the hidden
            // one.
            HighScoreScroll.Content = entry.ScreenGO.Transform as RectTransform;
        }

        // Rows that are already loaded are shown again without a request; otherwise the object
        // stays inactive until CreateHighScoreItems fills it.
        if (entry.BestScores != null && entry.ScreenGO != null)
        {
            entry.ScreenGO.SetActive(true);
            StartRoutine(FadeAlpha(entry.ScreenGO, 0f, 1f, false));
        }
    }

    /// <summary>
    /// Moves opacity from start to end in about a quarter of a second, once no other fade holds the
    /// lock. A target without a CanvasGroup still takes the same time and is still deactivated if
    /// asked.
    /// </summary>
    private IEnumerator FadeAlpha(SceneObject target, float start, float end, bool disableAtEnd)
    {
        while (_inTransition)
        {
            yield return null;
        }

        _inTransition = true;
        CanvasGroup? group = target.GetComponent<CanvasGroup>();
        float t = 0f;
        while (t < 1f)
        {
            // Capping at 1 makes the last step land exactly on the end value, whatever the frame
            // length.
            t = Math.Min(1f, t + (4f * Time.DeltaTime));
            // Eases in and out: t = 0.25 gives 0.1875 - 0.03125 = 0.15625, t = 0.5 gives 0.5 and t
            // = 1 gives 1.
            float s = (3f * t * t) - (2f * t * t * t);
            if (group != null)
            {
                group.Alpha = start + ((end - start) * s);
            }

            yield return null;
        }

        if (disableAtEnd)
        {
            // Done before the lock is released, so the old list is gone by the time a waiting
            // fade-in starts.
            target.SetActive(false);
        }

        _inTransition = false;
    }

    /// <summary>
    /// Glides the handle from its present value in about half a second, with the same easing as
    /// FadeAlpha. From 0.5 to 0.232 it stands at about 0.458 when t is 0.25. It does not take the
    /// fade lock, so it runs alongside the list fades.
    /// </summary>
    internal static IEnumerator AnimateSliderHandle(Slider slider, float endValue)
    {
        float from = slider.Value;
        float t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + (2f * Time.DeltaTime));
            float s = (3f * t * t) - (2f * t * t * t);
            slider.SetValueWithoutNotify(from + ((endValue - from) * s));
            yield return null;
        }
    }
}
