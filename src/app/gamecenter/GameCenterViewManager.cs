/*
 * Runs the info view by cloning a game's card into ActiveView and closing that clone again.
 * Opening the first game and paging both run an entry of ShowGameInfoActionsList at gameIndex,
 * then redraw the dots; ShowGameInfoScreen does the cloning and fills background, logo and footer.
 * activeAppGameView is the shared mark of an open page: paging, refreshing statistics, starting a
 * game and the back key all go by it. The list has to be filled before paging does anything, and
 * its length also decides the number of dots and whether arrows are shown.
 */
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.App.GameCenter;

/// <summary>
/// Creates and destroys the game-info view (a copy of a card), pages through the games with wrap-around,
/// keeps the footer and dots in step, routes the back key and carries the theme colour into the footer
/// and the intro button. Awake stores <see cref="instance"/>; Update reads the back key. Main thread only.
/// </summary>
public class GameCenterViewManager : Component
{
    public static GameCenterViewManager? instance;

    public GameInfoFooter? InfoFooter;
    public Button? IntroScreenFooterButton;
    public Image? BackgroundImage;
    public Image? GameTitleAndLogoImage;
    public SceneObject? ActiveView;
    public SceneObject? NavigationIndexTransform;
    public SceneObject? DotTemplate;
    public SceneObject? FrontPage;
    public SceneObject? ViewNavigation;
    public SceneObject? spinnerIcon;
    /// <summary>
    /// Position in ShowGameInfoActionsList. Step keeps it within 0 to Count - 1, while an
    /// autoloaded card sets it from its sibling index.
    /// </summary>
    public int gameIndex;

    /// <summary>
    /// Null while no page is open. The object behind it can be destroyed elsewhere, hence the
    /// IsAlive tests before use.
    /// </summary>
    [SceneIgnore]
    public AppGameView? activeAppGameView;

    /// <summary>
    /// One action per game, in paging order; an index here is also the index of that game's dot.
    /// </summary>
    [SceneIgnore]
    public List<Action> ShowGameInfoActionsList = new();

    /// <summary>
    /// The label is replaced only when disabling; enabling leaves the text as it stands. A missing
    /// translation gives an empty label.
    /// </summary>
    public void DisableGamesIfNecessary(bool disable)
    {
        if (IntroScreenFooterButton == null)
        {
            return;
        }

        IntroScreenFooterButton.Interactable = !disable;
        if (disable && IntroScreenFooterButton.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Value = GameCenterLocText.GetLocTextWithKey("NoGamesAvailable") ?? string.Empty;
        }
    }

