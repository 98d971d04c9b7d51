/*
 * Assembles the coin shop, wallet and prize screens in code and leaves their variable parts empty,
 * with list rows present just as template functions. Build creates the two controllers first; then
 * one method per screen makes the objects and stores references in fields of a controller or of
 * the page component, which is how later code reaches them. Creation order matters, because a
 * sibling made later is drawn over an earlier one. PlaceTop measures from the parent's top down to
 * the element's centre, and Stretch takes its insets as left, bottom, right, top. The builder
 * holds no state between calls.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// Builds the prize shop, the wallet and the prize page with its redeem footer, and hands their parts to
/// the scene's <see cref="PrizeShopController"/>, <see cref="WalletController"/> and <see cref="PriceItemProxy"/>.
/// </summary>
public sealed class RewardsScreensBuilder : IScreenBuilder
{
    private static readonly Color Gold = Color.FromHex("#F5C542");

    /// <summary>
    /// The same five names are passed to CreateScreen in the methods below, so renaming a screen
    /// means changing both places.
    /// </summary>
    public IReadOnlyCollection<string> ScreenNames => ["MenuCoin", "MenuCoinItem", "MenuCoinReceipt", "MenuPrizes", "MenuPrizeItem"];

    /// <summary>
    /// A null context throws before anything is created. The controllers must exist before the
    /// screens, since three of the methods write into the same shop instance and BuildWallet writes
    /// into the wallet. The prize page needs no controller argument because its component sits on
    /// the screen object itself.
    /// </summary>
    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        SceneObject controllers = new("Rewards", context.AppRoot);
        PrizeShopController shop = new SceneObject("PrizeShopController", controllers).AddComponent<PrizeShopController>();
        WalletController wallet = new SceneObject("WalletController", controllers).AddComponent<WalletController>();
        BuildShop(context, shop);
        BuildItem(context, shop);
        BuildReceipt(context, shop);
        BuildWallet(context, wallet);
        BuildPrizePage(context);
    }

    /// <summary>
    /// Builds the balance panel and an empty scrolling list, then gives the controller two template
    /// functions. No group or row exists when this returns; each later call of a template makes a
    /// fresh one under the parent it receives.
    /// </summary>
    private static void BuildShop(MainSceneContext context, PrizeShopController shop)
    {
        SceneObject screen = context.CreateScreen("MenuCoin").Object;
        ScreenKit.BackButton(screen);
        ScreenKit.Label(screen, "Text_PrizeShopTitle", "Prize shop", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        Image balance = UiFactory.CreatePanel(screen, "Balance", UiTheme.Surface, UiTheme.CornerRadius);
        ScreenKit.PlaceTop(balance.RectTransform, 0f, 250f, 600f, 110f);
        Coin(balance.Object, new Vector2(-200f, 0f), 70f);
        shop.CoinAmount = UiFactory.CreateText(balance.Object, "CoinAmount", "0", 56, Gold, TextAnchor.MiddleCenter);
        shop.CoinAmount.FontStyle = FontStyle.Bold;
        // The insets of 120 on the left and 40 on the right move the centre of the amount 40 units
        // to the right in the 600 wide panel, away from the coin.
        shop.CoinAmount.RectTransform.Stretch(120f, 0f, 40f, 0f);
        ScrollRect scroll = RewardsLayout.List(screen, "ShopScroll", 340f, out RectTransform content);
        // ScrollContent receives the object of the whole scroll view, not its content. The content
        // rectangle that the list hands out goes into GiftContainer.
        shop.ScrollContent = scroll.Object;
        shop.GiftContainer = content.Object;
        // Returns a heading with an empty prize container below it. The caller gets just the
        // group's object, so it has to reach ExhibitorName and PrizeContainer through the tree;
        // renaming or reordering them here can break that lookup.
        shop.ExhibitorTemplate = parent =>
        {
            RectTransform group = UiFactory.CreateRect("ExhibitorGroup", parent, 1000f, 100f);
            var layout = group.Object.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 16f;
            layout.ChildForceExpandHeight = false;
            // The group's height follows its children: 80 for the heading, a gap of 16 and what
            // the prize container asks for. The 100 given to CreateRect is therefore just a
            // starting value.
            group.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            Text name = UiFactory.CreateText(group.Object, "ExhibitorName", string.Empty, 48, UiTheme.TextPrimary);
            name.FontStyle = FontStyle.Bold;
            name.Object.AddComponent<LayoutElement>().PreferredHeight = 80f;
            RectTransform items = UiFactory.CreateRect("PrizeContainer", group.Object, 1000f, 100f);
            ScreenKit.StackVertically(items, 16f);
            return group.Object;
        };
        // Makes one prize row of fixed height 220, with the picture on the left and the texts on
        // the right. Name, price and info are filled in through the returned object.
        shop.GiftTemplate = parent =>
        {
            Image row = UiFactory.CreatePanel(parent, "GiftEntry", UiTheme.Surface, UiTheme.CornerRadius);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 220f;
            Image picture = UiFactory.CreateRect("PriceImage", row.Object, 180f, 180f).Object.AddComponent<Image>();
            // Centred 110 from the left edge, the 180 wide picture covers 20 to 200, which leaves
            // a gap of 20 before the text column that starts at 220.
            ScreenKit.Anchor(picture.RectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 0f));
            RectTransform right = UiFactory.CreateRect("RightColumn", row.Object);
            right.Stretch(220f, 20f, 30f, 20f);
            RectTransform nameRow = UiFactory.CreateRect("NameRow", right.Object);
            // The column is 220 - 20 - 20 = 180 high. The bottom inset of 90 gives the name row
            // its upper half; the info text below starts 100 from the top, so it has 80 units and
            // a gap of 10.
            nameRow.Stretch(0f, 90f, 0f, 0f);
            Text name = UiFactory.CreateText(nameRow.Object, "Name", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary);
            name.FontStyle = FontStyle.Bold;
            name.RectTransform.Stretch(0f, 0f, 170f, 0f);
            Text price = UiFactory.CreateText(nameRow.Object, "PriceTag", "0", UiTheme.FontSize, Gold, TextAnchor.MiddleRight);
            price.FontStyle = FontStyle.Bold;
            price.RectTransform.Stretch(700f, 0f, 0f, 0f);
            Text info = UiFactory.CreateText(right.Object, "Info", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.UpperLeft);
            info.RectTransform.Stretch(0f, 0f, 0f, 100f);
            // Transparent and created last, the button lies over the picture and texts, so the
            // whole row is one tap target. It has no click handler yet; the code that fills the
            // row must attach one.
            Button tap = UiFactory.CreateButton(row.Object, "Button_OpenShopItem", string.Empty, null, Color.Clear);
            tap.RectTransform().Stretch();
            return row.Object;
        };
    }

    /// <summary>
    /// Builds the page of a single shop item, with two alternatives in the same place: the swipe
    /// bar for buying and the text about missing coins. The parts are stored in the shop
    /// controller, which outlives this call.
    /// </summary>
    private static void BuildItem(MainSceneContext context, PrizeShopController shop)
    {
        SceneObject screen = context.CreateScreen("MenuCoinItem").Object;
        // Created before the other parts so that it stays behind them. The alpha of 0.12 keeps the
        // picture faint enough for the texts on top to be read.
        shop.shopItemBackground = UiFactory.CreateFill("ShopItemBackground", screen).Object.AddComponent<Image>();
        shop.shopItemBackground.Color = new Color(1f, 1f, 1f, 0.12f);
        ScreenKit.BackButton(screen);
        shop.shopItemImage = UiFactory.CreateRect("ShopItemImage", screen).Object.AddComponent<Image>();
        ScreenKit.PlaceTop(shop.shopItemImage.RectTransform, 0f, 480f, 560f, 560f);
        shop.shopItemTitle = ScreenKit.Label(screen, "ShopItemTitle", string.Empty, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 840f, bold: true);
        shop.shopItemDescription = ScreenKit.Label(screen, "ShopItemDescription", string.Empty, UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.UpperCenter, 1000f, 900f, 220f);
        Coin(screen, new Vector2(-90f, 0f), 70f, 1160f);
        shop.shopItemCost = ScreenKit.Label(screen, "ShopItemCost", "0", UiTheme.TitleSize, Gold, TextAnchor.MiddleLeft, 1160f, 300f, 100f, bold: true);
        // The label is placed in the middle first, then shifted by 90; adding to the position
        // keeps the vertical place that Label chose. With a width of 300 its left-aligned text
        // starts at 90 - 150 = -60, to the right of the coin, whose right edge is at -150 + 35 =
        // -115.
        shop.shopItemCost.RectTransform.AnchoredPosition += new Vector2(90f, 0f);
        // This text and the one of ShopItemMissingCoin are format patterns, not finished
        // sentences. The {0} stands for a number of coins and has to survive rewording or
        // translation.
        shop.Info = ScreenKit.Label(screen, "Info", "Slide to buy for {0} coins", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1270f);
        shop.shopItemSwipe = RewardsLayout.SwipeBar(screen, "ShopItemSwipe", "Slide to buy", 1390f);
        shop.shopItemMissingCoin = ScreenKit.Label(screen, "ShopItemMissingCoin", "You need {0} more coins", UiTheme.FontSize, UiTheme.Primary, TextAnchor.MiddleCenter, 1390f, bold: true);
        // Shares the centre height 1390 with the swipe bar, so the two would overlap if both were
        // visible. The page starts with the bar shown and this text hidden.
        shop.shopItemMissingCoin.Object.SetActive(false);
        RectTransform footer = UiFactory.CreateRect("EarnCoinsInfoFooter", screen);
        ScreenKit.PlaceTop(footer, 0f, 1560f, 1000f, 160f);
        ScreenKit.Label(footer.Object, "Text_EarnCoins", "Earn coins in", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 20f, 1000f, 50f);
        RectTransform group = UiFactory.CreateRect("ShotcutButtonsGrp", footer.Object);
        // The top inset of 50 keeps the buttons below the caption and leaves them 160 - 50 = 110
        // units of height. The group is created without any buttons.
        group.Stretch(0f, 0f, 0f, 50f);
        var row = group.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        // The footer and its button group are handed over separately: one to show or hide the
        // whole block, the other as the parent for buttons. The block starts hidden.
        shop.EarnCoinsInfoFooter = footer.Object;
        shop.ShotcutButtonsGrp = group.Object;
        footer.Object.SetActive(false);
    }

    /// <summary>
    /// Only the picture varies between receipts, so it is the one part stored in the controller.
    /// The two buttons are bound to static methods and need no instance here.
    /// </summary>
    private static void BuildReceipt(MainSceneContext context, PrizeShopController shop)
    {
        SceneObject screen = context.CreateScreen("MenuCoinReceipt").Object;
        ScreenKit.Label(screen, "Text_ReceiptTitle", "It's yours!", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 260f, bold: true);
        shop.gotGiftImage = UiFactory.CreateRect("GotGiftImage", screen).Object.AddComponent<Image>();
        ScreenKit.PlaceTop(shop.gotGiftImage.RectTransform, 0f, 700f, 600f, 600f);
        ScreenKit.Label(screen, "Text_ReceiptInfo", "Find the prize in your wallet.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1080f);
        ScreenKit.Button(screen, "Button_ToWallet", "Open the wallet", WalletController.OpenStatic, 0f, 1250f, 640f);
        ScreenKit.Button(screen, "Button_BackToShop", "Back to the shop", PrizeShopController.OpenStatic, 0f, 1420f, 640f, 130f, UiTheme.SurfaceRaised);
    }

    /// <summary>
    /// Builds the wallet as two columns side by side inside one scroll view. The controller
    /// receives both columns and the entry template, so dividing the prizes between the columns is
    /// left to it.
    /// </summary>
    private static void BuildWallet(MainSceneContext context, WalletController wallet)
    {
        SceneObject screen = context.CreateScreen("MenuPrizes").Object;
        ScreenKit.BackButton(screen);
        ScreenKit.Label(screen, "Text_PrizesTitle", "My prizes", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        ScrollRect scroll = UiFactory.CreateScrollView(screen, "PrizesScroll", vertical: true, horizontal: false, out RectTransform content);
        RectTransform rt = (RectTransform)scroll.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors at the screen's corners, these offsets are margins: 30 at the sides, 20
        // above the navigation bar and 230 at the top for the back button and title. Using
        // BarHeight keeps the last entries clear of the bar if its height changes.
        rt.OffsetMin = new Vector2(30f, Shell.Navigation.NavigationBarBuilder.BarHeight + 20f);
        rt.OffsetMax = new Vector2(-30f, -230f);
        var columns = content.Object.AddComponent<HorizontalLayoutGroup>();
        columns.Spacing = 24f;
        // Without forced expansion and with upper alignment, a shorter column starts level with
        // the longer one instead of being stretched or centred. The fitter then takes the content
        // height from the taller column.
        columns.ChildForceExpandHeight = false;
        columns.ChildAlignment = TextAnchor.UpperCenter;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        RectTransform left = UiFactory.CreateRect("PrizeColumn_Left", content.Object, 490f, 100f);
        RectTransform right = UiFactory.CreateRect("PrizeColumn_Right", content.Object, 490f, 100f);
        ScreenKit.StackVertically(left, 24f);
        ScreenKit.StackVertically(right, 24f);
        wallet.PrizeColumn_Left = left.Object;
        wallet.PrizeColumn_Right = right.Object;
        Text none = ScreenKit.Label(screen, "NoPricesMarker", "No prizes yet. Win them in games and quizzes or buy them in the prize shop.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 700f, 900f, 200f);
        // Starts hidden, so an empty wallet shows no message until the controller switches the
        // marker on.
        none.Object.SetActive(false);
        wallet.NoPricesMarker = none.Object;
        // Stores the method itself, not an entry; each call builds a new card in the column passed
        // to it.
        wallet.PriceEntryTemplate = WalletEntry;
    }

    /// <summary>A wallet entry: pictures (icon with a placeholder, theme stripe), texts, button, grey cover, stamp.</summary>
    private static SceneObject WalletEntry(SceneObject column)
    {
        Image card = UiFactory.CreatePanel(column, "PrizeEntry", UiTheme.Surface, UiTheme.CornerRadius);
        card.Object.AddComponent<LayoutElement>().PreferredHeight = 560f;
        RectTransform pictures = UiFactory.CreateRect("Pictures", card.Object);
        // Leaves 180 units free at the bottom for the texts, so the picture area is 560 - 180 - 20
        // = 360 high.
        pictures.Stretch(20f, 180f, 20f, 20f);
        Image icon = UiFactory.CreateFill("Icon", pictures.Object).Object.AddComponent<Image>();
        // A child of the icon, so it is drawn over the icon and does not disappear by itself once
        // a sprite is set.
        Text placeholder = UiFactory.CreateText(icon.Object, "Placeholder", "…", UiTheme.TitleSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        placeholder.RectTransform.Stretch();
        Button open = UiFactory.CreateButton(card.Object, "Button_OpenPrize", string.Empty, null, Color.Clear);
        open.RectTransform().Stretch();
        Image grey = UiFactory.CreatePanel(card.Object, "GreyCover", new Color(0.08f, 0.08f, 0.1f, 0.7f), UiTheme.CornerRadius);
        grey.RectTransform.Stretch();
        grey.Object.SetActive(false);
        Image banner = UiFactory.CreatePanel(card.Object, "StampBanner", Color.White, 12);
        // Placed 60 above the card's centre, which is 220 from the top. The 90 high banner covers
        // 175 to 265 and so lies across the middle of the picture area, which runs from 20 to 380.
        ScreenKit.PlaceCentre(banner.RectTransform, 0f, 60f, 400f, 90f);
        Text stamp = UiFactory.CreateText(banner.Object, "Stamp", string.Empty, UiTheme.FontSize, Color.Black, TextAnchor.MiddleCenter);
        stamp.FontStyle = FontStyle.Bold;
        stamp.RectTransform.Stretch();
        banner.Object.SetActive(false);
        Text name = UiFactory.CreateText(card.Object, "InfoText", string.Empty, UiTheme.SmallSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        name.FontStyle = FontStyle.Bold;
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Measured from the card's top, the name takes 390 to 480 and the date 480 to 544, both
        // below the pictures that end at 380. Changing the card's height of 560 shifts these
        // limits, because the insets are fixed.
        name.RectTransform.Stretch(16f, 80f, 16f, 390f);
        Text date = UiFactory.CreateText(card.Object, "DateText", string.Empty, 28, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        date.RectTransform.Stretch(16f, 16f, 16f, 480f);
        // Cover and stamp stay children 2 and 3, drawn over the pictures; the texts come after them.
        grey.Object.SetSiblingIndex(2);
        // Set in ascending order, so that placing the stamp at 3 cannot move the cover from 2.
        // Pictures are child 0 and the button child 1; inserting another child before them would
        // change what these indices mean.
        banner.Object.SetSiblingIndex(3);
        return card.Object;
    }

    /// <summary>
    /// Builds two full-screen views on top of each other, the prize and its redeem information,
    /// with the redeem footer above both. The page component switches between the views through the
    /// transitions that FadingView returns.
    /// </summary>
    private static void BuildPrizePage(MainSceneContext context)
    {
        SceneObject screen = context.CreateScreen("MenuPrizeItem").Object;
        PriceItemProxy page = screen.AddComponent<PriceItemProxy>();
        page.ItemBackground = UiFactory.CreateFill("ItemBackground", screen).Object.AddComponent<Image>();
        page.ItemBackground.Color = new Color(1f, 1f, 1f, 0.12f);
        Button back = ScreenKit.BackButton(screen);
        // Clearing first makes the page's own back step the single action of the button. Without
        // it, a handler already bound by BackButton would run as well.
        back.OnClick.RemoveAllListeners();
        back.OnClick.AddListener(PriceItemProxy.GoBackStatic);
        // The transition is written straight into the page through an out argument. C# does not
        // allow a property there, so MainPrizeScreen and RedeemInfoScreen have to remain fields.
        SceneObject main = FadingView(screen, "MainPrizeScreen", out page.MainPrizeScreen);
        page.ItemImage = UiFactory.CreateRect("ItemImage", main).Object.AddComponent<Image>();
        ScreenKit.PlaceTop(page.ItemImage.RectTransform, 0f, 440f, 520f, 520f);
        page.Title = ScreenKit.Label(main, "Title", string.Empty, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 770f, bold: true);
        page.ExpireDate = ScreenKit.Label(main, "ExpireDate", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 850f);
        page.Description = ScreenKit.Label(main, "Description", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperCenter, 990f, 920f, 160f);
        // The lambda captures this page instance and calls it at the time of the tap. The button's
        // object is stored too, so that the page can hide it.
        Button info = ScreenKit.Button(main, "Button_RedeemInfo", "How to redeem", () => page.ShowRedeemInfo(), 0f, 1180f, 560f, 110f, UiTheme.SurfaceRaised);
        page.RedeemInfoButton = info.Object;

        SceneObject infoView = FadingView(screen, "RedeemInfoScreen", out page.RedeemInfoScreen);
        page.InformationTitle = ScreenKit.Label(infoView, "InformationTitle", "Information", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 440f, bold: true);
        page.Information = ScreenKit.Label(infoView, "Information", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperCenter, 700f, 920f, 400f);
        // The view is hidden by its alpha alone and its object stays active. The null-forgiving
        // marks hold because FadingView has just assigned both the transition and its group.
        page.RedeemInfoScreen!.CanvasGrpToFade!.Alpha = 0f;
        // It holds no buttons: while it is see-through, taps go to the main view under it.
        page.RedeemInfoScreen.CanvasGrpToFade.BlocksRaycasts = false;
        page.PrizeFooter = RedeemFooter(screen);
        // Created after the footer, so this white sheet covers the views and the footer when it is
        // switched on, as long as the sibling order is left alone.
        page.QRCodeScanningBackground = UiFactory.CreateFill("QRCodeScanningBackground", screen).Object.AddComponent<Image>();
        page.QRCodeScanningBackground.Color = Color.White;
        page.QRCodeScanningBackground.Object.SetActive(false);
    }

    /// <summary>A full-screen view of the page that fades as one panel.</summary>
    private static SceneObject FadingView(SceneObject screen, string name, out CanvasGrpTransition? fade)
    {
        RectTransform view = UiFactory.CreateFill(name, screen);
        CanvasGroup group = view.Object.AddComponent<CanvasGroup>();
        // The out argument is assigned before the method returns, so callers can use the field at
        // once. If two views switch together, the outgoing one has faded after 0.25 and the
        // incoming one starts at 0.5, so their texts do not mix.
        fade = view.Object.AddComponent<CanvasGrpTransition>();
        (fade.CanvasGrpToFade, fade.FadeDuration, fade.FadeInDelay) = (group, 0.25f, 0.5f);
        return view.Object;
    }

    /// <summary>
    /// Builds the pull-up panel for redeeming: a tab along its top edge and, below it, a stack of
    /// rows for text, QR code, claim controls, coupon code and links. The rows are stored in the
    /// footer component, which can then show those that suit the prize.
    /// </summary>
    private static RedeemPrizeFooter RedeemFooter(SceneObject screen)
    {
        const float height = 980f;
        Image bg = UiFactory.CreatePanel(screen, "RedeemPrizeFooter", UiTheme.Primary, UiTheme.PanelRadius);
        RectTransform rt = bg.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        // With the anchors on the screen's bottom edge and the pivot on the panel's top edge, the
        // vertical position is simply how far the panel rises above the bottom. The panel is 60
        // taller than its opened position, so its lower edge and rounded corners stay out of
        // sight.
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, height + 60f);
        RedeemPrizeFooter footer = bg.Object.AddComponent<RedeemPrizeFooter>();
        footer.FooterImage = bg;
        // Closed, the panel rises just far enough to show the 140 high tab above the navigation
        // bar. This 140 and the tab's own height below must change together.
        footer.closedLocalYPos = Shell.Navigation.NavigationBarBuilder.BarHeight + 140f;
        footer.openedLocalYPos = height;
        footer.GradientBG = UiFactory.CreateRect("GradientBG", bg.Object);
        // The tab is a transparent button across the panel's full width, so a tap anywhere on the
        // strip toggles the footer. Title and line are its children and move with it.
        Button tab = UiFactory.CreateButton(bg.Object, "FooterTab", string.Empty, footer.ToogleTab, Color.Clear);
        tab.RectTransform().AnchorMin = new Vector2(0f, 1f);
        tab.RectTransform().AnchorMax = Vector2.One;
        tab.RectTransform().Pivot = new Vector2(0.5f, 1f);
        tab.RectTransform().SizeDelta = new Vector2(0f, 140f);
        tab.RectTransform().AnchoredPosition = Vector2.Zero;
        footer.FooterTitleText = UiFactory.CreateText(tab.Object, "FooterTitle", "Redeem prize", 52, Color.White, TextAnchor.MiddleCenter);
        footer.FooterTitleText.FontStyle = FontStyle.Bold;
        footer.FooterTitleText.RectTransform.Stretch(0f, 10f, 0f, 30f);
        footer.TabLine = UiFactory.CreatePanel(tab.Object, "TabLine", new Color(1f, 1f, 1f, 0.7f), 4);
        ScreenKit.PlaceTop(footer.TabLine.RectTransform, 0f, 14f, 120f, 8f);

        RectTransform content = UiFactory.CreateRect("VerticalLayout_Content", bg.Object);
        // The bottom inset makes up for the 60 units below the screen, and the top inset clears
        // the 140 high tab by 10. That leaves 1040 - 60 - 150 = 830 units, while the rows and gaps
        // below add up to 1480, so they cannot all be shown at once.
        content.Stretch(40f, 60f, 40f, 150f);
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        footer.VerticalLayout_Content = content.Object;
        // Has no height, but still counts as a child, so the layout adds one gap of 20 above the
        // first visible row.
        UiFactory.CreateRect("Spacer", content.Object, 10f, 0f).Object.AddComponent<LayoutElement>().PreferredHeight = 0f;

        footer.FooterTextGO = Row(content.Object, "FooterTextGO", 120f);
        // The text is not stored in a field of its own; it is reached through the FooterTextGO
        // row, which must keep it as a child.
        Text instruction = UiFactory.CreateText(footer.FooterTextGO, "FooterText", string.Empty, UiTheme.SmallSize, Color.White, TextAnchor.MiddleCenter);
        instruction.HorizontalOverflow = HorizontalWrapMode.Wrap;
        instruction.RectTransform.Stretch();

        footer.QrCodeGrp = Row(content.Object, "QrCodeGrp", 520f);
        // The white holder is 500 wide and the code 460, which leaves a light border of 20 on each
        // side. Scanners need such a border, and the panel around it is coloured.
        Image holderBg = UiFactory.CreatePanel(footer.QrCodeGrp, "QRCodeHolder", Color.White, 24);
        ScreenKit.PlaceCentre(holderBg.RectTransform, 0f, 0f, 500f, 500f);
        footer.QRCode = UiFactory.CreateRect("QRCode", holderBg.Object, 460f, 460f).Object.AddComponent<Image>();
        ScreenKit.PlaceCentre(footer.QRCode.RectTransform, 0f, 0f, 460f, 460f);
        footer.QRText = UiFactory.CreateText(Row(content.Object, "QRTextRow", 70f), "QRText", string.Empty, UiTheme.FontSize, Color.White, TextAnchor.MiddleCenter);
        footer.QRText.FontStyle = FontStyle.Bold;
        footer.QRText.RectTransform.Stretch();

        footer.QRCodeClaimableGrp = Row(content.Object, "QRCodeClaimableGrp", 140f);
        footer.ClaimQrCodeButton = UiFactory.CreateButton(footer.QRCodeClaimableGrp, "ClaimQrCodeButton", "Claim and show the code", null, Color.White);
        ScreenKit.PlaceCentre(footer.ClaimQrCodeButton.RectTransform(), 0f, 0f, 760f, 130f);
        // The button is white, so its label is recoloured to stand out. Passing true also finds a
        // label on an inactive object, and a button without a label is skipped.
        if (footer.ClaimQrCodeButton.GetComponentInChildren<Text>(true) is { } claimLabel)
        {
            claimLabel.Color = UiTheme.Primary;
        }

        footer.SwipebarGrp = Row(content.Object, "SwipebarGrp", 160f);
        footer.ClaimSwipeBar = RewardsLayout.SwipeBar(footer.SwipebarGrp, "ClaimSwipeBar", "Slide to claim", -1f);

        SceneObject couponRow = Row(content.Object, "CouponRow", 190f);
        footer.CouponCodeText = UiFactory.CreateText(couponRow, "CouponCodeText", "Your code", UiTheme.SmallSize, new Color(1f, 1f, 1f, 0.8f), TextAnchor.UpperCenter);
        // The caption gets the upper 80 of the row's 190 units. The code box is centred 30 below
        // the row's middle and covers 70 to 180, so the caption is aligned to the top to stay
        // clear of it.
        footer.CouponCodeText.RectTransform.Stretch(0f, 110f, 0f, 0f);
        Image codeBox = UiFactory.CreatePanel(couponRow, "CouponCodeBox", new Color(0f, 0f, 0f, 0.25f), 20);
        ScreenKit.PlaceCentre(codeBox.RectTransform, 0f, -30f, 700f, 110f);
        footer.CouponCode = UiFactory.CreateText(codeBox.Object, "CouponCode", string.Empty, 56, Color.White, TextAnchor.MiddleCenter);
        footer.CouponCode.FontStyle = FontStyle.Bold;
        footer.CouponCode.RectTransform.Stretch();
        // Lies invisibly over the whole code box, so tapping the code itself copies it.
        Button copy = UiFactory.CreateButton(codeBox.Object, "Button_CopyCode", string.Empty, footer.CouponCodeCopier, Color.Clear);
        copy.RectTransform().Stretch();

        footer.CustomLinkGrp = Row(content.Object, "CustomLinkGrp", 140f);
        // This button and CustomLinkButton have the same place and size, so one would cover the
        // other; they are alternatives. Neither has a click handler yet.
        footer.CouponCodeLinkButton = UiFactory.CreateButton(footer.CustomLinkGrp, "CouponCodeLinkButton", "Use the code online", null, Color.White);
        ScreenKit.PlaceCentre(footer.CouponCodeLinkButton.RectTransform(), 0f, 0f, 700f, 130f);
        footer.CustomLinkButton = UiFactory.CreateButton(footer.CustomLinkGrp, "CustomLinkButton", "Open the link", null, Color.White);
        ScreenKit.PlaceCentre(footer.CustomLinkButton.RectTransform(), 0f, 0f, 700f, 130f);
        foreach (Button b in new[] { footer.CouponCodeLinkButton, footer.CustomLinkButton })
        {
            if (b.GetComponentInChildren<Text>(true) is { } t)
            {
                t.Color = UiTheme.Primary;
            }
        }

        return footer;
    }

    /// <summary>
    /// Makes a row for a vertical layout. The height is given twice: to the rectangle, and as
    /// preferred height to the LayoutElement, which is where the layout group reads it.
    /// </summary>
    private static SceneObject Row(SceneObject content, string name, float height)
    {
        RectTransform row = UiFactory.CreateRect(name, content, 1000f, height);
        row.Object.AddComponent<LayoutElement>().PreferredHeight = height;
        return row.Object;
    }

    /// <summary>
    /// Places a gold coin in one of two ways. With the default yFromTop the position is an offset
    /// from where the rectangle is anchored, as in the balance panel. With yFromTop at zero or
    /// more, position.Y is ignored and the coin moves a further 60 to the left: the shop item's -90
    /// and 1160 become x = -150, 1160 below the top.
    /// </summary>
    private static void Coin(SceneObject parent, Vector2 position, float size, float yFromTop = -1f)
    {
        Image coin = UiFactory.CreateRect("CoinIcon", parent, size, size).Object.AddComponent<Image>();
        coin.Sprite = UiSprites.Circle(64);
        coin.Color = Gold;
        if (yFromTop >= 0f)
        {
            ScreenKit.PlaceTop(coin.RectTransform, position.X - 60f, yFromTop, size, size);
        }
        else
        {
            coin.RectTransform.AnchoredPosition = position;
        }
    }
}
