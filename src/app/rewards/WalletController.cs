using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize wallet "MenuPrizes": downloads the player's prizes on every open, keeps the answer in the
/// app's settings (it holds coupon codes, so it is never logged) and builds a two-column list; claimed
/// and expired entries are greyed, stamped and sunk to the end of their column, usable ones open the
/// prize page. A main-scene singleton: Awake stores <see cref="instance"/> and subscribes to the game
/// scenes' wallet event for good. Main thread only.
/// </summary>
public partial class WalletController : Component, ILocTextTag
{
    public static WalletController? instance;

    public SceneObject? PrizeColumn_Left;
    public SceneObject? PrizeColumn_Right;
    public Func<SceneObject, SceneObject>? PriceEntryTemplate;
    public SceneObject? NoPricesMarker;
    public List<Dictionary<string, object?>> PriceJsonList = new();
    public bool isOpeningItem;
    public string Loc_ClaimedStamp = "Claimed";
    public string Loc_ExpiredStamp = "Expired";
    public string Loc_ValidUntil = "Valid until {0}";
    public string Loc_Today = "Today";
    public string Loc_Tomorrow = "Tomorrow";
    public string Loc_Days = "{0} Days";
    public Color ExpiredBannerColor = new(1f, 0f, 0f, 1f);
    public Color RedeemedBannerColor = new(1f, 1f, 1f, 1f);

    /// <summary>The clock the expiry labels count from (local time); tests set it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The usable prizes of the last build by entry (tests and diagnostics).</summary>
    public Dictionary<SceneObject, PrizeItemData> Entries { get; } = new();

    public WalletTexts Texts => new(Loc_ValidUntil, Loc_Today, Loc_Tomorrow, Loc_Days, Loc_ExpiredStamp);

    public static void OpenStatic() => instance?.OpenWallet();

    /// <summary>Deletes the stored prize list (the logout).</summary>
    public static void ClearCache() => MyPrefs.WalletJson = null;

    public void OpenWallet()
    {
        CanvasController.GotoStatic("MenuPrizes");
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true, 0);
        NoPricesMarker?.SetActive(false);
        Backend.Get("user/prices", (status, body) =>
        {
            if (status != 200)
            {
                CanvasController.ShowLoadingOverlayStatic(false);
                CanvasController.NetworkErrorStatic(CanvasController.GoBackStatic);
                return;
            }

            MyPrefs.WalletJson = body;
            RefreshList();
        });
    }

    /// <summary>Stops an unfinished opening of a prize page (the wallet closed).</summary>
    public void OnWalletClose()
    {
        if (OpenItemRoutine != null)
        {
            StopRoutine(OpenItemRoutine);
            OpenItemRoutine = null;
        }

        isOpeningItem = false;
    }

    /// <summary>Builds the list from the stored answer.</summary>
    public void RefreshList()
    {
        foreach (SceneObject? column in new[] { PrizeColumn_Left, PrizeColumn_Right })
        {
            foreach (SceneObject c in column?.Children.ToArray() ?? [])
            {
                SceneObject.Destroy(c);
            }
        }

        Entries.Clear();
        List<Dictionary<string, object?>>? list = RewardsJson.ParseList(MyPrefs.WalletJson);
        if (list == null)
        {
            // Never the text itself: it carries the player's coupon codes.
            Log.Error("Wallet: the prize list is not a JSON list of prizes");
            list = new();
        }

        PriceJsonList = list;
        if (list.Count == 0 || PriceEntryTemplate == null || PrizeColumn_Left == null || PrizeColumn_Right == null)
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            NoPricesMarker?.SetActive(true);
            return;
        }

        NoPricesMarker?.SetActive(false);
        var sink = new List<SceneObject>();
        var icons = new Dictionary<string, List<Image?>>();
        for (int index = 0; index < list.Count; index++)
        {
            Dictionary<string, object?> d = list[index];
            SceneObject entry = PriceEntryTemplate(index % 2 == 0 ? PrizeColumn_Left : PrizeColumn_Right);
            entry.SetActive(true);
            entry.Name = "PrizeEntry" + index.ToString(CultureInfo.InvariantCulture);
            bool parsed = PrizeLabels.TryParseExpiry(RewardsJson.Str(d, "expireDate"), out DateTime expiry);
            bool expired = RewardsJson.Bool(d, "isExpired") || (parsed && PrizeLabels.HasPassed(expiry, Now()));
            RewardsJson.SetText(entry, "InfoText", PrizeLabels.RemoveRichTagsFromString(RewardsJson.Str(d, "name")));
            RewardsJson.SetText(entry, "DateText", parsed ? PrizeLabels.DaysLeftLabel(expiry, Now(), Texts, LanguageController.CultureInfo) : string.Empty);
            if (RewardsJson.Bool(d, "isClaimed") || expired)
            {
                sink.Add(entry);
                GreyOutPrice(entry, expired);
            }
            else if (PrizeItemData.From(d, expiry) is { } prize)
            {
                Entries[entry] = prize;
                SceneObject e = entry;
                entry.GetComponentInChildren<Button>(true)?.OnClick.AddListener(() => OpenItem(prize, e));
            }
            else
            {
                Log.Error("Wallet: a prize without an id is left out");
                SceneObject.Destroy(entry);
                continue;
            }

            if (Icon(entry) is { } icon && RewardsJson.Str(d, "iconImageUrl") is { Length: > 0 } url)
            {
                icon.PreserveAspect = false;
                if (!icons.TryGetValue(url, out List<Image?>? same))
                {
                    icons[url] = same = new();
                }

                same.Add(icon);
            }
        }

        foreach (SceneObject e in sink)
        {
            e.SetAsLastSibling();
        }

        isOpeningItem = false;
        if (icons.Count == 0)
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            return;
        }

        Backend.LoadImages(icons, (status, image) =>
        {
            if (!isOpeningItem)
            {
                CanvasController.ShowLoadingOverlayStatic(false);
            }

            if (status == 200 && image is { IsAlive: true } && image.Object.Children.Count > 0)
            {
                image.Object.Children[0].SetActive(false);
            }
        });
    }

    /// <summary>The icon of an entry: the first picture below its first child.</summary>
    private static Image? Icon(SceneObject entry) =>
        entry.Children.Count > 0 ? entry.Children[0].GetComponentsInChildren<Image>(true).FirstOrDefault() : null;

    /// <summary>Greys an entry out and stamps it as expired or claimed; an expired stamp wins.</summary>
    public void GreyOutPrice(SceneObject entry, bool expired)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.GetComponentInChildren<Button>(true) is { } button)
        {
            button.Interactable = false;
        }

        if (entry.Children.Count > 3)
        {
            entry.Children[2].SetActive(true);
            entry.Children[3].SetActive(true);
            if (entry.Children[3].GetComponent<Image>() is { } banner)
            {
                banner.Color = expired ? ExpiredBannerColor : RedeemedBannerColor;
            }

            if (entry.Children[3].GetComponentInChildren<Text>(true) is { } stamp)
            {
                stamp.Value = (expired ? Loc_ExpiredStamp : Loc_ClaimedStamp).ToUpper(LanguageController.CultureInfo);
                stamp.Color = expired ? Color.White : Color.Black;
            }
        }
    }

    protected override void Awake()
    {
        instance = this;
        GameProxy.OpenWalletEvent += OpenWallet;
    }

    protected override void Update() => HandleLandscapeFullscreenMode();
}
