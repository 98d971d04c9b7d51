using System.Collections;
using System.Numerics;
using Marquee.App.GameCenter;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>
/// The 4-digit game-code keypad of "ReadyToPlay": digits fill four boxes with a blinking cursor box, OK
/// takes its ready look once four are in, and OK routes the code in a fixed order: an AR game, a
/// game-centre game, a trailer quiz, else the live game. The buttons are bound to <see cref="KeyPressed"/>,
/// <see cref="Backspace"/> and <see cref="Submit"/>. Lifecycle: enabling resets it and scrolls it in;
/// returning from the background scrolls it in again. Main thread only; fades run in game time.
/// </summary>
public class NumericKeyboard : Component
{
    public SceneObject?[] GameCodeDigits = new SceneObject?[4];
    public Color DigitNormalColor = new(0f, 0f, 0f, 0.5f);
    public Color DigitCursorColor = new(1f, 1f, 1f, 1f);
    public Font? DefaultFont;
    public Font? BoldFont;
    public Animator? OkButtonAnimator;
    public Text? OkButtonText;
    public CanvasGroup?[] ElementsToDisable = [];
    public float Delay = 0.6f;

    /// <summary>OK button background (a desktop stand-in for the animator's two looks).</summary>
    public Image? OkButtonImage;
    public Color OkDefaultColor = new(1f, 1f, 1f, 0.15f);
    public Color OkReadyColor = new(0.898f, 0.282f, 0.302f, 1f);

    public int gcd_index;
    public bool readyToSubmit;

    /// <summary>The keypad's buttons, pressed by the keyboard's digits, Backspace and Enter on the desktop.</summary>
    public Button?[] DigitButtons = new Button?[10];
    public Button? BackspaceButton;
    public Button? OkButton;

    private readonly Dictionary<CanvasGroup, Routine> _fades = new();
    private Routine? _scroll;

    /// <summary>The keypad has scrolled fully into view.</summary>
    public bool IsScrolledIn { get; private set; }

    public void KeyPressed(string c)
    {
        SetAllBoxes(DigitNormalColor);
        if (gcd_index == 0)
        {
            FadeAll(false);
        }

        if (gcd_index <= 3)
        {
            SetDigitText(gcd_index, c);
            gcd_index++;
            AudioCenter.Play("tap");
        }
    }

    public void Backspace()
    {
        SetAllBoxes(DigitNormalColor);
        gcd_index = Math.Max(0, gcd_index - 1);
        SetDigitText(gcd_index, string.Empty);
        if (gcd_index == 0)
        {
            FadeAll(true);
        }
    }

    public void Submit()
    {
        if (gcd_index < 4)
        {
            return;
        }

        SetAllBoxes(DigitNormalColor);
        gcd_index = 0;
        FadeAll(true);
        AudioCenter.Play("ok");
        string code = string.Empty;
        for (int i = 0; i < GameCodeDigits.Length; i++)
        {
            code += DigitText(i)?.Value ?? string.Empty;
            SetDigitText(i, string.Empty);
        }

        if (GameController.IsCodeEntryBlocked())
        {
            CanvasController.ShowInvalidGameCodeCooldownError();
            return;
        }

        Route(code);
    }

    /// <summary>First taker wins: AR game, game-centre game, trailer quiz, else the live game.</summary>
    public static void Route(string code)
    {
        if (ARGameController.TryInstantiateGame(code, null))
        {
            return;
        }

        if (EnterGameCenter.TryOpenGameWithCode(code))
        {
            return;
        }

        if (VideoQuizController.TryOpenQuizWithCodeStatic(code))
        {
            return;
        }

        GameController.ConnectStatic(code, false, 0);
    }

    protected override void OnEnable()
    {
        foreach (CanvasGroup? g in ElementsToDisable)
        {
            if (g != null)
            {
                g.Alpha = 1f;
            }
        }

        SetAllBoxes(DigitNormalColor);
        for (int i = 0; i < GameCodeDigits.Length; i++)
        {
            SetDigitText(i, string.Empty);
        }

        OkButtonAnimator?.Play("Default");
        gcd_index = 0;
        StartScrollIn();
    }

