/*
 * Creates the live-game components under the app root, then the home screen with its four code
 * boxes and twelve-key keypad. Build adds the connection and the coin controller only where none
 * is found, while BuildScreen lays out the screen and wires each key to the NumericKeyboard on the
 * panel. That component receives the boxes, buttons and hint group as references, so the layout
 * here and its slots must agree. The call-to-action button comes last and depends on a Backend
 * that already exists.
 */
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell.Screens;

/// <summary>
/// The home screen "ReadyToPlay" with the game-code keypad, and the live game's objects of the main
/// scene: the game-server connection, the live-game client and the coin award.
/// </summary>
public sealed class ReadyToPlayScreenBuilder : IScreenBuilder
{
    public const string ScreenName = CanvasController.HomeScreen;

    public IReadOnlyCollection<string> ScreenNames => [ScreenName];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        SceneObject live = new("LiveGame", context.AppRoot);
        // The pattern fails for a missing instance and for a destroyed one, so either gets a new
        // client, while a living one is kept and not doubled.
        if (SmartfoxClient.Instance is not { IsAlive: true })
        {
            live.AddComponent<SmartfoxClient>();
        }

        live.AddComponent<GameController>();
        // The search includes inactive objects, so a coin controller that is merely switched off
        // still counts as present.
        if (context.AppRoot.GetComponentInChildren<CoinController>(true) == null)
        {
            new SceneObject("CoinController", context.AppRoot).AddComponent<CoinController>();
        }

        ReplicatedComponent.Init();
        SceneObject screen = context.CreateScreen(ScreenName).Object;
        BuildScreen(screen);
        BuildCallToAction(context, screen);
    }

    /// <summary>The login answer's call-to-action button, hidden until an answer names one.</summary>
    private static void BuildCallToAction(MainSceneContext context, SceneObject screen)
    {
        // The button's handler is a backend method, so without a backend the button is left out
        // entirely.
        if (context.AppRoot.GetComponentInChildren<BackendClient.Backend>(true) is not { } backend)
        {
            return;
        }

        // Above the title: lower down the keypad panel, once the screen makes room for the bar, would cover it.
        Button cta = ScreenKit.Button(screen, "Button_CallToAction", string.Empty, backend.CallToActionPressed, 0f, 80f, 560f, 80f);
        cta.Object.SetActive(false);
        backend.Button_CallToAction = cta;
    }

    /// <summary>The keypad screen's objects under a screen object.</summary>
    public static NumericKeyboard BuildScreen(SceneObject screen)
    {
        CanvasGroup welcome = UiFactory.CreateFill("HomeWelcome", screen).Object.AddComponent<CanvasGroup>();
        ScreenKit.Label(welcome.Object, "HomeTitle", "MARQUEE", 120, UiTheme.Primary, TextAnchor.MiddleCenter, 230, 1000, 160, bold: true);
        ScreenKit.Label(welcome.Object, "Text_HomeSubtitle", "Spil med på det store lærred", 48, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 360, 1000, 80);
        // Only the hint steps aside while a code is typed: the title keeps the screen composed.
        CanvasGroup hint = UiFactory.CreateFill("HomeHintGroup", welcome.Object).Object.AddComponent<CanvasGroup>();
        ScreenKit.Label(hint.Object, "Text_HomeHint", "Indtast koden fra biografskærmen", 40, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 440, 1000, 70);

        RectTransform panel = UiFactory.CreateRect("NumericKeyboard", screen);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1f, 0f);
        // Anchored along the bottom edge with the pivot there too, so the 1200 height grows upward
        // and the zero width delta means full screen width.
        panel.Pivot = Vector2.Zero;
        // Low enough that the welcome texts stay clear above it when the screen makes room for the bar.
        panel.SizeDelta = new Vector2(0f, 1200f);
        panel.AnchoredPosition = Vector2.Zero;
        Image panelBg = panel.Object.AddComponent<Image>();
        panelBg.Color = UiTheme.Surface;
        panelBg.Sprite = UiSprites.RoundedRect(UiTheme.PanelRadius);
        // Slicing keeps the rounded corners at their radius while the sprite stretches to the
        // panel's size.
        panelBg.Type = ImageType.Sliced;
        NumericKeyboard keypad = panel.Object.AddComponent<NumericKeyboard>();

        ScreenKit.Label(panel.Object, "Text_CodeTitle", "SPILKODE", 44, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 50, 900, 70, bold: true);
        for (int i = 0; i < 4; i++)
        {
            Image box = UiFactory.CreatePanel(panel.Object, "Digit" + i, keypad.DigitNormalColor, UiTheme.CornerRadius);
            // Subtracting 1.5 centres the four boxes: x is -315, -105, 105 and 315, which leaves
            // gaps of 30 between boxes 180 wide.
            ScreenKit.PlaceTop(box.RectTransform, (i - 1.5f) * 210f, 250, 180, 190);
            Text digit = UiFactory.CreateText(box.Object, "Text", string.Empty, 120, Color.White, TextAnchor.MiddleCenter);
            digit.FontStyle = FontStyle.Bold;
            digit.RectTransform.Stretch();
            keypad.GameCodeDigits[i] = box.Object;
        }

        // The grid row by row, three keys to a row: the position sets the place, the label sets
        // the name, action and slot.
        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "‹", "0", "OK"];
        for (int k = 0; k < keys.Length; k++)
        {
            // Declared inside the loop so that each digit's lambda captures its own label.
            string key = keys[k];
            float x = ((k % 3) - 1) * 300f;
            // Integer division gives the row. "0" has k = 10, so column 1 and row 3: x = 0, y =
            // 480 + 525 = 1005.
            float y = 480 + ((k / 3) * 175f);
            string name = key switch { "‹" => "KeyBackspace", "OK" => "KeyOK", _ => "Key" + key };
            Action onClick = key switch
            {
                "‹" => keypad.Backspace,
                "OK" => keypad.Submit,
                _ => () => keypad.KeyPressed(key),
            };
            Button b = ScreenKit.Button(panel.Object, name, key, onClick, x, y, 270, 150, key == "OK" ? keypad.OkDefaultColor : UiTheme.SurfaceRaised);
            if (b.GetComponentInChildren<Text>() is { } label)
            {
                label.FontSize = key == "OK" ? 64 : 80;
                if (key == "OK")
                {
                    keypad.OkButtonText = label;
                }
            }

            if (key == "OK")
            {
                keypad.OkButtonImage = b.Image;
                keypad.OkButton = b;
            }
            else if (key == "‹")
            {
                keypad.BackspaceButton = b;
            }
            else
            {
                // Stores the button under its digit's value, not its grid position: "0" is the
                // eleventh key but goes to index 0. The two other labels must be handled before
                // this, as the subtraction only suits digits.
                keypad.DigitButtons[key[0] - '0'] = b;
            }
        }

        keypad.ElementsToDisable = [hint];
        // Build ignores this result; the keypad lives on as a component of the panel.
        return keypad;
    }
}
