/*
 * Drives the footer, coin, slideshow and layout code without a window by stepping a headless
 * engine by hand. The constructor runs for each test case and gives it an engine with the UI
 * installed and an empty scene "W" to hold its objects. Tests build a widget, call Step to let it
 * start, act on it and step past the moment where the result is due. Backend.Credits is static and
 * is put back to 0 in Dispose.
 */
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.GameCentre;

/// <summary>The game centre's and the rewards' widgets on the headless engine with a stepped clock.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public WidgetTests()
    {
        UiSystem.Install(_host.Engine);
        Marquee.Platform.SceneData.SceneTypeRegistry.AllowAssembly(typeof(CoinController).Assembly);
        // The builder does nothing on purpose: loading "W" only provides a scene for the objects
        // that the tests create.
        _host.Engine.Scenes.RegisterSource("W", _ => { });
        _host.Engine.Scenes.Load("W");
        Log.WriteToConsole = false;
    }

    public void Dispose() => Backend.Credits = 0;

    /// <summary>
    /// Advances the engine in whole frames, so the time passed is rounded up: 0.02 s at 1/60 s
    /// takes two frames, 0.033 s. The 1e-4 margin stops float rounding from adding a frame when the
    /// time is a multiple of dt.
    /// </summary>
    private void Step(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            _host.Step(dt);
        }
    }

    /// <summary>
    /// Builds a closed footer. Without a content height, ParentWithContent stays unset and the
    /// footer opens to openedLocalYPos, 500; with one, it opens according to the content.
    /// </summary>
    private ExpandingFooter Footer(float duration, float contentHeight = 0f)
    {
        Canvas canvas = UiFactory.CreateCanvas("C");
        RectTransform rt = UiFactory.CreateRect("Footer", canvas.Object, 1080f, 600f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var footer = rt.Object.AddComponent<ExpandingFooter>();
        footer.Duration = duration;
        footer.openedLocalYPos = 500f;
        if (contentHeight > 0f)
        {
            RectTransform content = UiFactory.CreateRect("Content", rt.Object, 1080f, contentHeight);
            content.Object.AddComponent<ContentSizeFitter>();
            footer.ParentWithContent = content;
        }

        Step(0.05f);
        return footer;
    }

    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(0.25f, 0.27f)]
    [InlineData(60f, 10.02f)]
    public void A_footer_slides_open_in_its_duration_limited_to_ten_seconds(float duration, float opensWithin)
    {
        ExpandingFooter footer = Footer(duration);
        int ends = 0;
        footer.OnOpenEnd.AddListener(() => ends++);
        Assert.Equal(160f, ((RectTransform)footer.Transform).AnchoredPosition.Y);
        footer.ToogleTab();
        // The second toggle comes while the footer is still opening and must neither reverse nor
        // repeat the slide; the single end event checked below shows that.
        footer.ToogleTab();
        // Only the 60 s case comes here. It steps about 9.6 s in coarse frames and finds the
        // footer still closed, since isClosed changes when the slide ends; the 0.6 s that follow
        // pass the ten-second limit.
        if (opensWithin > 1f)
        {
            Step(opensWithin - 0.5f, 0.1f);
            Assert.True(footer.isClosed);
        }

        Step(duration > 1f ? 0.6f : opensWithin);
        Assert.False(footer.isClosed);
        Assert.Equal(1, ends);
        Assert.Equal(500f, ((RectTransform)footer.Transform).AnchoredPosition.Y);
    }

    [Fact]
    public void A_footer_opens_to_its_fitted_content_and_closes_on_another_slideshow_page()
    {
        ExpandingFooter footer = Footer(0.1f, contentHeight: 400f);
        footer.OnSlideShowIndexChanged(0);
        Assert.True(footer.isClosed);
        footer.ToogleTab();
        Step(0.2f);
        // 200 is half of the 400-unit content, which shows that the fitted height is used and not
        // the fixed 500.
        Assert.Equal(200f, ((RectTransform)footer.Transform).AnchoredPosition.Y);
        footer.OnSlideShowIndexChanged(1);
        Step(0.2f);
        Assert.True(footer.isClosed);

        // A toggle while hidden waits for the next enable.
        footer.Object.SetActive(false);
        footer.ToogleTab();
        footer.Object.SetActive(true);
        Step(0.2f);
        Assert.False(footer.isClosed);
    }

    /// <summary>
    /// The expected width is 900 - x with x held between 0 and 750: 375 gives 525, -20 counts as 0
    /// and gives 900, and 900 counts as 750 and gives 150.
    /// </summary>
    [Theory]
    [InlineData(375f, 525f)]
    [InlineData(0f, 900f)]
    [InlineData(-20f, 900f)]
    [InlineData(750f, 150f)]
    [InlineData(900f, 150f)]
    public void The_swipe_bar_follows_the_handle(float x, float width) => Assert.Equal(width, SwipeBar.BarWidthFor(x));

    [Theory]
    [InlineData(0, "You received 0 coin!", 0)]
    [InlineData(1, "You received 1 coin!", 1)]
    [InlineData(2, "You received 2 coins!", 2)]
    public void A_coin_reward_shows_its_popup_and_raises_the_balance(int coins, string text, int raise)
    {
        // With no controller a reward is dropped, popup and balance alike, so the credits stay at
        // 10 until a controller exists.
        CoinController.instance = null;
        Backend.Credits = 10;
        CoinController.RewardCoins(coins);
        Assert.Equal(10, Backend.Credits);

        new SceneObject("Coins").AddComponent<CoinController>();
        CoinController.RewardCoins(coins);
        CoinController.RewardCoins(coins);
        CoinFeedback[] popups = SceneObject.FindObjectsOfType<CoinFeedback>();
        Assert.Equal(2, popups.Length);
        Assert.All(popups, p => Assert.Equal(text, p.CoinAmount!.Value));
        // Both rewards count even though their popups overlap: two rewards of 2 coins give 10 + 2
        // * 2 = 14.
        Assert.Equal(10 + (2 * raise), Backend.Credits);
        Step(CoinFeedback.ShowSeconds + 0.2f);
        Assert.Empty(SceneObject.FindObjectsOfType<CoinFeedback>());
    }

    /// <summary>
    /// The step is 1 / coins, so the steps for one reward add up to about a second: 5 coins take
    /// 0.2 s each, 4 take 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(5, 0.2f)]
    [InlineData(4, 0.25f)]
    [InlineData(1, 1f)]
    public void A_reward_coin_counts_up_one_coin_per_step(int coins, float step)
    {
        Backend.Credits = 100;
        Canvas canvas = UiFactory.CreateCanvas("C");
        var widget = canvas.Object.AddComponent<RewardCoin>();
        widget.RewardTextAmont = UiFactory.CreateText(canvas.Object, "Amount", string.Empty, 40);
        Step(0.05f, 0.01f);
        widget.HandleWonCoins(coins);
        // After 0.52 s the first coin has been counted and, even at the shortest step of 0.2 s,
        // the second has not.
        Step(0.52f, 0.01f);
        Assert.Equal("101", widget.RewardTextAmont.Value);
        // The remaining coins - 1 steps plus a 0.03 s margin: for 5 coins 0.2 * 4 + 0.03 = 0.83 s.
        Step((step * (coins - 1)) + 0.03f, 0.01f);
        Assert.Equal((100 + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), widget.RewardTextAmont.Value);
    }

    /// <summary>
    /// At 1080 x 2400 a 9:16 picture is 1920 high, 0.8 of the screen, with 0.1 left below it. At
    /// 1536 x 2048 it is 1152 wide, 0.75 of the screen, with 0.125 on each side.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 0.1f, 1f, 0.8f)]
    [InlineData(1536, 2048, 0.125f, 0f, 0.75f, 1f)]
    public void The_camera_is_letterboxed_to_nine_by_sixteen(int w, int h, float x, float y, float width, float height)
    {
        Rect r = CameraAspect.ViewportFor(w, h);
        Assert.Equal((x, y, width, height), (r.X, r.Y, r.Width, r.Height), (a, b) => Math.Abs(a.Item1 - b.Item1) < 1e-3 && Math.Abs(a.Item2 - b.Item2) < 1e-3 && Math.Abs(a.Item3 - b.Item3) < 1e-3 && Math.Abs(a.Item4 - b.Item4) < 1e-3);
    }

    [Theory]
    [InlineData("general/header.png", 2, "da", "general/16x9/da-header.png", "general/16x9/da-slide_{0}.jpg")]
    [InlineData("header.png", 1, "da", "general/16x9/header.png", "general/16x9/slide_{0}.jpg")]
    public void Header_and_slide_paths_take_the_language_prefix_only_with_two_languages(string header, int languages, string language, string headerPath, string slides)
    {
        // The test derives the prefix itself: one language gives an empty string, two give "da-".
        // The methods under test only put it in front of the file name.
        string prefix = languages < 2 ? string.Empty : language + "-";
        Assert.Equal(headerPath, GameCenterController.HeaderPath(header, prefix));
        Assert.Equal(slides, GameCenterController.SlidePattern("slide.jpg", prefix));
    }

    [Fact]
    public void One_slide_alternates_with_the_default_picture_and_the_interval_sets_the_stay()
    {
        Canvas canvas = UiFactory.CreateCanvas("C");
        var show = canvas.Object.AddComponent<HeaderSlideShow>();
        show.DefaultHeaderImage = UiFactory.CreateFill("Default", canvas.Object).Object.AddComponent<Image>();
        show.DefaultHeaderImage.Sprite = GameCenterBackend.SpriteOf(new Texture(2, 2));
        RectTransform slides = UiFactory.CreateFill("Slides", canvas.Object);
        show.SlideShowGO = slides.Object.AddComponent<CanvasGroup>();
        show.ImageA = UiFactory.CreateFill("A", slides.Object).Object.AddComponent<Image>();
        show.ImageB = UiFactory.CreateFill("B", slides.Object).Object.AddComponent<Image>();
        show.DotContainer = UiFactory.CreateRect("Dots", canvas.Object).Object.AddComponent<CanvasGroup>();
        show.DotTemplate = UiFactory.CreatePanel(canvas.Object, "Dot", Color.White, 0).Object;
        show.WaitTime = 2.5f;
        Step(0.05f);
        show.Init([new Texture(4, 4)]);
        // One texture gives two dots because the default picture counts as a page of its own.
        Assert.Equal(2, show.dots.Count);
        Assert.Equal(["Dot_0", "Dot_1"], show.dots.Select(d => d.Name));
        // The first change is bracketed: at 3.4 s the index is still 0, at 3.6 s it is 1, which
        // fits 1 s plus the 2.5 s WaitTime. The way back is checked 3.1 s later, after another 0.5
        // s plus the wait.
        Step(1f + 2.4f);
        Assert.Equal(0, show.slideIndex);
        Step(0.2f);
        Assert.Equal(1, show.slideIndex);
        Step(0.5f + 2.6f);
        Assert.Equal(0, show.slideIndex);
    }
}
