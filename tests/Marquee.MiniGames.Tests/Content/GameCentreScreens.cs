/*
 * Builds the whole game-centre canvas in one constructor call and wires it to a GC_Bridge and a
 * GC_GameManager that sit on the same root object. Buttons reach those two through persistent
 * listeners, which hold the root plus a component and method name instead of a delegate. The
 * manager gets references to the screens, labels and wording it works with, so a renamed or
 * dropped assignment here leaves it without that part. After construction a game calls OnStart to
 * hook in its own start method, uses GameUI and ScoreText for its bar, and hands Root to
 * GameContent.Scene to be saved.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The screens every mini-game scene shares with the game centre: one overlay canvas with the bridge and
/// the game manager, a title header, the start screen (how to play and the start button), the in-game bar
/// (score and quit) and the game-over screen (score, result line, saving notice, network error, play again,
/// quit, prize overlay). The game's own start is bound to the manager's start event by the caller.
/// </summary>
internal sealed class GameCentreScreens
{
    /// <summary>
    /// Everything is created here in one pass, so the object is complete on return. The theme
    /// colours the header, the start button, play again and the prize's OK button; both quit
    /// buttons use a faint white instead.
    /// </summary>
    public GameCentreScreens(string title, string howToPlay, Color theme)
    {
        // Spaces are dropped from the title for the object name, so "Match Three" gives
        // "MatchThreeUI". The rectTransform flag matters: without a RectTransform the cast on the
        // next line would throw.
        Root = new SceneObject(title.Replace(" ", string.Empty, StringComparison.Ordinal) + "UI", null, rectTransform: true);
        ((RectTransform)Root.Transform).Stretch();
        // One above the 15 that the match-three board gives its own canvas, so the overlay sorts
        // after a game drawn on a UI canvas.
        Root.AddComponent<Canvas>().SortingOrder = 16;
        Root.AddComponent<CanvasScaler>();
        Root.AddComponent<GC_Bridge>();
        // Bridge and manager must both be on Root, because the listeners below name Root as target
        // and look for the component by its type name.
        Manager = Root.AddComponent<GC_GameManager>();
        Manager.Version = 1f;

        // The in-game bar: the game's score on the left, quit on the right.
        GameUI = UiFactory.CreateRect("GameUI", Root).Object;
        RectTransform bar = GameUI.Transform as RectTransform ?? throw new InvalidOperationException();
        // Anchors from x 0 to 1 at y 1 tie the bar to the full top edge. With that stretch a
        // SizeDelta x of 0 adds no width, 150 is the height, and the pivot at y 1 lets the bar
        // hang down from the edge.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 150);
        bar.AnchoredPosition = Vector2.Zero;
        ScoreText = UiFactory.CreateText(GameUI, "Score", "0", 72, Color.White, TextAnchor.MiddleLeft);
        ScoreText.FontStyle = FontStyle.Bold;
        // The 500 inset keeps the score clear of the quit button, which takes 240 plus its 30
        // margin, 270 units, at the right end.
        ScoreText.RectTransform.Stretch(40, 0, 500, 0);
        Button quit = Button(GameUI, "QuitButton", "Quit", new Color(1, 1, 1, 0.18f), 240, 96);
        RectTransform qr = quit.RectTransform();
        // Both anchors on one point, the middle of the right edge, make the button's SizeDelta its
        // real size. With the pivot on its right side, the -30 below becomes the gap to the edge.
        qr.AnchorMin = qr.AnchorMax = new Vector2(1, 0.5f);
        qr.Pivot = new Vector2(1, 0.5f);
        qr.AnchoredPosition = new Vector2(-30, 0);
        BindBridge(quit, nameof(GC_Bridge.QuitGame));

        Image header = UiFactory.CreatePanel(Root, "Header", theme, 0);
        RectTransform hr = header.RectTransform;
        hr.AnchorMin = new Vector2(0, 1);
        hr.AnchorMax = new Vector2(1, 1);
        hr.Pivot = new Vector2(0.5f, 1);
        // The header's 220 units are repeated as the last inset of the start and game-over
        // screens, which begin right under it. Change the three together.
        hr.SizeDelta = new Vector2(0, 220);
        Text titleText = UiFactory.CreateText(header.Object, "Title", title, 80, Color.White, TextAnchor.MiddleCenter);
        titleText.FontStyle = FontStyle.Bold;
        titleText.RectTransform.Stretch();
        Manager.Header = header.Object;

        // Start screen.
        Image start = UiFactory.CreatePanel(Root, "StartScreen", new Color(0.05f, 0.05f, 0.09f, 0.82f), 0);
        start.RectTransform.Stretch(0, 0, 0, 220);
        Text how = UiFactory.CreateText(start.Object, "HowToPlay", howToPlay, 52, Color.White, TextAnchor.MiddleCenter);
        how.RectTransform.SizeDelta = new Vector2(900, 400);
        how.RectTransform.AnchoredPosition = new Vector2(0, 220);
        Button startButton = Button(start.Object, "StartButton", "Start", theme, 560, 150);
        startButton.RectTransform().AnchoredPosition = new Vector2(0, -160);
        // The listener stores names as strings; nameof makes the compiler catch a renamed method.
        // It goes to the manager directly, unlike the quit and restart buttons, which go through
        // the bridge.
        startButton.OnClick.AddPersistent(new PersistentListener { Target = Root, ComponentType = nameof(GC_GameManager), Method = nameof(GC_GameManager.StartGame), Argument = ListenerArgumentKind.None });
        Manager.StartScreen = start.Object;

        // Game-over screen.
        Image over = UiFactory.CreatePanel(Root, "GameOverScreen", new Color(0.05f, 0.05f, 0.09f, 0.9f), 0);
        over.RectTransform.Stretch(0, 0, 0, 220);
        Manager.GameOverScreen = over.Object;
        Manager.YouGotText = Label(over.Object, "YouGot", 56, 520);
        Manager.ScoreText = Label(over.Object, "FinalScore", 160, 380);
        Manager.ScoreText.FontStyle = FontStyle.Bold;
        // Replaces the height Label derived, 160 × 1.6 = 256, with 200, so the big number takes
        // less room between its neighbours at 520 and 240.
        Manager.ScoreText.RectTransform.SizeDelta = new Vector2(900, 200);
        Manager.PointsText = Label(over.Object, "Points", 56, 240);
        Manager.ScreenText = Label(over.Object, "Result", 52, 80);
        Manager.UploadingText = Label(over.Object, "Uploading", 44, -60);
        Manager.UploadingInfo = Manager.UploadingText.Object;
        // Shares the position -60 with the saving notice above, so the two would overlap if shown
        // together; this one therefore starts hidden.
        Manager.NetworkErrorText = Label(over.Object, "NetworkError", 44, -60);
        Manager.NetworkErrorText.Color = Color.FromHex("#FF8A80");
        Manager.NetworkErrorObject = Manager.NetworkErrorText.Object;
        Manager.NetworkErrorObject.SetActive(false);
        Button again = Button(over.Object, "PlayAgainButton", "Play again", theme, 560, 150);
        again.RectTransform().AnchoredPosition = new Vector2(0, -260);
        BindBridge(again, nameof(GC_Bridge.RestartGame));
        Manager.PlayAgainButton = again.Object;
        // The as-cast gives null when the button's label is not a Text, so a change in the UI
        // kit's buttons would show up here as a missing text and not as an exception.
        Manager.PlayAgainText = again.Label as Text;
        Manager.PlayAgainButton.SetActive(false);
        Button leave = Button(over.Object, "LeaveButton", "Quit", new Color(1, 1, 1, 0.18f), 560, 130);
        leave.RectTransform().AnchoredPosition = new Vector2(0, -440);
        BindBridge(leave, nameof(GC_Bridge.QuitGame));

        // The prize panel hangs on Root and not on the game-over screen, so its visibility does
        // not depend on that screen being active.
        Image prize = UiFactory.CreatePanel(Root, "PrizeOverlay", new Color(0.1f, 0.1f, 0.16f, 0.96f), 40);
        prize.RectTransform.SizeDelta = new Vector2(900, 700);
        Manager.CongratulationsText = Label(prize.Object, "Congratulations", 72, 200);
        Manager.PrizeInformationText = Label(prize.Object, "PrizeInformation", 48, 40);
        Button close = Button(prize.Object, "ClosePrize", "OK", theme, 400, 130);
        close.RectTransform().AnchoredPosition = new Vector2(0, -220);
        close.OnClick.AddPersistent(new PersistentListener { Target = Root, ComponentType = nameof(GC_GameManager), Method = nameof(GC_GameManager.ClosePrizeOverlay), Argument = ListenerArgumentKind.None });
        Manager.PrizeOverlay = prize.Object;
        Manager.PrizeOverlay.SetActive(false);

        // Wording for the manager to put into the labels above, most of which were created empty.
        // Strings with "{0}" are format patterns: keep the slot when rewording, or the number has
        // nowhere to go.
        Manager.NetworkError = "No connection. Your score was not saved.";
        Manager.Uploading = "Saving your score...";
        Manager.YouGot = "You got";
        Manager.Points = "points";
        Manager.PlayAgain = "Play again";
        Manager.Challenge = "Challenge a friend";
        Manager.Congratulations = "Congratulations!";
        Manager.PrizeInformation = "You won the prize of this game.";
        Manager.MoreInfo = "More info";
        Manager.HowManyPointsFromPrize = "{0} points to the prize";
        Manager.YouWonPrize = "You won the prize!";
        Manager.HowFarFromHighscore = "{0} points from your best";
        Manager.YouHaveBeatenHighscore = "New high score!";
        // Hidden last, after its children are built. Whoever uses these screens has to see to it
        // that the bar is shown: match three adds a listener for it, the memory game hands the bar
        // to its controller.
        GameUI.SetActive(false);
    }

    /// <summary>
    /// The canvas object that holds all screens. It must be among the roots passed to
    /// GameContent.Scene, or the saved scene lacks the overlay.
    /// </summary>
    public SceneObject Root { get; }

    /// <summary>
    /// Public so that a game can reach its start event and start screen; the memory game adds a
    /// reset button to the latter.
    /// </summary>
    public GC_GameManager Manager { get; }

    /// <summary>The in-game bar, hidden until the game starts.</summary>
    public SceneObject GameUI { get; }

    /// <summary>The in-game score text.</summary>
    public Text ScoreText { get; }

    /// <summary>Binds the manager's start event to a method of a component.</summary>
    public void OnStart(SceneObject target, string component, string method, ListenerArgumentKind argument = ListenerArgumentKind.None, bool value = false) =>
        Manager.onStartGame.AddPersistent(new PersistentListener { Target = target, ComponentType = component, Method = method, Argument = argument, BoolArgument = value });

    /// <summary>
    /// Sets size but not position, so a button stays where the UI kit puts it until the caller
    /// moves it.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string label, Color color, float width, float height)
    {
        Button b = UiFactory.CreateButton(parent, name, label, null, color);
        b.RectTransform().SizeDelta = new Vector2(width, height);
        return b;
    }

    /// <summary>
    /// The box height follows the font size: 56 gives 56 × 1.6 = 89.6 units. The text starts empty,
    /// and y is measured from the parent's centre, positive upwards.
    /// </summary>
    private static Text Label(SceneObject parent, string name, int size, float y)
    {
        Text t = UiFactory.CreateText(parent, name, string.Empty, size, Color.White, TextAnchor.MiddleCenter);
        t.RectTransform.SizeDelta = new Vector2(960, size * 1.6f);
        t.RectTransform.AnchoredPosition = new Vector2(0, y);
        return t;
    }

    /// <summary>
    /// The method must be one of GC_Bridge that can be called without an argument, since the
    /// listener passes none.
    /// </summary>
    private void BindBridge(Button button, string method) =>
        button.OnClick.AddPersistent(new PersistentListener { Target = Root, ComponentType = nameof(GC_Bridge), Method = method, Argument = ListenerArgumentKind.None });
}
