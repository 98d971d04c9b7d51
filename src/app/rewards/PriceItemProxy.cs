using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize page's view: title, description, expiry, redemption information and pictures, filled by
/// <see cref="WalletController"/>; its footer redeems. Awake stores <see cref="Instance"/>. Main thread only.
/// </summary>
public class PriceItemProxy : Component
{
    public static PriceItemProxy? Instance;

    public Text? Title;
    public Text? Description;
    public Text? Information;
    public Text? InformationTitle;
    public Text? ExpireDate;
    public Image? ItemImage;
    public Image? ItemBackground;
    public RedeemPrizeFooter? PrizeFooter;
    public Image? QRCodeScanningBackground;

    /// <summary>The page's main view and its redemption-information view, each fading as a panel.</summary>
    public CanvasGrpTransition? MainPrizeScreen;
    public CanvasGrpTransition? RedeemInfoScreen;

    /// <summary>The button that opens the information view; shown only when the prize has information.</summary>
    public SceneObject? RedeemInfoButton;

    public static void GoBackStatic() => Instance?.GoBack();

    /// <summary>The page's back button.</summary>
    public void GoBack()
    {
        CanvasController.GoBackStatic();
        WalletController.ResetAndDisableRotationForQRCode();
    }

    /// <summary>Fades the main view out and the information view in, with a back button that returns.</summary>
    public void ShowRedeemInfo()
    {
        MainPrizeScreen?.StartFadeOut();
        RedeemInfoScreen?.StartFadeIn();
        NavigationBar.EnableCostumeBackButton(HideRedeemInfo);
    }

    public void HideRedeemInfo()
    {
        RedeemInfoScreen?.StartFadeOut();
        MainPrizeScreen?.StartFadeIn();
        NavigationBar.DisableCostumeButton();
    }

    /// <summary>Fills the texts of a prize (the name as given, tags kept).</summary>
    public void ShowPrize(WalletController.PrizeItemData prize, string expiryLabel, string informationTitle)
    {
        // A page always opens on its main view.
        if (MainPrizeScreen?.CanvasGrpToFade is { } main)
        {
            main.Alpha = 1f;
        }

        if (RedeemInfoScreen?.CanvasGrpToFade is { } infoGroup)
        {
            infoGroup.Alpha = 0f;
        }

        ItemBackground?.Object.SetActive(false);
        ItemImage?.Object.SetActive(false);
        QRCodeScanningBackground?.Object.SetActive(false);
        Set(ExpireDate, expiryLabel);
        Set(Title, prize.Name);
        Set(Description, prize.Description);
        bool info = prize.RedeemInfo.Length > 0;
        Information?.Object.SetActive(info);
        InformationTitle?.Object.SetActive(info);
        RedeemInfoButton?.SetActive(info);
        if (info)
        {
            Set(Information, prize.RedeemInfo);
            Set(InformationTitle, informationTitle);
        }
    }

    public void ShowPictures(Texture? image, Texture? background)
    {
        if (ItemImage != null)
        {
            ItemImage.Object.SetActive(true);
            if (image != null)
            {
                ItemImage.Sprite = Sprite.Create(image);
                ItemImage.PreserveAspect = true;
            }
        }

        if (ItemBackground != null && image != null && background != null)
        {
            ItemBackground.Sprite = Sprite.Create(background);
            ItemBackground.Object.SetActive(true);
        }
    }

    protected override void Awake() => Instance = this;

    private static void Set(Text? t, string value)
    {
        if (t != null)
        {
            t.Value = value;
        }
    }
}