    protected override void OnDisable()
    {
        _fades.Clear();
        _scroll = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            StartScrollIn();
        }
    }

    protected override void Update()
    {
        PressKeysTypedOnTheKeyboard();
        if (gcd_index is >= 0 and <= 3)
        {
            bool lit = ((int)(Time.RealtimeSinceStartup * 2f)) % 2 == 0 && CanvasController.ShouldDisplayNumericKeyboard();
            SetBox(gcd_index, lit ? DigitCursorColor : DigitNormalColor);
            if (readyToSubmit)
            {
                readyToSubmit = false;
                ShowOkLook();
            }
        }
        else if (gcd_index == 4 && !readyToSubmit)
        {
            readyToSubmit = true;
            ShowOkLook();
        }
    }

    /// <summary>
    /// A desktop's keyboard works the keypad while the home screen is in front: each key presses its button,
    /// which shows its pressed look and takes the same checks as a tap (none while the screen is changing).
    /// </summary>
    private void PressKeysTypedOnTheKeyboard()
    {
        if (!CanvasController.ShouldDisplayNumericKeyboard())
        {
            return;
        }

        for (int d = 0; d < DigitButtons.Length; d++)
        {
            if (Input.GetKeyDown(Key.Digit0 + d))
            {
                PressFromKeyboard(DigitButtons[d]);
            }
        }

        if (Input.GetKeyDown(Key.Backspace))
        {
            PressFromKeyboard(BackspaceButton);
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            PressFromKeyboard(OkButton);
        }
    }

    private static void PressFromKeyboard(Button? button)
    {
        if (button is { IsAlive: true } && button.IsInteractable())
        {
            button.ShowPressedLook();
            button.Press();
        }
    }

    private void StartScrollIn()
    {
        if (_scroll != null)
        {
            StopRoutine(_scroll);
        }

        _scroll = StartRoutine(ScrollIn());
    }

    private IEnumerator ScrollIn()
    {
        ShowOkLook();
        IsScrolledIn = false;
        if (Transform is not RectTransform rt)
        {
            yield break;
        }

        var hidden = new Vector2(0f, 1.2f);
        rt.Pivot = hidden;
        yield return new WaitForSeconds(Delay);
        float t = 0f;
        while (t < 1f)
        {
            t += 1.75f * Time.DeltaTime;
            rt.Pivot = Vector2.Lerp(hidden, Vector2.Zero, Math.Clamp(Interpolation.EaseInOutQuad(Math.Clamp(t, 0f, 1f)), 0f, 1f));
            yield return null;
        }

        rt.Pivot = Vector2.Zero;
        IsScrolledIn = true;
        _scroll = null;
    }

    private void ShowOkLook()
    {
        if (OkButtonText != null)
        {
            OkButtonText.Font = readyToSubmit ? BoldFont : DefaultFont;
            OkButtonText.FontStyle = readyToSubmit ? FontStyle.Bold : FontStyle.Normal;
        }

        OkButtonAnimator?.Play(readyToSubmit ? "ReadyToSubmit" : "Default");
        if (OkButtonImage != null)
        {
            OkButtonImage.Color = readyToSubmit ? OkReadyColor : OkDefaultColor;
        }
    }

    private void FadeAll(bool fadeIn)
    {
        foreach (CanvasGroup? g in ElementsToDisable)
        {
            if (g == null)
            {
                continue;
            }

            if (_fades.TryGetValue(g, out Routine? running))
            {
                StopRoutine(running);
            }

            _fades[g] = StartRoutine(Fade(g, fadeIn));
        }
    }

    private IEnumerator Fade(CanvasGroup g, bool fadeIn)
    {
        g.Interactable = fadeIn;
        g.BlocksRaycasts = fadeIn;
        if (fadeIn)
        {
            while (g.Alpha < 1f)
            {
                g.Alpha += 3f * Time.DeltaTime;
                yield return null;
            }

            g.Alpha = 1f;
        }
        else
        {
            while (g.Alpha > 0f)
            {
                g.Alpha -= 3f * Time.DeltaTime;
                yield return null;
            }

            g.Alpha = 0f;
        }

        _fades.Remove(g);
    }

    private void SetAllBoxes(Color c)
    {
        for (int i = 0; i < GameCodeDigits.Length; i++)
        {
            SetBox(i, c);
        }
    }

    private void SetBox(int i, Color c)
    {
        if (i >= 0 && i < GameCodeDigits.Length && GameCodeDigits[i]?.GetComponent<Image>() is { } img)
        {
            img.Color = c;
        }
    }

    private Text? DigitText(int i) => i >= 0 && i < GameCodeDigits.Length ? GameCodeDigits[i]?.GetComponentInChildren<Text>(includeInactive: true) : null;

    private void SetDigitText(int i, string s)
    {
        if (DigitText(i) is { } t)
        {
            t.Value = s;
        }
    }
}
