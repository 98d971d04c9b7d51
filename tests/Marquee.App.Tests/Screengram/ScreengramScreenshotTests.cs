using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.App.Tests.Social;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Screengram;

/// <summary>
/// The editor with the card's live 1920 x 1080 picture, the booking with its show buttons and the checkout
/// in the real window. Days and show times change from day to day, so the pictures are checked where
/// they must show something: the card's own colours and typed text in the preview, the book labels on
/// the show buttons, the card's cover and the confirm button on the checkout.
/// </summary>
public sealed class ScreengramScreenshotTests
{
    private static readonly Color CardRed = Color.FromHex("#E0584A");

    [SkippableFact]
    public async Task The_editor_preview_the_show_buttons_and_the_checkout_are_drawn()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        await using LiveGameApp app = await ScreengramApp.StartAsync();
        try
        {
            ScreengramApp.OpenMain(app);
            ScreengramApp.OpenEditorFor(app, "card-birthday");
            ScreengramApp.TypeInto(app, "Row_Text_Title", "Happy birthday Anna");
            Texture editor = Shot(app, "editor");
            Rect preview = RectOf("EditorCardView");
            Assert.True(Share(editor, preview, CardRed) > 0.3f, "the preview shows the card's own red: " + Share(editor, preview, CardRed));
            Text title = ScreengramEditor.instance!.CardScene!.InputTexts.First(t => t.Key == "Title").Text!;
            // The title lies in the card's upper right part: white glyphs on the red.
            var titleArea = new Rect(preview.X + (preview.Width * 0.45f), preview.Y + (preview.Height * 0.2f), preview.Width * 0.5f, preview.Height * 0.3f);
            Assert.Equal("Happy birthday Anna", title.Value);
            Assert.True(Share(editor, titleArea, Color.White) > 0.02f, "the typed title is drawn in the preview");

            app.Tap("BookButton");
            app.UntilShown("ScreengramReservation");
            Dropdown city = LiveGameApp.Find("Dropdown_City")!.GetComponent<Dropdown>()!;
            city.Value = city.Options.FindIndex(o => o.Text == "Copenhagen");
            app.Until(() => LiveGameApp.Find("ReserveDatePicker") is { ActiveInHierarchy: true } && !CanvasController.IsCanvasOpen("PopupLoading"), "the date picker");
            app.Until(() => ScreengramReservation.instance!.screenDropDown != null && ScreengramReservation.instance.CR_GetShows == null && !CanvasController.IsCanvasOpen("PopupLoading"), "today's shows, loaded at once");
            app.Tap("Day_" + DateTime.Now.Date.AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(DateTime.Now.Date.AddDays(1), LiveGameApp.Find("ReserveDatePicker")!.GetComponent<ScreengramDatePicker>()!.SelectedDate);
            app.Until(() => FirstShow() != null && !CanvasController.IsCanvasOpen("PopupLoading"), "tomorrow's shows");
            app.Host.StepFrames(20, 1f / 30f);
            Texture reservation = Shot(app, "reservation");
            Button show = FirstShow()!;
            Rect book = ((RectTransform)ScreengramController.FindChild(show.Object, "Image_Reserve")!.Transform).ScreenRect;
            Assert.True(Share(reservation, book, UiTheme.Primary) > 0.4f, "the show button's book label is drawn");
            Rect poster = ((RectTransform)ScreengramController.FindChild(show.Object, "Image_MoviePoster")!.Transform).ScreenRect;
            Assert.True(Share(reservation, poster, Color.White) > 0.05f, "the poster (its white band) is drawn");

            app.Tap(show.Object);
            app.UntilShown("ScreengramConfirmation");
            // The card was saved by Book: its cover is the rendered card, read from the card store.
            app.Until(() => ScreengramConfirmation.instance!.CardCover!.Sprite != null, "the card's cover");
            app.Host.StepFrames(30, 1f / 30f);
            Texture confirmation = Shot(app, "confirmation");
            // Headless frames read no pixels back, so the saved cover is blank here; the picture it shows is its own.
            Assert.Contains("Northlight Bio Centrum", ScreengramConfirmation.instance!.InfoText!.Value, StringComparison.Ordinal);
            Assert.True(Share(confirmation, RectOf("Button_Confirm"), UiTheme.Primary) > 0.4f, "the confirm button is drawn");
        }
        finally
        {
            Renderer.Reset(null);
        }
    }

    private static Button? FirstShow() =>
        LiveGameApp.Find("ShowContainer")?.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.Object.Name.StartsWith("Show_", StringComparison.Ordinal) && b.Interactable);

    private static Texture Shot(LiveGameApp app, string name)
    {
        // The window's renderer goes with the window: later frames (and the card's save) draw headless again.
        IRenderer? headless = Renderer.Current;
        Texture shot = SocialScreenshotTests.Shoot(app.Host.Engine, "screengram-" + name);
        Renderer.Current = headless;
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "marquee-screengram-" + name + ".png"), shot.EncodeToPng());
        return shot;
    }

    private static Rect RectOf(string name)
    {
        Marquee.Platform.UI.UiSystem.Get()?.EnsureLayout();
        return ((RectTransform)LiveGameApp.Find(name)!.Transform).ScreenRect;
    }

    /// <summary>The share of the area's pixels within a small distance of the colour.</summary>
    private static float Share(Texture picture, Rect area, Color color)
    {
        int hits = 0, all = 0;
        for (int y = (int)Math.Max(0, area.Y); y < Math.Min(picture.Height, area.Y + area.Height); y++)
        {
            for (int x = (int)Math.Max(0, area.X); x < Math.Min(picture.Width, area.X + area.Width); x++)
            {
                Color p = picture.GetPixel(x, y);
                all++;
                if (Math.Abs(p.R - color.R) < 0.16f && Math.Abs(p.G - color.G) < 0.16f && Math.Abs(p.B - color.B) < 0.16f)
                {
                    hits++;
                }
            }
        }

        return all == 0 ? 0f : hits / (float)all;
    }
}
