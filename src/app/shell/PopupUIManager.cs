using System.Collections;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>A mascot picture for one kind of popup.</summary>
public sealed class MascotImageStruct
{
    public MessageType MessageType;

    public Sprite? PelloSprite;
}

/// <summary>
/// The view of the shared popup, on the screen "PopupOverlay": title, message, mascot by message type and
/// one or two buttons, with the camera blur fading in behind it while it shows. Raises
/// <see cref="OkClicked"/> and <see cref="CancelClicked"/> from its buttons; the navigator listens.
/// Lifecycle: enabled while the popup screen is active; main thread only.
/// </summary>
public class PopupUIManager : Component, ISpecificContent<Sprite>
{
    public List<MascotImageStruct> SpritesForPopup = new();

    public Button? BN_Popup1;

    public Button? BN_Popup2;

    public SceneObject? PelloIconGO;

    public Image? PelloImage;

    public Text? PopupOverlayText;

    public Text? PopupOverlayTextTitle;

    public Material? PopupBlurMaterial;

    /// <summary>Draw order of the blur veil when the view creates it (between the screens and the popup layer).</summary>
    public int BlurDrawOrder = Canvas.OverlayDrawOrderBase + 10;

    /// <summary>Colour of the button labels once the view has shown (the market's text colour).</summary>
    public Color ButtonLabelColor = UiTheme.TextOnPrimary;

    private CameraBlur? activeBlurEffect;
    private bool _firstFrameDone;

    public event Action? OkClicked;

    public event Action? CancelClicked;

    /// <summary>The message text's anchor.</summary>
    public TextAnchor TextAlignment
    {
        set
        {
            if (PopupOverlayText != null)
            {
                PopupOverlayText.Alignment = value;
            }
        }
    }

    /// <summary>The blur the view animates (none until it was found or made).</summary>
    public CameraBlur? ActiveBlurEffect => activeBlurEffect;

    /// <summary>Fills the view: texts shown only when not empty, the kind's mascot, buttons with labels only.</summary>
    public void SetPopupUI(string? msg, string? title, string? okButtonLabel, string? cancelButtonLabel, MessageType msgType = MessageType.Default, int fontSize = 52)
    {
        if (PopupOverlayTextTitle != null)
        {
            PopupOverlayTextTitle.Object.SetActive(!string.IsNullOrEmpty(title));
            PopupOverlayTextTitle.Value = title ?? string.Empty;
        }

        if (PopupOverlayText != null)
        {
            PopupOverlayText.Object.SetActive(!string.IsNullOrEmpty(msg));
            PopupOverlayText.FontSize = fontSize;
            PopupOverlayText.Value = msg ?? string.Empty;
        }

        MascotImageStruct? mascot = SpritesForPopup.Find(m => m.MessageType == msgType);
        if (mascot?.PelloSprite != null)
        {
            if (PelloImage != null)
            {
                PelloImage.Sprite = mascot.PelloSprite;
            }

            PelloIconGO?.SetActive(true);
        }
        else
        {
            PelloIconGO?.SetActive(false);
        }

        SetButton(BN_Popup2, cancelButtonLabel);
        SetButton(BN_Popup1, okButtonLabel);
    }

    /// <summary>Starts the blur's fade-out (only while the view is active).</summary>
    public void OnClosingPopup()
    {
        if (Object.ActiveInHierarchy && FindBlur() is { } blur)
        {
            StopAllRoutines();
            StartRoutine(E_Blend(blur, 1f, 0.25f, 0.25f, disableAtEnd: true));
        }
    }

    /// <summary>A market's set of mascot pictures: matched by name once the prefix is removed.</summary>
    public void DoAction(IReadOnlyList<Sprite>? items, Func<string, string>? removePrefixFunc = null)
    {
        if (items == null || items.Count == 0 || removePrefixFunc == null)
        {
            return;
        }

        foreach (MascotImageStruct entry in SpritesForPopup)
        {
            if (entry.PelloSprite == null)
            {
                continue;
            }

            string name = removePrefixFunc(entry.PelloSprite.Name);
            foreach (Sprite s in items)
            {
                if (removePrefixFunc(s.Name) == name)
                {
                    entry.PelloSprite = s;
                    if (name == "Happy" && PelloImage != null)
                    {
                        PelloImage.Sprite = s;
                    }

                    break;
                }
            }
        }
    }

    public void HandleClickOn_BN_Popup1() => OkClicked?.Invoke();

    public void HandleClickOn_BN_Popup2() => CancelClicked?.Invoke();

    protected override void Awake()
    {
        BN_Popup1?.OnClick.AddListener(HandleClickOn_BN_Popup1);
        BN_Popup2?.OnClick.AddListener(HandleClickOn_BN_Popup2);
    }

    protected override void OnEnable()
    {
        ShellServices.LiftNavigationBarOverPopup?.Invoke(true);
        if (FindBlur() is { } blur)
        {
            StartRoutine(E_Blend(blur, 0.25f, 1f, 0.25f, disableAtEnd: false));
        }
    }

    protected override void Update()
    {
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            foreach (Button? b in new[] { BN_Popup1, BN_Popup2 })
            {
                if (b?.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                {
                    label.Color = MarketSpecificContent.Instance?.TextColor ?? ButtonLabelColor;
                }
            }
        }
    }

    protected override void OnDisable()
    {
        ShellServices.LiftNavigationBarOverPopup?.Invoke(false);
        // However the popup went (its buttons, or a screen change that faded it out), the veil goes with it.
        if (activeBlurEffect is { IsAlive: true } blur)
        {
            blur.Blend = 0.25f;
            blur.Enabled = false;
        }

    }

    private static void SetButton(Button? button, string? label)
    {
        if (button == null)
        {
            return;
        }

        button.Object.SetActive(!string.IsNullOrEmpty(label));
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Value = label ?? string.Empty;
        }
    }

    private CameraBlur? FindBlur()
    {
        if (activeBlurEffect is { IsAlive: true })
        {
            return activeBlurEffect;
        }

        Camera? cam = Camera.Main;
        if (cam == null)
        {
            return null;
        }

        activeBlurEffect = cam.GetComponent<CameraBlur>();
        if (activeBlurEffect == null)
        {
            activeBlurEffect = cam.Object.AddComponent<CameraBlur>();
            activeBlurEffect.Blend = 0.25f;
            activeBlurEffect.Downsample = 2;
            activeBlurEffect.Iterations = 3;
            activeBlurEffect.KernelSize = BlurKernelSize.Big;
            activeBlurEffect.Material = PopupBlurMaterial;
            activeBlurEffect.OverlayDrawOrder = BlurDrawOrder;
            activeBlurEffect.Enabled = false;
        }

        return activeBlurEffect;
    }

    private IEnumerator E_Blend(CameraBlur blur, float from, float to, float duration, bool disableAtEnd)
    {
        blur.Blend = from;
        blur.Enabled = true;
        float t = 0f;
        while (t < 1f && Object.ActiveInHierarchy)
        {
            yield return null;
            t = Math.Min(1f, t + (Time.UnscaledDeltaTime / duration));
            blur.Blend = from + (t * (to - from));
        }

        blur.Blend = to;
        if (disableAtEnd)
        {
            blur.Enabled = false;
        }
    }
}
