/*
 * Fills the catalogue before showing it. Setup clears the old sections and starts SetupCategories,
 * which fetches the categories and starts one card listing per section. A listing makes its
 * buttons, starts a separate cover download per card and then raises categoriesLoaded by one.
 * SetupCategories waits until that counter equals _sections before it moves to the screen, so the
 * buttons are there on arrival while covers may still be loading. A failed request is logged and
 * does not keep the screen from opening. A tap goes through Choose to ScreengramEditor.Setup.
 */
using System.Collections;
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using ScreengramBackend.Models;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The catalogue "ScreengramCreation": one section per category of the service, each a row of template
/// buttons with covers; in developer mode a last section "Dev" with every template, whose tap asks for
/// the QA version. A tap opens the editor in Create mode. Each opening rebuilds the sections. Main thread.
/// </summary>
public class ScreengramCreation : Component
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy; the static Setup reaches the component through it and
    /// only logs an error while it is null.
    /// </summary>
    public static ScreengramCreation? instance;

    public SceneObject? CategorySectionContainer;

    /// <summary>Makes one section: "Text_Title" and "Scroll" holding "CardContainer".</summary>
    public Func<SceneObject, SceneObject>? CategorySectionTemplate;

    /// <summary>Makes one template button: "Animator" holding "Image_Cover".</summary>
    public Func<SceneObject, SceneObject>? CardButtonTemplate;

    /// <summary>
    /// After a request, null means that it failed or could not be read, and SetupCategories then
    /// skips its wait; an empty list is a valid answer.
    /// </summary>
    public List<Screengram_CategoryModel>? categoryList = new();

    /// <summary>
    /// Counts the listings that have ended in this opening, whether or not they brought cards.
    /// </summary>
    public int categoriesLoaded;

    public string Loc_ShowQA = "Show QA version?";

    /// <summary>
    /// Sections made in this opening, "Dev" included: three categories in developer mode give 4,
    /// and the screen opens once categoriesLoaded is 4 as well.
    /// </summary>
    private int _sections;

    public static void Setup()
    {
        if (instance == null)
        {
            Log.Error("ScreengramCreation instance not found!");
            return;
        }

        instance.DestroySections();
        instance.StartRoutine(instance.SetupCategories(), nameof(SetupCategories));
    }

    /// <summary>The screen's back control.</summary>
    public void Back()
    {
        // Stopped before the sections go, so that no listing or cover routine goes on working with
        // destroyed buttons.
        StopAllRoutines();
        ScreengramController.OpenMain(null);
        DestroySections();
    }

    public IEnumerator SetupCategories()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        // Reset before the request, because its callback starts the listings that raise the
        // counters.
        categoriesLoaded = 0;
        _sections = 0;
        categoryList = null;
        yield return ScreengramController.Get("Category", (status, body) =>
        {
            if (status != 200)
            {
                Log.Error("Get Category Error: " + body);
                return;
            }

            try
            {
                categoryList = ScreengramJson.Read<List<Screengram_CategoryModel>>(body) ?? new List<Screengram_CategoryModel>();
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                // A list that is no list opens the screen empty rather than leaving the overlay up.
                Log.Error("Get Category Error: " + ex.Message);
                categoryList = null;
                return;
            }

            // Each section gets a routine of its own, so the card requests run side by side
            // instead of one after another.
            foreach (Screengram_CategoryModel category in categoryList)
            {
                if (NewSection(category.Name ?? string.Empty) is { } row)
                {
                    StartRoutine(SetupCards(category.ID ?? string.Empty, row), nameof(SetupCards));
                }
            }

            if (Util.IsDevModeActive && NewSection("Dev") is { } dev)
            {
                StartRoutine(SetupDevCards(dev), nameof(SetupDevCards));
            }
        });

        if (categoryList != null)
        {
            // Checks once per frame; the listings finish in any order, so only their number is
            // compared.
            while (categoriesLoaded != _sections)
            {
                yield return null;
            }
        }

        CanvasController.GotoStatic("ScreengramCreation");
    }

    public IEnumerator SetupCards(string categoryID, SceneObject container) =>
        ListCards("Card/GetAllInCategory/" + Uri.EscapeDataString(categoryID), "SetupCards Error: ", container);

    public IEnumerator SetupDevCards(SceneObject container) => ListCards("Card", "SetupDevCards Error: ", container);

    public IEnumerator SetupCardCover(string? assetID, SceneObject cardButton)
    {
        ArgumentNullException.ThrowIfNull(cardButton);
        Image? cover = ScreengramController.Child<Image>(cardButton, "Image_Cover");
        // Transparent until a picture arrives, so a card whose cover request fails does not show a
        // blank image.
        if (cover != null)
        {
            cover.Color = cover.Color.WithAlpha(0f);
        }

        // The answer's body is the picture's URL and not the picture itself; LoadImage then
        // fetches it into the cover.
        yield return ScreengramController.Get("Asset/GetAsset?ID=" + Uri.EscapeDataString(assetID ?? string.Empty) + "&assetType=Default", (status, body) =>
        {
            if (status == 200 && body != null)
            {
                if (Backend.LogTraffic)
                {
                    Log.Info("Loading card cover from url " + body);
                }

                Backend.LoadImage(body, cover);
            }
            else
            {
                Log.Error("SetupCardCover: Get AssetID=" + assetID + " error: " + body);
            }
        });
    }

    /// <summary>
    /// Shared by the category rows and the "Dev" row, which differ only in the request and the
    /// error text.
    /// </summary>
    private IEnumerator ListCards(string url, string errorText, SceneObject container)
    {
        yield return ScreengramController.Get(url, (status, body) =>
        {
            if (status != 200)
            {
                Log.Error(errorText + body);
                return;
            }

            List<Screengram_CardModel> cards;
            try
            {
                cards = ScreengramJson.Read<List<Screengram_CardModel>>(body) ?? new List<Screengram_CardModel>();
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                Log.Error(errorText + ex.Message);
                return;
            }

            foreach (Screengram_CardModel card in cards)
            {
                // The section may have been destroyed while the request was running.
                if (CardButtonTemplate == null || !container.IsAlive)
                {
                    break;
                }

                SceneObject button = CardButtonTemplate(container);
                button.Name = "Card_" + card.ID;
                StartRoutine(SetupCardCover(card.CoverAssetID, button), nameof(SetupCardCover));
                if (button.GetComponentInChildren<Button>(true) is { } tap)
                {
                    tap.OnClick.AddListener(() => Choose(card));
                }
            }
        });
        // Placed after the request and not inside its callback, so that the early returns on
        // errors count too; otherwise SetupCategories would wait forever.
        categoriesLoaded++;
    }

    /// <summary>
    /// Outside developer mode the normal version opens at once; in it, the answer to the popup
    /// becomes the QA argument of the editor.
    /// </summary>
    private void Choose(Screengram_CardModel card)
    {
        if (!Util.IsDevModeActive)
        {
            ScreengramEditor.Setup(ScreengramEditor.EditorAction.Create, card, false, null);
            return;
        }

        CanvasController.PopupYesNoStatic(Loc_ShowQA, MessageType.PersonalMessage,
            () => ScreengramEditor.Setup(ScreengramEditor.EditorAction.Create, card, true, null),
            () => ScreengramEditor.Setup(ScreengramEditor.EditorAction.Create, card, false, null),
            TextAnchor.UpperCenter, 52);
    }

    private SceneObject? NewSection(string title)
    {
        if (CategorySectionContainer == null || CategorySectionTemplate == null)
        {
            return null;
        }

        SceneObject section = CategorySectionTemplate(CategorySectionContainer);
        if (ScreengramController.Child<Text>(section, "Text_Title") is { } t)
        {
            t.Value = title;
        }

        _sections++;
        return ScreengramController.FindChild(section, "CardContainer");
    }

    private void DestroySections()
    {
        if (CategorySectionContainer == null)
        {
            return;
        }

        // Walks a copy, since destroying children may change the list; each is deactivated first
        // so that it disappears at once.
        foreach (SceneObject child in CategorySectionContainer.Children.ToArray())
        {
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer component may already have taken the field in its Awake, and that one must stay
        // registered.
        if (instance == this)
        {
            instance = null;
        }
    }
}
