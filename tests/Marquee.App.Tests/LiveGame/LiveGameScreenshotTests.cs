/*
 * Checks how live game screens really look by sampling pixels of a picture drawn in a window. Each
 * test first drives the app headless to a settled screen, then Shoot runs the same engine in a
 * 540x960 window and returns the decoded screenshot. Positions come either from the laid-out
 * rectangles of named objects or from fixed pixels that hold only for that picture size. Colours
 * are judged by loose limits through Luma, Saturation and Distance, not by exact values. Without a
 * usable display the tests are skipped.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>
/// The live game road in the real window: the app is driven headless to the screen, then the same engine
/// draws a few frames in the window and the screenshot is read back.
/// </summary>
public sealed class LiveGameScreenshotTests : IAsyncLifetime
{
    /// <summary>
    /// No lobby time brings the question at once, and 600 s keeps it on screen while the window
    /// opens and draws.
    /// </summary>
    private static readonly QuizDefinition SlowQuiz = new()
    {
        LobbySeconds = 0,
        QuestionSeconds = 600,
        Questions = [new QuizQuestion("Which film starts with a shark attack on a summer beach?", ["Jaws", "Titanic", "Alien", "Grease"], 0)],
    };

    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        // Shoot draws through the window's renderer; the static renderer is reset before the app
        // goes, so it does not carry over into the next test.
        Renderer.Reset(null);
        await _app.DisposeAsync();
    }

    [SkippableFact]
    public void ReadyToPlay_shows_the_code_boxes_and_the_keypad()
    {
        // DisplayProblem gives null when a window can be opened, otherwise the reason, which
        // becomes the skip message.
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        _app.StartApp();
        _app.UntilShown(CanvasController.HomeScreen);

        Texture png = Shoot(_app.Host.Engine, "readytoplay");

        // Keys are lighter than the panel behind them; the OK key sits bottom right.
        Rect key1 = ScreenRectOf("Key1");
        // Both rectangles are read after the shot and used unscaled as pixel positions, so they
        // must be laid out at the picture's size.
        Rect ok = ScreenRectOf("KeyOK");
        // x = 20 in the key's own row lies left of the key, on the bare panel.
        Color panel = png.GetPixel(20, (int)key1.Center.Y);
        // Twelve pixels in from the corner is on the key's face but clear of the digit in its
        // middle.
        Color key = png.GetPixel((int)key1.X + 12, (int)key1.Y + 12);
        Assert.True(Luma(key) > Luma(panel) + 0.02f, "the key 1 does not stand out of the panel");
        Assert.True(Luma(png.GetPixel((int)ok.X + 12, (int)ok.Y + 12)) > Luma(panel), "no OK key");

        // The digit label of key 1 draws light pixels in its middle.
        Assert.True(CountLight(png, (int)key1.Center.X - 20, (int)key1.Center.Y - 20, 40, 40) > 20, "key 1 has no label");
    }

    [SkippableFact]
    public void The_quiz_answer_screen_has_the_theme_bar_a_countdown_and_four_coloured_answers()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", ResumeScreen = "Lobby" }, SlowQuiz);
        _app.StartApp();
        _app.TypeCode("1234");
        // AnswerD is the last of the four, and its text is filled only when the question has
        // arrived. The null-conditional calls let the wait go on while the button does not exist
        // yet.
        _app.Until(() => _app.IsShown("Question") && CanvasController.instance!.Transitions.Count == 0 &&
            LiveGameApp.Find("AnswerD")?.GetComponentInChildren<Text>()?.Value is { Length: > 0 }, "the question screen");
        _app.Step(10);

        Texture png = Shoot(_app.Host.Engine, "quiz-answers");

        // Theme-red header bar across the top (above its texts, clear of the back button at its left).
        Color header = png.GetPixel(270, 12);
        Assert.True(header.R > 0.6f && header.G < 0.4f, $"header is not the theme red: {header}");

        // Four answer buttons in four different strong colours down the lower half.
        var colours = new List<Color>();
        // One sample per answer button, 95 pixels apart and near the left edge, away from the
        // middle of the text. A change to the layout's row heights needs new numbers here.
        foreach (int y in new[] { 545, 640, 735, 830 })
        {
            colours.Add(png.GetPixel(60, y));
        }

        // Each colour is compared with those after it, so four answers give six pairs and none is
        // checked twice.
        for (int i = 0; i < colours.Count; i++)
        {
            Assert.True(Saturation(colours[i]) > 0.3f, $"answer {i} is not a strong colour: {colours[i]}");
            for (int j = i + 1; j < colours.Count; j++)
            {
                Assert.True(Distance(colours[i], colours[j]) > 0.2f, $"answers {i} and {j} share a colour");
            }
        }

        // The countdown disc in the header's right end is light.
        Assert.True(Luma(png.GetPixel(480, 80)) > 0.7f, "no countdown disc");
    }

    [SkippableFact]
    public void The_quiz_lobby_shows_the_seat_picker_and_a_right_answer_its_banner_clear_of_the_card()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        // The lobby is held for 600 s so that it can be photographed, and the seating is what this
        // quiz adds to SlowQuiz for the seat picker.
        QuizHost quiz = _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz", ResumeScreen = "Lobby" }, SlowQuiz with
        {
            LobbySeconds = 600,
            Seating = new QuizSeating(["1", "2", "3"], 12),
        });
        _app.StartApp();
        _app.TypeCode("1234");
        // ActiveInHierarchy also requires the parents to be active, so the picker is really on
        // screen and not merely switched on itself.
        _app.Until(() => _app.IsShown("Lobby") && CanvasController.instance!.Transitions.Count == 0 &&
            LiveGameApp.Find("SeatPicker")!.ActiveInHierarchy, "the lobby's seat picker");
        _app.Step(10);

        Texture lobby = Shoot(_app.Host.Engine, "quiz-lobby");

        // The seat picker's save button is theme red, right of the two dropdowns (1080x1920 scene at half size).
        Color save = lobby.GetPixel(405, 612);
        Assert.True(save.R > 0.6f && save.G < 0.4f, $"no save button: {save}");
        // Compares the dropdown with the background 82 pixels above it in the same column.
        Assert.True(Luma(lobby.GetPixel(95, 612)) > Luma(lobby.GetPixel(95, 530)), "no row dropdown");

        // Nobody supports the player: no "Cheering for you" under the picker.
        Assert.False(LiveGameApp.Find("SupportersTitle")!.ActiveInHierarchy);

        // The quiz itself would stay in the lobby for 600 s, so the test sends the phone on by
        // hand: first the screen change, then the question's data. The correct index 0 makes
        // AnswerA the right answer.
        quiz.Host.Broadcast(new Marquee.GameProtocol.DataObject().PutUtfString("goto", QuizHost.QuestionScreen));
        quiz.Host.Broadcast(new Marquee.GameProtocol.DataObject()
            .PutUtfStringArray("options", ["Jaws", "Titanic", "Alien", "Grease"]).PutIntArray("correctIndices", [0])
            .PutUtfString("question", "Which film starts with a shark attack on a summer beach?").PutFloat("timeFraction", 0.5f));
        _app.Until(() => _app.IsShown("Question") && CanvasController.instance!.Transitions.Count == 0 &&
            LiveGameApp.Find("AnswerA")?.GetComponentInChildren<Text>()?.Value is { Length: > 0 }, "the question screen");
        _app.Step(10);
        _app.Tap("AnswerA");
        _app.Until(() => LiveGameApp.Find("RightBanner")!.ActiveSelf, "the right banner");
        _app.Step(40);

        Texture answered = Shoot(_app.Host.Engine, "quiz-right");
        // The rectangles are compared with each other below, so the layout must be up to date
        // before they are read.
        _app.Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        Rect card = ((RectTransform)LiveGameApp.Find("QuestionCard")!.Transform).ScreenRect;
        Rect banner = ((RectTransform)LiveGameApp.Find("RightBanner")!.Transform).ScreenRect;
        Rect first = ((RectTransform)LiveGameApp.Find("AnswerA")!.Transform).ScreenRect;
        // Y grows downwards: the banner must begin at or below the card's bottom edge and end at
        // or above the top of the first answer. Touching edges are allowed.
        Assert.True(banner.Y >= card.Y + card.Height && banner.Y + banner.Height <= first.Y, $"banner {banner} overlaps the card {card} or the answers {first}");
        // The banner's middle is scaled from Screen.Height to the picture's 960 rows; with a
        // height of 1920, y = 1000 would be sampled at 500. x = 270 is the middle of the 540
        // columns.
        Color green = answered.GetPixel(270, (int)((banner.Y + (banner.Height / 2f)) * 960f / Screen.Height));
        Assert.True(green.G > 0.5f && green.R < 0.4f, $"the right banner is not green: {green}");
    }

    [SkippableFact]
    public void The_race_screen_shows_the_joystick_with_its_knob_in_the_middle()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        LiveGameRaceTests.EnterRace(_app);
        Text status = LiveGameApp.Find("Status")!.GetComponent<Text>()!;
        // The status text starts this way only once the host has answered, so the picture shows a
        // connected game.
        _app.Until(() => status.Value.StartsWith("You: ", StringComparison.Ordinal), "the host's status");
        _app.Step(10);

        Texture png = Shoot(_app.Host.Engine, "race");

        // The red knob sits in the middle of the lighter round base, which stands out of the background.
        Rect knob = ScreenRectOf("StickKnob");
        Rect stickBase = ScreenRectOf("StickBase");
        Color centre = png.GetPixel((int)knob.Center.X, (int)knob.Center.Y);
        Assert.True(centre.R > 0.6f && centre.G < 0.4f, $"no red knob: {centre}");
        // A point 15% down from the base's top edge, on its centre line, lies on the base but
        // outside the knob. It is compared with x = 5 in the base's middle row, which is
        // background.
        Color ring = png.GetPixel((int)stickBase.Center.X, (int)(stickBase.Y + (stickBase.Height * 0.15f)));
        Assert.True(Luma(ring) > Luma(png.GetPixel(5, (int)stickBase.Center.Y)) + 0.05f, "the base does not stand out");
    }

    [SkippableFact]
    public void The_arena_screen_shows_the_3d_floor_and_the_painted_ball_between_the_panels()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        LiveGameArenaTests.EnterArena(_app);
        _app.Step(10);
        Camera cam = LiveGameApp.Find("Camera")!.GetComponent<Camera>()!;
        // The camera turns world positions into screen points, so the samples follow the scene's
        // view instead of fixed pixels.
        Vector3 ball = cam.WorldToScreenPoint(LiveGameApp.Find("Bouncer")!.Transform.Position);
        Vector3 floor = cam.WorldToScreenPoint(new Vector3(3f, 0.25f, -2f));

        Texture png = Shoot(_app.Host.Engine, "arena");

        // The bouncing ball draws red, the lit floor lighter than the arena's dark sky.
        Color red = png.GetPixel((int)ball.X, (int)ball.Y);
        // Lighting can darken the ball, so red need only pass 0.4 but must also lead green by
        // 0.15.
        Assert.True(red.R > 0.4f && red.R > red.G + 0.15f, $"no red ball: {red}");
        Color sky = png.GetPixel(20, (int)(960 * 0.22f));
        Assert.True(Luma(png.GetPixel((int)floor.X, (int)floor.Y)) > Luma(sky) + 0.05f, "the floor does not stand out of the sky");
    }

    /// <summary>Draws the app's engine a few frames in the window and reads the picture back (also kept as marquee-NAME-latest.png for looking).</summary>
    internal static Texture Shoot(Engine engine, string name)
    {
        // The random part keeps runs at the same time from writing to one file.
        string shot = Path.Combine(Path.GetTempPath(), "marquee-" + name + "-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            int rc = RaylibHost.Run(engine, new RaylibOptions { ScreenshotPath = shot, Frames = 20, Width = 540, Height = 960 });
            Assert.Equal(0, rc);
            Texture png = Texture.Decode(File.ReadAllBytes(shot));
            // Tests use fixed pixel positions, so a picture of another size must fail here and not
            // as a puzzling colour error.
            Assert.Equal((540, 960), (png.Width, png.Height));
            // The copy under the fixed name replaces the last one, and is made only after the
            // picture has decoded at the right size.
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "marquee-" + name + "-latest.png"), overwrite: true);
            return png;
        }
        finally
        {
            // Runs also when an assertion above fails; deleting a file that was never written does
            // not throw.
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Perceived brightness; the weights add up to 1, so black gives 0, white 1 and pure red 0.299.
    /// </summary>
    private static float Luma(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    /// <summary>
    /// The spread between strongest and weakest channel relative to the strongest: (0.8, 0.2, 0.2)
    /// gives 0.75, any grey 0. Black returns 0 early, which avoids dividing by zero.
    /// </summary>
    private static float Saturation(Color c)
    {
        float max = Math.Max(c.R, Math.Max(c.G, c.B));
        float min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max <= 0f ? 0f : (max - min) / max;
    }

    /// <summary>
    /// The sum of the three channel differences, from 0 for equal colours to 3 for black against
    /// white; alpha is ignored.
    /// </summary>
    private static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Counts pixels brighter than 0.7 in a w by h block whose right and bottom ends are excluded:
    /// 40 by 40 looks at 1600 pixels. The block is not clipped, so the caller must keep it inside
    /// the picture.
    /// </summary>
    private static int CountLight(Texture png, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                if (Luma(png.GetPixel(x, y)) > 0.7f)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// A missing object throws with its name, which says more than a null reference would. The
    /// rectangle is read as last laid out; no layout is forced here.
    /// </summary>
    private static Rect ScreenRectOf(string name) =>
        (LiveGameApp.Find(name) ?? throw new InvalidOperationException(name + " is missing")).GetComponent<RectTransform>()!.ScreenRect;
}