    public void OpenFirstGameFromList()
    {
        Log.Info("GameCenterViewController: StartGameButtonsList: " + ShowGameInfoActionsList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (ShowGameInfoActionsList.Count == 0)
        {
            return;
        }

        gameIndex = 0;
        ShowGameInfoActionsList[0]();
        UpdateIndexIndicator(gameIndex);
    }

    public void GoToNextGameInList() => Step(+1);

    public void GoToPrevGameInList() => Step(-1);

    /// <summary>
    /// Leaves gameIndex alone, so the caller sets it beforehand for the right dot to light up. With
    /// a null action only the dots are refreshed.
    /// </summary>
    public void GoToGameInfoView(Action? action)
    {
        action?.Invoke();
        UpdateIndexIndicator(gameIndex);
    }

    public void ShowGameInfoScreen(AppGameView card, bool isAutoloading)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (spinnerIcon is { ActiveSelf: true })
        {
            spinnerIcon.SetActive(false);
        }

        if (ActiveView == null)
        {
            return;
        }

        if (activeAppGameView is { IsAlive: true } open)
        {
            // Removed at once and not at the frame's end, so the old page is gone before the new
            // copy joins the same parent.
            SceneObject.DestroyImmediate(open.Object);
        }

        SceneObject copy = Objects.Instantiate(card.Object, ActiveView);
        // UpdateActiveView finds the card belonging to the open page by comparing names, so the
        // copy must carry exactly the card's name.
        copy.Name = card.Object.Name;
        AppGameView view = copy.GetComponent<AppGameView>()!;
        // These values must be on the copy before the background, logo and footer further down are
        // filled from it.
        view.BackgroundSprite = card.BackgroundSprite;
        view.LogoAndTitleSprite = card.LogoAndTitleSprite;
        view.GoalProgress = card.GoalProgress;
        view.BestPointsScore = card.BestPointsScore;
        view.WeeklyBestPointsScore = card.WeeklyBestPointsScore;
        view.ShakePrizeIcon = card.ShakePrizeIcon;
        if (copy.GetComponent<CanvasGroup>() is { } group)
        {
            // The card may be copied while still faded out or half faded; the page has to be fully
            // visible.
            group.Alpha = 1f;
        }

        view.IsActiveGameInfoView = true;
        view.SubElements?.SetActive(true);

        // The copy is a page, not a card: no card face, no tap target of its own.
        copy.Find("CardFace")?.SetActive(false);
        if (copy.GetComponent<Button>() is { } tap)
        {
            tap.Enabled = false;
        }

        if (copy.GetComponent<Image>() is { } cardBackground)
        {
            cardBackground.Enabled = false;
        }

        ActiveView.SetActive(true);
        view.AutoStartOnLoad = isAutoloading;
        activeAppGameView = view;
        if (BackgroundImage != null)
        {
            BackgroundImage.Sprite = view.BackgroundSprite;
            // White leaves a sprite's colours untinted; without a sprite the image becomes a plain
            // dark area instead of a white one.
            BackgroundImage.Color = view.BackgroundSprite != null ? Color.White : new Color(0.1f, 0.1f, 0.14f, 1f);
        }

        if (GameTitleAndLogoImage != null)
        {
            GameTitleAndLogoImage.Sprite = view.LogoAndTitleSprite;
            GameTitleAndLogoImage.Enabled = view.LogoAndTitleSprite != null;
        }

        if (InfoFooter != null)
        {
            // Has to precede SetValues, which reads the flag to show or hide arrows and dots.
            InfoFooter.UseArrows = ShowGameInfoActionsList.Count > 1;
            InfoFooter.SetValues(view);
        }

        (instance ?? this).FrontPage?.SetActive(false);
        if (copy.Transform is RectTransform rt)
        {
            // The copy still has the card's grid cell size; full anchors with zero offsets make it
            // fill ActiveView.
            rt.AnchorMin = System.Numerics.Vector2.Zero;
            rt.AnchorMax = System.Numerics.Vector2.One;
            rt.OffsetMin = System.Numerics.Vector2.Zero;
            rt.OffsetMax = System.Numerics.Vector2.Zero;
        }

        copy.SetActive(true);
        ViewNavigation?.SetActive(true);
        InfoFooter?.Object.SetActive(true);
        if (isAutoloading)
        {
            // An autoloaded game was not reached through paging, so the index is taken from the
            // card's place among its siblings, which holds as long as cards and actions share one
            // order.
            gameIndex = card.Object.SiblingIndex;
            UpdateIndexIndicator(gameIndex);
        }
    }

    /// <summary>
    /// A null or already destroyed view is accepted: nothing is destroyed then, but the front page
    /// still comes back and navigation and footer are hidden.
    /// </summary>
    public void CloseGameInfoScreen(AppGameView view)
    {
        if (view != null && view.IsAlive)
        {
            // Destroying waits for the frame's end (the view's own button may be the caller): hide it now.
            view.Object.SetActive(false);
            SceneObject.Destroy(view.Object);
        }

        FrontPage?.SetActive(true);
        ViewNavigation?.SetActive(false);
        InfoFooter?.Object.SetActive(false);
        ActiveView?.SetActive(false);
        // Cleared now although the object lives until the frame's end, so a page opened in the
        // same frame does not treat the closing one as open.
        activeAppGameView = null;
    }

    public void StartSelectedGame() => activeAppGameView?.PlayGame();

    public void ExitGameCenter() => GameCenterController.ExitGameCenterAndOpenBurgerMenu();

    public void UpdateActiveView(Dictionary<AppGame, AppGameView> updatedAppGames)
    {
        ArgumentNullException.ThrowIfNull(updatedAppGames);
        if (activeAppGameView is not { IsAlive: true } open)
        {
            return;
        }

        try
        {
            // Single throws when no living card has the page's name and also when several do; both
            // cases end in the catch, which logs and leaves the page's old numbers.
            AppGameView card = updatedAppGames.Values.Single(v => v.IsAlive && v.Object.Name == open.Object.Name);
            open.UpdateGameStats((int)card.GoalProgress, card.AnimateHighscoreIcon, card.BestPointsScore, card.WeeklyBestPointsScore);
            // The footer reads from the page and not the card, so it comes after the page's own
            // update.
            InfoFooter?.SetValues(open);
        }
        catch (InvalidOperationException ex)
        {
            Log.Error("UpdateActiveView: " + ex.Message);
        }
    }

