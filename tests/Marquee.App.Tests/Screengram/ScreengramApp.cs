using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Screengram;

/// <summary>
/// The app on loopback for the greeting-card road: logged in, with an avatar picture, addresses the app
/// would open in the browser captured, and helpers to walk from the intro to a saved card.
/// </summary>
internal static class ScreengramApp
{
    public static readonly List<Uri> Opened = new();

    public static async Task<LiveGameApp> StartAsync()
    {
        ResetStatics();
        LiveGameApp app = await LiveGameApp.StartAsync();
        app.StartApp();
        UrlOpener.Handler = uri =>
        {
            lock (Opened)
            {
                Opened.Add(uri);
            }
        };
        Backend.AvatarSprite ??= Sprite.Create(TestPictures.Detailed(64, 64));
        return app;
    }

    /// <summary>What the tests change beyond the app's own start: the opener, the photo picker, the clock, the payment id.</summary>
    public static void ResetStatics()
    {
        UrlOpener.Handler = null;
        lock (Opened)
        {
            Opened.Clear();
        }

        ScreengramEditor.PhotoPicker = new Marquee.App.Profile.TypedPathPhotoPicker();
        ScreengramEditor.BundleLoader = null;
        Marquee.App.LiveGame.WordFilter.InputWordFilter.ForgetWordList();
        ScreengramReservation.Now = () => DateTime.Now;
        ScreengramController.PendingRecheckSeconds = 10f;
    }

    /// <summary>From anywhere to the main screen through the intro's start button.</summary>
    public static void OpenMain(LiveGameApp app)
    {
        ScreengramController.OpenIntro();
        app.UntilShown("ScreengramIntro");
        app.Until(() => LiveGameApp.Find("StartButton")?.GetComponent<Button>()?.Interactable == true, "the shop to open");
        app.Tap("StartButton");
        UntilMainBuilt(app);
    }

    public static void UntilMainBuilt(LiveGameApp app)
    {
        app.UntilShown("ScreengramMain");
        app.Until(() => !CanvasController.IsCanvasOpen("PopupLoading") && LiveGameApp.Find("AddTemplateButton") is { ActiveInHierarchy: true }, "the main screen's list");
    }

    /// <summary>Create → template → editor with the card scene loaded and its rows built.</summary>
    public static void OpenEditorFor(LiveGameApp app, string templateId)
    {
        app.Tap("AddTemplateButton");
        app.UntilShown("ScreengramCreation");
        app.Until(() => LiveGameApp.Find("Card_" + templateId) is { ActiveInHierarchy: true }, "the template " + templateId);
        app.Tap("Card_" + templateId);
        app.UntilShown("ScreengramEditor");
        app.Until(() => ScreengramEditor.instance?.SaveButton?.Interactable == true, "the editor's rows");
    }

    /// <summary>Taps a row's field, types the text and waits until the word filter took it.</summary>
    public static void TypeInto(LiveGameApp app, string row, string text)
    {
        SceneObject field = ScreengramController.FindChild(LiveGameApp.Find(row)!, "InputField")!;
        InputField input = field.GetComponent<InputField>()!;
        // The row may lie below the scroll view's fold: focus it as a tap on it would.
        input.Text = string.Empty;
        input.ActivateInputField();
        app.Step();
        Input.Simulator.Type(text);
        app.Step(2);
        if (input.Text != text)
        {
            throw new InvalidOperationException("typed into " + row + ": '" + input.Text + "' focused=" + input.IsFocused + " interactable=" + input.IsInteractable());
        }

        // Another field's check may enable Save first: let this field's own check (1 s after typing) run.
        app.Step(45);
        app.Until(() => ScreengramEditor.instance!.SaveButton!.Interactable, "the word filter to accept " + text, seconds: 10);
    }

    /// <summary>Puts a path into the photo row and taps its button; the disclaimer's OK is pressed when it shows.</summary>
    public static void PickPhoto(LiveGameApp app, string key, string path)
    {
        SceneObject row = LiveGameApp.Find("Row_Photo_" + key)!;
        ScreengramController.FindChild(row, "InputField_PhotoPath")!.GetComponent<InputField>()!.Text = path;
        SceneObject button = ScreengramController.FindChild(row, "Button_Photo")!;
        ScrollIntoView(app, button);
        app.Tap(button);
        if (!MyPrefs.AcceptedScreengramPhotoDisclaimer)
        {
            app.PressPopupOk();
        }
    }

    /// <summary>Scrolls the editor's list, as a drag would, until the object lies inside its view.</summary>
    public static void ScrollIntoView(LiveGameApp app, SceneObject target)
    {
        ScrollRect scroll = ScreengramEditor.instance!.EditorScroll!;
        for (float p = 1f; p >= -0.001f; p -= 0.05f)
        {
            scroll.VerticalNormalizedPosition = Math.Max(0f, p);
            app.Step();
            app.Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
            Rect view = ((RectTransform)scroll.Transform).ScreenRect;
            Rect r = ((RectTransform)target.Transform).ScreenRect;
            if (r.Y >= view.Y && r.Y + r.Height <= view.Y + view.Height)
            {
                return;
            }
        }
    }

    public static Uri? LastOpened()
    {
        lock (Opened)
        {
            return Opened.LastOrDefault();
        }
    }
}
