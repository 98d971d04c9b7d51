/*
 * Takes the player from the shop list through one item to its receipt. Open clears the old list
 * and requests a new one, ParseItems checks the answer, and BuildList makes the groups and entries
 * whose buttons call OpenItem. E_OpenItem stores the choice in targetId and targetPrice, loads its
 * pictures and hooks the swipe bar to BuyItem, which reads those two fields, so an item must be
 * opened before it can be bought. The shown balance comes from Backend.Credits. Each server wait
 * runs under the loading overlay, which every outcome of the answer has to take down.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.App.Shell.Navigation;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize shop: "MenuCoin" lists the shop's prizes grouped by exhibitor with the balance, a tap opens
/// "MenuCoinItem" with the slide-to-buy bar (or the missing coins and ways to earn them), and a purchase
/// shows "MenuCoinReceipt". The server checks the balance and charges; the app only lowers the shown
/// balance after a 200. A main-scene singleton; the builder hands it its screen parts. Main thread only.
/// </summary>
public class PrizeShopController : Component
{
    /// <summary>Longest description shown whole in the list.</summary>
    public const int ListInfoLength = 30;

    /// <summary>
    /// Set in Awake; until then OpenStatic does nothing.
    /// </summary>
    public static PrizeShopController? instance;

    /// <summary>One item container per exhibitor key of the current list.</summary>
    public static Dictionary<string, SceneObject> ExhibitorContainers { get; } = new();

    public Text? CoinAmount;
    public SceneObject? ScrollContent;
    public SceneObject? GiftContainer;
    /// <summary>
    /// Both templates are functions that take the parent and return the new object under it.
    /// BuildList activates what they return, and builds no list if either is missing.
    /// </summary>
    public Func<SceneObject, SceneObject>? ExhibitorTemplate;
    public Func<SceneObject, SceneObject>? GiftTemplate;
    public Text? shopItemTitle;
    public Text? shopItemDescription;
    public Text? shopItemCost;
    public Image? shopItemImage;
    public Image? shopItemBackground;
    public Image? gotGiftImage;
    public SwipeBar? shopItemSwipe;
    public Text? shopItemMissingCoin;
    public Text? Info;
    /// <summary>
    /// Start replaces this and InfoTextFormatString with the text found on the screen when that
    /// text holds {0}; these defaults serve otherwise.
    /// </summary>
    public string targetMissingCoinsText = "You need {0} more coins";
    public string InfoTextFormatString = "Slide to buy for {0} coins";
    /// <summary>
    /// Set together with targetPrice by E_OpenItem and read by BuyItem, so the pair must describe
    /// the same item.
    /// </summary>
    public long targetId;
    public long targetPrice;
    public SceneObject? EarnCoinsInfoFooter;
    public SceneObject? ShotcutButtonsGrp;
    public List<MenuButtonType> MenuButtonsToShortcut = [MenuButtonType.Trailerquiz, MenuButtonType.Gamecenter];

    /// <summary>The items of the last list, in answer order (diagnostics and tests).</summary>
    public static List<ShopItem> Items { get; } = new();

    /// <summary>One item of the shop's answer.</summary>
    public sealed record ShopItem(long Id, string Exhibitor, string ExhibitorDisplayName, string? Name, string? Description, string ImageUrl, string BackgroundUrl, long Price);

    public static void OpenStatic() => instance?.Open();

    /// <summary>The list text of a description: whole up to 30 characters, else its first 30 and "...".</summary>
    public static string ShortInfo(string description) =>
        description.Length > ListInfoLength ? description[..ListInfoLength] + "..." : description;

    /// <summary>Reads the shop's answer; null when it is not a list of items with an id and a price.</summary>
    public static List<ShopItem>? ParseItems(string? body)
    {
        // Null means an unusable answer, while an empty list is a valid shop with nothing in it;
        // Open treats the two differently.
        if (RewardsJson.ParseList(body) is not { } list)
        {
            return null;
        }

        var items = new List<ShopItem>();
        foreach (Dictionary<string, object?> d in list)
        {
            // One item without a readable id or price rejects the whole answer, so no entry is
            // shown that could not be bought or priced.
            if (!RewardsJson.TryLong(d, "id", out long id) || !RewardsJson.TryLong(d, "priceInCredits", out long price))
            {
                return null;
            }

            // A missing exhibitor becomes an empty key, so such items share one group. A missing
            // display name falls back to the key. Name and description may stay null, which tells
            // BuildList to leave the entry's own text alone.
            string exhibitor = d.GetValueOrDefault("exhibitor") as string ?? string.Empty;
            items.Add(new ShopItem(id, exhibitor, d.GetValueOrDefault("exhibitorDisplayName") as string ?? exhibitor,
                d.GetValueOrDefault("name") as string, d.GetValueOrDefault("description") as string,
                d.GetValueOrDefault("imageUrl") as string ?? string.Empty, d.GetValueOrDefault("backgroundUrl") as string ?? string.Empty, price));
        }

        return items;
    }

    public void Open()
    {
        GameController.UnloadGame();
        CanvasController.GotoStatic("MenuCoin");
        foreach (SceneObject group in ExhibitorContainers.Values)
        {
            if (group.IsAlive && group.Parent is { } g)
            {
                SceneObject.Destroy(g);
            }
        }

        // Has to follow the loop that reads it and precede the new list: BuildList looks
        // containers up here, and a key left behind would send new entries into a destroyed group.
        ExhibitorContainers.Clear();
        Items.Clear();
        ShowBalance();
        CanvasController.ShowLoadingOverlayStatic(false);
        ScrollContent?.SetActive(true);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        Backend.Get("user/shopprices", (status, body) =>
        {
            // Null covers both a failed request and a 200 with an unreadable body. Only the second
            // is logged below, but the player gets the same network error, with going back as its
            // action.
            List<ShopItem>? items = status == 200 ? ParseItems(body) : null;
            if (items == null)
            {
                if (status == 200)
                {
                    Log.Error("PrizeShop: the shop answer is not a list of items");
                }

                CanvasController.ShowLoadingOverlayStatic(false);
                CanvasController.NetworkErrorStatic(CanvasController.GoBackStatic);
                return;
            }

            BuildList(items);
        });
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // The text is read before E_OpenItem overwrites it with a finished sentence. Without the
        // {0} check, a label lacking the placeholder would hide the number of coins.
        if (shopItemMissingCoin != null && shopItemMissingCoin.Value.Contains("{0}", StringComparison.Ordinal))
        {
            targetMissingCoinsText = shopItemMissingCoin.Value;
        }

        if (Info != null && Info.Value.Contains("{0}", StringComparison.Ordinal))
        {
            InfoTextFormatString = Info.Value;
        }

        BuildShortcuts();
    }

    private void BuildShortcuts()
    {
        // An empty list leaves the group's existing children untouched, since the clearing loop
        // comes later.
        if (MenuButtonsToShortcut.Count == 0)
        {
            return;
        }

        if (ShotcutButtonsGrp == null)
        {
            Log.Error("ShotcutButtonsGrp was null");
            return;
        }

        // Loops over a copy, so removing children cannot disturb the enumeration.
        foreach (SceneObject c in ShotcutButtonsGrp.Children.ToArray())
        {
            SceneObject.Destroy(c);
        }

        foreach (MenuButtonType type in MenuButtonsToShortcut)
        {
            SubMenuButton menu = NavigationBar.FindButtonFromMainMenuArrayOfType(type);
            // The lookup returns a struct, not null, so a button that was not found is recognised
            // by a type other than the one asked for.
            if (menu.ButtonType != type)
            {
                Log.Info("Wont create menu button shortcut since struct has default value.");
                break;
            }

            MenuButtonType target = type;
            Button b = UiFactory.CreateButton(ShotcutButtonsGrp, "Shortcut_" + type, menu.ButtonLabel ?? type.ToString(), () => NavigationBar.GoToSubMenuScreenOfType(target), UiTheme.SurfaceRaised);
            b.Object.AddComponent<LayoutElement>().PreferredHeight = 110f;
        }

        EarnCoinsInfoFooter?.SetActive(ShotcutButtonsGrp.Children.Count > 0);
    }

    /// <summary>
    /// Reads the balance held by Backend, so call it after Backend.UpdateCreditStatic, not before.
    /// </summary>
    private void ShowBalance()
    {
        if (CoinAmount != null)
        {
            CoinAmount.Value = Backend.Credits.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void BuildList(List<ShopItem> items)
    {
        // Filled before the early return, so Items reflects the answer even when nothing can be
        // drawn.
        Items.AddRange(items);
        if (items.Count == 0 || GiftContainer == null || ExhibitorTemplate == null || GiftTemplate == null)
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            return;
        }

        // Keyed by address, each with all the images that show it: three items using two different
        // addresses give two entries, one of them with two images.
        var pictures = new Dictionary<string, List<Image?>>();
        foreach (ShopItem item in items)
        {
            // The first item of an exhibitor creates its group and supplies the heading; later
            // ones join it. Exhibitors A, B, A give two groups, A first with two entries, and
            // answer order is kept within each group.
            if (!ExhibitorContainers.TryGetValue(item.Exhibitor, out SceneObject? container))
            {
                SceneObject group = ExhibitorTemplate(GiftContainer);
                group.SetActive(true);
                if (group.GetComponentInChildren<Text>(true) is { } heading)
                {
                    heading.Value = item.ExhibitorDisplayName;
                }

                container = RewardsJson.Child(group, "PrizeContainer") ?? group;
                ExhibitorContainers[item.Exhibitor] = container;
            }

            SceneObject entry = GiftTemplate(container);
            entry.SetActive(true);
            // Only items with an image address are collected, so the count tested after the loop
            // tells whether there is anything to load.
            if (RewardsJson.Child(entry, "PriceImage")?.GetComponent<Image>() is { } picture && item.ImageUrl.Length > 0)
            {
                picture.PreserveAspect = true;
                if (!pictures.TryGetValue(item.ImageUrl, out List<Image?>? list))
                {
                    pictures[item.ImageUrl] = list = new();
                }

                list.Add(picture);
            }

            RewardsJson.SetText(entry, "PriceTag", item.Price.ToString(CultureInfo.InvariantCulture));
            if (item.Name != null)
            {
                RewardsJson.SetText(entry, "Name", item.Name.ToUpperInvariant());
            }

            if (item.Description != null)
            {
                RewardsJson.SetText(entry, "Info", ShortInfo(item.Description));
            }

            if (entry.GetComponentInChildren<Button>(true) is { } button)
            {
                ShopItem chosen = item;
                // The handler keeps the whole record, so a tap opens the item from this answer
                // without another request.
                button.OnClick.AddListener(() => OpenItem(chosen));
                button.OnClick.AddListener(() => NavigationBar.ActivateNavButtonsStatic(true, true));
            }
        }

        // Open's overlay is still up here. It comes down now when there are no pictures, otherwise
        // in the callback of LoadImages.
        if (pictures.Count == 0)
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            return;
        }

        Backend.LoadImages(pictures, (_, _) => CanvasController.ShowLoadingOverlayStatic(false));
    }

    /// <summary>Opens the item screen of one shop item.</summary>
    public void OpenItem(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Analytics.LogEvent("ViewShopItem", "item_name", item.Name);
        StartRoutine(E_OpenItem(item), "E_OpenItem");
    }

    /// <summary>
    /// Fills the item screen while the overlay is up and navigates to it last, so the player does
    /// not see it half filled. A picture that fails to load is logged and does not stop the screen
    /// from opening.
    /// </summary>
    private IEnumerator E_OpenItem(ShopItem item)
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        targetId = item.Id;
        targetPrice = item.Price;
        if (shopItemCost != null)
        {
            shopItemCost.Value = item.Price.ToString(CultureInfo.InvariantCulture);
        }

        if (!string.IsNullOrEmpty(item.Name) && shopItemTitle != null)
        {
            shopItemTitle.Value = item.Name;
        }

        if (!string.IsNullOrEmpty(item.Description) && shopItemDescription != null)
        {
            shopItemDescription.Value = item.Description;
        }

        // An empty address gives a null request, which the wait below does not count as pending
        // and ShowPicture skips.
        TextureRequest? image = item.ImageUrl.Length > 0 ? Backend.LoadTextureFromCacheOrUrl(item.ImageUrl) : null;
        TextureRequest? background = item.BackgroundUrl.Length > 0 ? Backend.LoadTextureFromCacheOrUrl(item.BackgroundUrl) : null;
        // Both requests are sent before the wait, so the pictures can load side by side.
        image?.Send();
        background?.Send();
        while (image is { IsDone: false } || background is { IsDone: false })
        {
            yield return null;
        }

        CanvasController.ShowLoadingOverlayStatic(false);
        // The item's picture also goes to gotGiftImage, which is thus filled before any purchase.
        ShowPicture(image, "PrizeShop: Failed to load prize image: ", shopItemImage, gotGiftImage);
        ShowPicture(background, "PrizeShop: Failed to load prize background: ", shopItemBackground);
        // Worked out after the pictures have arrived, so it uses the balance of that moment. A
        // price of 500 against 420 coins leaves 80 missing and shows the shortfall; with exactly
        // 500 coins it is 0 and the swipe bar appears.
        long missing = targetPrice - Backend.Credits;
        bool enough = missing <= 0;
        shopItemSwipe?.Object.SetActive(enough);
        shopItemMissingCoin?.Object.SetActive(!enough);
        if (!enough && shopItemMissingCoin != null)
        {
            shopItemMissingCoin.Value = string.Format(CultureInfo.InvariantCulture, targetMissingCoinsText, missing);
        }

        if (enough && Info != null)
        {
            Info.Value = string.Format(CultureInfo.InvariantCulture, InfoTextFormatString, targetPrice);
        }

        if (shopItemSwipe != null)
        {
            // Assigned rather than added, so opening several items in turn still leaves one
            // purchase per swipe.
            shopItemSwipe.OnSwipe = BuyItem;
        }

        CanvasController.GotoStatic("MenuCoinItem");
    }

    private static void ShowPicture(TextureRequest? request, string error, params Image?[] targets)
    {
        if (request == null)
        {
            return;
        }

        if (!request.Succeeded)
        {
            // Falls back to the status code when the request carries no error text.
            Log.Error(error + (request.Error ?? "status " + request.StatusCode.ToString(CultureInfo.InvariantCulture)));
            return;
        }

        // Reached only after a successful load, so failed requests are not cached.
        Backend.StoreTextureInCache(request);
        foreach (Image? img in targets)
        {
            if (img != null)
            {
                img.Sprite = Platform.Assets.Sprite.Create(request.Texture!);
                img.PreserveAspect = true;
                // Keeps the tint but makes the image opaque, so one that was transparent until now
                // becomes visible.
                img.Color = img.Color.WithAlpha(1f);
            }
        }
    }

    /// <summary>Buys the item on the item screen (the buy bar's swipe).</summary>
    public void BuyItem()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        // Copied before the request, because opening another item before the answer arrives would
        // change targetPrice, and the wrong amount would be taken off.
        long price = targetPrice;
        Backend.Get("user/buyprice/" + targetId.ToString(CultureInfo.InvariantCulture), (status, _) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            // No balance has been touched at this point; the error gets Open as its action, which
            // fetches the list afresh.
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic(Open);
                return;
            }

            Analytics.LogEvent("BuyShopItem", "item_name", shopItemTitle?.Value, "value", (int)price);
            // The balance is lowered before ShowBalance reads it: 750 coins less a price of 500
            // shows 250. The subtraction is done in long because price is long, then cast back to
            // the int the call takes.
            Backend.UpdateCreditStatic((int)(Backend.Credits - price));
            ShowBalance();
            CanvasController.GotoStatic("MenuCoinReceipt");
        });
    }
}