    public void ViewHighscoreScreen(Tivora.MobileComponents.GC.GC_Bridge.GoToHighscoreEnum highscore) => activeAppGameView?.OpenHighscoreFromGame();

    public void ActivateFooter() => InfoFooter?.Object.SetActive(true);

    public void DeactivateFooter() => InfoFooter?.Object.SetActive(false);

    public void UpdateIndexIndicator(int index)
    {
        if (NavigationIndexTransform == null || DotTemplate == null)
        {
            return;
        }

        if (NavigationIndexTransform.ChildCount != ShowGameInfoActionsList.Count)
        {
            // Works on a snapshot, since destroying a dot changes the child collection. Immediate
            // removal matters because ChildCount is read again further down in this same call.
            foreach (SceneObject dot in NavigationIndexTransform.Children.ToArray())
            {
                SceneObject.DestroyImmediate(dot);
            }

            for (int i = 0; i < ShowGameInfoActionsList.Count; i++)
            {
                SceneObject dot = Objects.Instantiate(DotTemplate, NavigationIndexTransform);
                dot.Name = "Dot_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                dot.SetActive(true);
            }
        }

        for (int i = 0; i < NavigationIndexTransform.ChildCount; i++)
        {
            foreach (Image img in NavigationIndexTransform.GetChild(i).GetComponentsInChildren<Image>(true))
            {
                // Keeps the dot's colour and changes only its alpha. An index outside the row
                // leaves all dots at half strength.
                img.Color = new Color(img.Color.R, img.Color.G, img.Color.B, i == index ? 1f : 0.5f);
            }
        }
    }

    protected override void Awake()
    {
        instance = this;
        ViewNavigation?.SetActive(false);
    }

    protected override void Start()
    {
        // Done in Start and not in Awake, so that the scene builder has filled in the footer and
        // button first.
        Color theme = GameCenterLocText.GetRegionThemeColor();
        if (InfoFooter?.FooterImage is { } footer)
        {
            footer.Color = theme;
        }

        if (IntroScreenFooterButton != null)
        {
            ColorBlock c = IntroScreenFooterButton.Colors;
            // The four states share the theme colour, so the button does not change colour when
            // pressed; its disabled colour is kept.
            IntroScreenFooterButton.Colors = c with { NormalColor = theme, HighlightedColor = theme, PressedColor = theme, SelectedColor = theme };
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        // Without a running game the back key closes the open page or, from the front page, leaves
        // the game centre. With one loaded the key goes to that game's session, and nothing
        // happens if none is found.
        if (!GCGameLoader.IsGameLoaded)
        {
            if (activeAppGameView is { IsAlive: true } view)
            {
                view.GoBack();
            }
            else
            {
                GameCenterController.ExitGameCenterAndOpenBurgerMenu();
            }
        }
        else if (SceneObject.FindObjectOfType<AppGameSessionData>() is { } older)
        {
            older.QuitGame();
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here; a newer manager that has already
        // taken over stays registered.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void Step(int by)
    {
        if (activeAppGameView is { IsAlive: true } open)
        {
            CloseGameInfoScreen(open);
        }

        int n = ShowGameInfoActionsList.Count;
        if (n == 0)
        {
            return;
        }

        // C# keeps the sign of a remainder, so n is added before the second one. With three games,
        // going back from 0: -1 % 3 = -1, plus 3 is 2, the last game; going forward from 2: 3 % 3
        // = 0.
        gameIndex = (((gameIndex + by) % n) + n) % n;
        if (Tivora.MobileComponents.Util.IsDevelopmentBuild)
        {
            Log.Info((by > 0 ? "GoToNext - gameIndex:" : "GoToPrev - gameIndex:") + gameIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        ShowGameInfoActionsList[gameIndex]();
        UpdateIndexIndicator(gameIndex);
    }
}
