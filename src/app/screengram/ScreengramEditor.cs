/*
 * Opens one greeting card at a time and keeps its scene, camera, render texture and input rows in
 * step. Setup closes the previous card and starts OpenEditor, which fetches the bundle record,
 * downloads the bundle, loads the scene, binds the camera to the texture and then shows either the
 * viewer or the editor with its rows. Accepted texts and uploaded photos are written both to
 * userCard and to the loaded scene, so the preview follows the data. _saveCard renders that scene
 * a last time and hands the JPEG to ScreengramController. OnEditorClosed undoes an opening, but
 * leaves userCard and the static bundle in place until they are replaced.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.WordFilter;
using Marquee.App.Profile;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Bundles;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using ScreengramBackend.Models;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The card editor ("ScreengramEditor") and viewer ("ScreengramViewer"): downloads the template's card
/// scene bundle, loads its scene on top, renders the scene's camera off screen into a 1920 x 1080
/// picture shown as a live preview, and builds a row per input (receiver, sender, photos, texts). Save
/// stores the card with its rendered cover on the device; Book saves and opens the show booking. One
/// card is open at a time. Main thread; JPEG encodings run on workers.
/// </summary>
public class ScreengramEditor : Component, ILocTextTag
{
    public const int PreviewWidth = 1920;
    public const int PreviewHeight = 1080;

    /// <summary>Longest side of a picked photo as loaded.</summary>
    public const int MaxPhotoSide = 1024;

    public static ScreengramEditor? instance;

    /// <summary>The desktop's photo picker: the path typed into the photo row (a test may put its own).</summary>
    public static IPhotoPicker PhotoPicker { get; set; } = new TypedPathPhotoPicker();

    /// <summary>Downloads card bundles; none: a version-keyed cache in the data folder of the moment.</summary>
    public static LiveGameBundleLoader? BundleLoader { get; set; }

    public RawImage? EditorCardView;
    public RawImage? ViewerCardView;
    public SceneObject? EditorInputContainer;
    public ScrollRect? EditorScroll;

    /// <summary>Makes a text row: "Text_Label" and an input field with its word filter.</summary>
    public Func<SceneObject, SceneObject>? EditorInputField;

    /// <summary>Makes a photo row: "Text_Label", "Image_Photo", a path field and a button.</summary>
    public Func<SceneObject, SceneObject>? EditorInputImage;

    public Func<SceneObject, SceneObject>? EditorSpace;
    public Button? SaveButton;
    public Button? BookButton;
    public Text? ViewerTitle;
    public Text? ViewerShowInfo;
    public SceneObject? ViewerWarningDontBeLate;

    public Screengram_CardModel? targetCard;
    /// <summary>
    /// The card being edited or viewed. OnEditorClosed does not clear it; OpenEditor replaces it,
    /// with null at first in Create mode until the scene has loaded.
    /// </summary>
    public Screengram_UserCardModel? userCard;
    public Camera? pelloCamera;
    public RenderTexture? screengramRenderTexture;
    public EditorAction editorAction;

    public string Loc_LabelForReceiverName = "To";
    public string Loc_LabelForSenderName = "From";
    public string Loc_PhotoRejectedMessage = "The selected photo was not accepted. Please try another.";
    public string Loc_PopupPhotoDisclaimer = "Don't upload anything you wouldn't want your mother to see!";

    /// <summary>
    /// Static, so it outlives the open card: closing a card keeps the bundle, and the next opening
    /// or OnDestroy unloads it.
    /// </summary>
    private static AssetBundle? loadedBundle;
    private Screengram? _scene;
    /// <summary>
    /// True from Setup until OpenEditor ends or fails. OnScreenClosed checks it, so that a screen
    /// closing during the change does not tear down the card being loaded.
    /// </summary>
    private bool _opening;

    public enum EditorAction
    {
        Create = 0,
        Edit = 1,
        View = 2,
    }

    /// <summary>The card scene component of the open card, once loaded.</summary>
    public Screengram? CardScene => _scene;

    public static void Setup(EditorAction editorAction, Screengram_CardModel card, bool QA, Screengram_UserCardModel? userCard)
    {
        ArgumentNullException.ThrowIfNull(card);
        Log.Info("ScreengramEditor.Setup " + card.Name + " (" + card.ID + ")");
        if (instance == null)
        {
            Log.Error("ScreengramEditor instance not found!");
            return;
        }

        instance.editorAction = editorAction;
        // Must come before _opening is set, because it resets that flag, and before the routine
        // starts, because it stops all routines.
        instance.OnEditorClosed();
        instance._opening = true;
        instance.StartRoutine(instance.OpenEditor(card, QA, userCard), nameof(OpenEditor));
    }

    /// <summary>Closes the open card; also bound to the closing of the editor and viewer screens.</summary>
    public void OnEditorClosed()
    {
        // Ends an opening or an upload still under way, so that neither goes on to touch the
        // objects released below.
        StopAllRoutines();
        _opening = false;
        // Camera and views let go of the texture before it is disposed. The camera belongs to the
        // card's scene and may already be gone, hence the IsAlive test.
        if (pelloCamera is { IsAlive: true })
        {
            pelloCamera.TargetTexture = null;
        }

        if (EditorCardView != null)
        {
            EditorCardView.RenderTexture = null;
        }

        if (ViewerCardView != null)
        {
            ViewerCardView.RenderTexture = null;
        }

        screengramRenderTexture?.Dispose();
        screengramRenderTexture = null;
        // The scene is looked up by the card's name, so the scene in a bundle has to carry the
        // name of its card. This needs targetCard, which is therefore cleared only afterwards.
        if (targetCard?.Name is { } name && SceneManager.GetSceneByName(name) is { IsLoaded: true } scene)
        {
            SceneManager.UnloadScene(scene);
        }

        _scene = null;
        pelloCamera = null;
        targetCard = null;
        if (EditorInputContainer != null)
        {
            // Walks a copy, since destroying rows may change the list. The rows' handlers hold the
            // old card, so they must not remain for the next one.
            foreach (SceneObject row in EditorInputContainer.Children.ToArray())
            {
                row.SetActive(false);
                SceneObject.Destroy(row);
            }
        }
    }

    /// <summary>The screens' closing: closes the card unless another one is being opened.</summary>
    public void OnScreenClosed()
    {
        if (!_opening)
        {
            OnEditorClosed();
        }
    }

    public void Back()
    {
        OnEditorClosed();
        ScreengramController.OpenMain(null);
    }

    public void SaveCard()
    {
        // A viewed card has nothing to store, so saving it only leads back.
        if (editorAction == EditorAction.View)
        {
            Back();
            return;
        }

        Log.Info("Save Screengram");
        _saveCard(Back);
    }

    public void BookCard()
    {
        Log.Info("Book Screengram");
        // Taken now because the callback runs later, after rendering, encoding and storing, when
        // the field may hold something else.
        Screengram_UserCardModel? card = userCard;
        _saveCard(() =>
        {
            OnEditorClosed();
            if (card != null)
            {
                ScreengramReservation.Setup(card);
            }
        });
    }

    /// <summary>Renders the card once more, encodes it and stores it with the card; <paramref name="done"/> runs in every case.</summary>
    public void _saveCard(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Both buttons go off first, so that a second tap cannot start another save while this one
        // is encoding.
        if (SaveButton != null)
        {
            SaveButton.Interactable = false;
        }

        if (BookButton != null)
        {
            BookButton.Interactable = false;
        }

        // Without a card, texture or camera there is nothing to render, for example when loading
        // failed; the caller still moves on through done.
        if (userCard == null || screengramRenderTexture == null || pelloCamera == null)
        {
            done();
            return;
        }

        Screengram_UserCardModel card = userCard;
        // Rendered explicitly so that the picture holds the latest accepted text and photo and not
        // the previous frame. The callback then stores it, and done may close the card only after
        // the encoder has delivered its bytes.
        pelloCamera.Render();
        Backend.EncodeRenderTextureToJPG(screengramRenderTexture, bytes =>
        {
            if (bytes == null || bytes.Length == 0)
            {
                Log.Error("Exception while saving screengram: the card picture could not be encoded");
                done();
                return;
            }

            ScreengramController.SaveCard(card, bytes, done);
        });
    }

    /// <summary>
    /// Runs in steps that each need the one before: record, bundle, scene, texture, inputs, screen.
    /// Create makes its own user card, while Edit and View need one in existing. Every failure
    /// hides the overlay through Finish and ends the routine.
    /// </summary>
    public IEnumerator OpenEditor(Screengram_CardModel card, bool QA, Screengram_UserCardModel? existing)
    {
        targetCard = card;
        userCard = existing;
        ScreengramController? texts = ScreengramController.instance;
        if (editorAction == EditorAction.View && existing != null && texts != null)
        {
            if (ViewerTitle != null)
            {
                ViewerTitle.Value = texts.StatusText(existing.Status);
            }

            ViewerWarningDontBeLate?.SetActive(existing.Status is UserCardStatus.Pending or UserCardStatus.Approved);
        }

        // Hidden until the new texture is bound further down, so that no empty view shows while
        // loading.
        EditorCardView?.Object.SetActive(false);
        ViewerCardView?.Object.SetActive(false);
        // Save and Book exist only for editing, and stay disabled until the input rows have been
        // built.
        foreach (Button? b in new[] { SaveButton, BookButton })
        {
            if (b != null)
            {
                b.Object.SetActive(editorAction != EditorAction.View);
                b.Interactable = false;
            }
        }

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);

        string bundleId = (QA ? card.QABundleID : card.BundleID) ?? string.Empty;
        bool verbose = Backend.LogTraffic || Util.IsDevModeActive;
        if (verbose)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Card AssetBundle ID (QA={0}): {1}", QA, bundleId));
        }

        // Stays null on a failed status, on unreadable JSON and on an empty result, so the single
        // check after the request covers all three.
        Screengram_CardAssetBundleModel? record = null;
        yield return ScreengramController.Get("CardAssetBundle/" + Uri.EscapeDataString(bundleId), (status, body) =>
        {
            if (status != 200)
            {
                return;
            }

            try
            {
                record = ScreengramJson.Read<Screengram_CardAssetBundleModel>(body);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                Log.Error("Exception while deserializing CardAssetBundleModel: " + ex);
            }
        });
        if (record == null)
        {
            Finish();
            CanvasController.NetworkErrorStatic();
            yield break;
        }

        // The record holds one URL per platform under these exact keys. A missing map, a missing
        // key and a URL that is not absolute are all handled as an unsupported platform.
        string platform = Backend.IsAndroid ? "Android" : "IOS";
        if (record.URLs == null || !record.URLs.TryGetValue(platform, out string? url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? address))
        {
            Log.Error("RuntimePlatform " + platform + " not supported");
            Finish();
            CanvasController.NetworkErrorStatic(() => ScreengramController.OpenMain(null));
            yield break;
        }

        // The previous bundle goes before the next is loaded. Its card scene was already closed by
        // OnEditorClosed in Setup.
        loadedBundle?.Unload(true);
        loadedBundle = null;
        if (verbose)
        {
            Log.Info("Platform=" + platform + " AssetBundle URL=" + address);
        }

        // The version keys the cache, so a raised version leads to a new download. Math.Max guards
        // the cast: -1 becomes 0 instead of wrapping round to 4294967295.
        LiveGameBundleLoader.Download download = (BundleLoader ?? new LiveGameBundleLoader { CacheFolder = Path.Combine(DataFolders.Persistent, "screengram-bundles") }).Start(address, (uint)Math.Max(0, record.Version), TimeSpan.FromSeconds(60));
        while (!download.IsDone)
        {
            yield return null;
        }

        // Starts empty, so that a failed download or an unreadable bundle leads to the same length
        // check below.
        string[] scenes = Array.Empty<string>();
        if (download.Bytes != null)
        {
            try
            {
                loadedBundle = AssetBundle.LoadFromBytes(download.Bytes);
                scenes = loadedBundle.GetAllScenePaths();
            }
            catch (BundleException ex)
            {
                Log.Error("Failed to download Screengram AssetBundle from " + address + " with " + ex.Message);
            }
        }
        else
        {
            Log.Error("Failed to download Screengram AssetBundle from " + address + " with " + download.StatusCode.ToString(CultureInfo.InvariantCulture));
        }

        // Both tests are needed: reading the bytes may fail and leave no bundle, or a readable
        // bundle may contain no scene.
        if (loadedBundle == null || scenes.Length == 0)
        {
            Finish();
            CanvasController.NetworkErrorStatic(() => ScreengramController.OpenMain(null));
            yield break;
        }

        if (verbose)
        {
            Log.Info("Loading Screengram scene: " + scenes[0]);
        }

        // If loading throws, op stays null, the wait loop is skipped, and the missing scene is
        // reported by the check after it.
        SceneOperation? op = null;
        try
        {
            op = loadedBundle.LoadSceneAsync(scenes[0], LoadSceneMode.Additive);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or Marquee.Platform.SceneData.SceneDataException or BundleException)
        {
            Log.Error("Loading Screengram scene failed: " + ex.Message);
        }

        while (op is { IsDone: false })
        {
            yield return null;
        }

        // The component is searched in all children, inactive ones included, while the camera is
        // found by its object name. Both are needed: the component takes texts and photos, the
        // camera gives the picture.
        Scene? loaded = op?.Scene;
        _scene = loaded?.RootObjects.SelectMany(r => r.GetComponentsInChildren<Screengram>(true)).FirstOrDefault();
        pelloCamera = loaded?.RootObjects.Select(r => ScreengramController.FindChild(r, "Camera_Screengram")).FirstOrDefault(o => o != null)?.GetComponent<Camera>();
        if (_scene == null || pelloCamera == null)
        {
            Log.Error("FATAL ERROR Screengram scene not valid-- either Screengram component not loaded, or Camera_Screengram not found (or no Camera Component attached). Going back.");
            // The scene may have loaded although it is unusable, so OnEditorClosed has to unload
            // it before the main screen returns.
            Finish();
            OnEditorClosed();
            ScreengramController.OpenMain(null);
            yield break;
        }

        // One texture serves as the camera's target, as the preview in both views and as the
        // source of the saved cover. OnEditorClosed disposes it.
        screengramRenderTexture = new RenderTexture(PreviewWidth, PreviewHeight) { Name = "Screengram" };
        pelloCamera.TargetTexture = screengramRenderTexture;
        pelloCamera.Enabled = true;
        foreach (RawImage? view in new[] { EditorCardView, ViewerCardView })
        {
            if (view != null)
            {
                view.RenderTexture = screengramRenderTexture;
                view.Texture = null;
                view.Object.SetActive(true);
            }
        }

        // The dictionaries are copies, so that typing and uploads change this user card and not
        // the template's defaults, which a later card starts from.
        if (editorAction == EditorAction.Create)
        {
            userCard = new Screengram_UserCardModel
            {
                Status = UserCardStatus.Pending,
                UserID = Backend.BackendId.ToString(CultureInfo.InvariantCulture),
                CardID = card.ID,
                CoverAssetID = string.Empty,
                Receiver = string.Empty,
                Sender = Backend.Username,
                InputTexts = new Dictionary<string, string>(card.InputTexts ?? new Dictionary<string, string>()),
                InputImages = new Dictionary<string, string>(card.InputImages ?? new Dictionary<string, string>()),
            };
        }

        // In Edit mode this is the very object passed to Setup, so accepted changes are in it
        // before it is saved. Missing dictionaries are filled in because the rows and the scene
        // read them.
        Screengram_UserCardModel uc = userCard!;
        uc.InputTexts ??= new Dictionary<string, string>();
        uc.InputImages ??= new Dictionary<string, string>();
        if (_scene.AvatarImage != null && Backend.AvatarSprite != null)
        {
            _scene.AvatarImage.Sprite = Backend.AvatarSprite;
        }

        // Comes after the dictionaries are complete, so the first preview already shows the card's
        // own texts and photos.
        _scene.SetupInputTexts(uc.InputTexts);
        _scene.SetupInputImages(uc.InputImages);

        if (editorAction == EditorAction.View)
        {
            // The show's details are an extra: a failed request still opens the viewer without
            // them, whereas an answer that cannot be read shows an error that leads back to the
            // main screen.
            yield return ScreengramController.Get("Store/OrderStatus/" + Uri.EscapeDataString(uc.ID ?? string.Empty), (status, body) =>
            {
                if (status != 200)
                {
                    // The card is still shown; only its show is missing.
                    Log.Warning("Store/OrderStatus Error: " + body);
                    CanvasController.GotoStatic("ScreengramViewer");
                    return;
                }

                try
                {
                    Screengram_OrderStatus? order = ScreengramJson.Read<Screengram_OrderStatus>(body);
                    if (ViewerShowInfo != null && order != null)
                    {
                        ViewerShowInfo.Value = ScreengramController.ShowTimeText(order.showtime_local) + "\n" + order.cinema_name + "\n" + order.cinema_screen;
                    }

                    CanvasController.GotoStatic("ScreengramViewer");
                }
                catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
                {
                    CanvasController.ErrorStatic(ex.Message, () => ScreengramController.OpenMain(null));
                }
            });
            _opening = false;
            yield break;
        }

        // The buttons are enabled only after the rows exist, since filling them is not an edit
        // that needs checking.
        BuildRows(card, uc);
        SetButtons(true);
        _opening = false;
        CanvasController.GotoStatic("ScreengramEditor");
        // The screen is only being opened here, so the scroll position is set once the scroll
        // object is active.
        if (EditorScroll != null)
        {
            ScrollRect scroll = EditorScroll;
            Backend.DoWhenActive(scroll.Object, () => scroll.VerticalNormalizedPosition = 1f);
        }
    }

    /// <summary>
    /// Ends a failed opening. The successful paths clear _opening themselves.
    /// </summary>
    private void Finish()
    {
        _opening = false;
        CanvasController.ShowLoadingOverlayStatic(false);
    }

    private void SetButtons(bool interactable)
    {
        if (SaveButton != null)
        {
            SaveButton.Interactable = interactable;
        }

        if (BookButton != null)
        {
            BookButton.Interactable = interactable;
        }
    }

    /// <summary>
    /// Builds receiver and sender first, then photos, then texts. Without the container or one of
    /// the two row templates no rows are made, and the editor opens without them.
    /// </summary>
    private void BuildRows(Screengram_CardModel card, Screengram_UserCardModel uc)
    {
        if (EditorInputContainer == null || EditorInputField == null || EditorInputImage == null)
        {
            return;
        }

        TextRow("Row_Receiver", Loc_LabelForReceiverName, uc.Receiver ?? string.Empty, t => uc.Receiver = t);
        TextRow("Row_Sender", Loc_LabelForSenderName, uc.Sender ?? string.Empty, t => uc.Sender = t);
        foreach (KeyValuePair<string, string> image in uc.InputImages!.ToArray())
        {
            string key = image.Key;
            SceneObject row = EditorInputImage(EditorInputContainer);
            row.Name = "Row_Photo_" + key;
            Label(row, card, key);
            Image? photo = ScreengramController.Child<Image>(row, "Image_Photo");
            // A template input without a photo has a blank value, and then the row keeps its own
            // picture.
            if (!string.IsNullOrWhiteSpace(image.Value))
            {
                ScreengramController.LoadPhoto(image.Value, photo);
            }

            InputField? path = row.GetComponentInChildren<InputField>(true);
            if (path != null)
            {
                // In a photo row the field holds a path, and changing it disables the buttons just
                // as in a text row.
                AddSaveAndBookListeners(path);
            }

            if (row.GetComponentInChildren<Button>(true) is { } pick)
            {
                pick.OnClick.AddListener(() => DoUploadPhoto(key, row));
            }
        }

        if (Backend.LogTraffic)
        {
            Log.Info("Card text keys: " + string.Join(",", uc.InputTexts!.Keys));
        }

        foreach (KeyValuePair<string, string> text in uc.InputTexts!.ToArray())
        {
            string key = text.Key;
            // The label is passed as null because Label sets it from the card's localized keys.
            // Accepted text goes to the card for saving and to the scene for the preview.
            SceneObject row = TextRow("Row_Text_" + key, null, text.Value, t =>
            {
                uc.InputTexts![key] = t;
                _scene?.UpdateText(key, t);
            });
            Label(row, card, key);
        }

        if (EditorSpace != null)
        {
            EditorSpace(EditorInputContainer);
        }
    }

    /// <summary>
    /// Makes one text row and returns it for further labelling. onAccepted gets the text only when
    /// the word filter accepts it, so rejected or unchecked text never reaches the card through
    /// this row.
    /// </summary>
    private SceneObject TextRow(string name, string? label, string text, Action<string> onAccepted)
    {
        SceneObject row = EditorInputField!(EditorInputContainer!);
        row.Name = name;
        if (label != null && ScreengramController.Child<Text>(row, "Text_Label") is { } l)
        {
            l.Value = label;
        }

        InputField? field = row.GetComponentInChildren<InputField>(true);
        if (field != null)
        {
            // Filled without notifying and before the listeners are added, so that the starting
            // text does not disable Save and Book.
            field.SetTextWithoutNotify(text);
            AddSaveAndBookListeners(field);
            if (field.GetComponent<InputWordFilter>() is { } filter)
            {
                filter.OnAccept.AddListener(() => onAccepted(field.Text));
            }
        }

        return row;
    }

    /// <summary>
    /// Falls back to the raw key: a card with no entry for "Photo1" shows "Photo1" as the label and
    /// logs the gap.
    /// </summary>
    private static void Label(SceneObject row, Screengram_CardModel card, string key)
    {
        string text = key;
        if (card.LocalizedKeys != null && card.LocalizedKeys.TryGetValue(key, out string? localized))
        {
            text = localized;
        }
        else
        {
            Log.Error("Missing localization for Card key: " + key);
        }

        if (ScreengramController.Child<Text>(row, "Text_Label") is { } l)
        {
            l.Value = text;
        }
    }

    /// <summary>Any change of the text disables Save and Book until its word filter accepts the text.</summary>
    public void AddSaveAndBookListeners(InputField inputField)
    {
        ArgumentNullException.ThrowIfNull(inputField);
        InputWordFilter? filter = inputField.GetComponent<InputWordFilter>();
        inputField.OnValueChanged.AddListener(_ =>
        {
            // Disabled before the filter is told of the change, so that an acceptance raised at
            // once inside OnChange is not undone.
            SetButtons(false);
            filter?.OnChange();
        });
        filter?.OnAccept.AddListener(() => SetButtons(true));
    }

    /// <summary>The photo flow of one input: the disclaimer once, the picker, load, crop, encode, upload.</summary>
    public void DoUploadPhoto(string key, SceneObject row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Log.Info("Edit Screengram photo " + key);
        // A blank disclaimer text counts as none needed. The preference is stored only when the
        // popup is confirmed, so until then the next attempt asks again.
        if (string.IsNullOrWhiteSpace(Loc_PopupPhotoDisclaimer) || MyPrefs.AcceptedScreengramPhotoDisclaimer)
        {
            PickPhoto(key, row);
            return;
        }

        Log.Info("Present Screengram photo disclaimer popup");
        CanvasController.PopupOKStatic(Loc_PopupPhotoDisclaimer, MessageType.Default, () =>
        {
            Log.Info("Screengram photo disclaimer accepted");
            MyPrefs.AcceptedScreengramPhotoDisclaimer = true;
            PickPhoto(key, row);
        }, TextAnchor.UpperLeft, 40);
    }

    private void PickPhoto(string key, SceneObject row)
    {
        // The typed-path picker reads from a field, so it is pointed at the one in the tapped row.
        // Other pickers need no preparation.
        if (PhotoPicker is TypedPathPhotoPicker typed)
        {
            typed.PathField = row.IsAlive ? row.GetComponentInChildren<InputField>(true) : null;
        }

        PhotoPicker.PickImage("image/*", path =>
        {
            // No path means that nothing was picked, and the card may have been closed while the
            // picker was open.
            if (string.IsNullOrWhiteSpace(path) || _scene == null)
            {
                return;
            }

            Texture? picture = PhotoLoader.Load(path, MaxPhotoSide, out string? error);
            if (picture == null)
            {
                Log.Error("Could not load the picked Screengram photo " + path + ": " + error);
                Analytics.LogEvent("screengram_gallery_error");
                return;
            }

            _scene.GetImageDimensions(key, out int w, out int h);
            Texture crop = picture;
            // Cropped only when the scene reports a size for this input; with 0 for either side
            // the whole picture is used.
            if (w > 0 && h > 0)
            {
                Util.CropTextureToImage(picture, w, h, out crop);
                // Cropping may hand back the same texture. Disposing it then would destroy the
                // crop that is still needed for encoding and for the sprite.
                if (!ReferenceEquals(crop, picture))
                {
                    picture.Dispose();
                }
            }

            Backend.EncodeReadableTextureToJPG(crop, bytes =>
            {
                if (bytes == null)
                {
                    CanvasController.ErrorStatic(Loc_PhotoRejectedMessage);
                    return;
                }

                // Off while the upload runs, so that the card cannot be stored with the photo's
                // previous asset id.
                SetButtons(false);
                StartRoutine(UploadImage(bytes, path, assetID => OnPhotoUploaded(key, row, crop, assetID)), nameof(UploadImage));
            });
        });
    }

    /// <summary>
    /// Takes the upload's three outcomes: null for a failed request, "REJECT" for a refused
    /// picture, otherwise the new asset id. The first two leave the card and the preview as they
    /// were.
    /// </summary>
    private void OnPhotoUploaded(string key, SceneObject row, Texture crop, string? assetID)
    {
        if (assetID == null)
        {
            CanvasController.NetworkErrorStatic();
            return;
        }

        if (assetID == "REJECT")
        {
            CanvasController.ErrorStatic(Loc_PhotoRejectedMessage);
            return;
        }

        SetButtons(true);
        // The card keeps the id and not the picture; the sprite below is only for display, so the
        // photo need not be downloaded again.
        if (userCard?.InputImages != null)
        {
            userCard.InputImages[key] = assetID;
        }

        // Covers the whole crop with its pivot in the middle, and is shared by the card's scene
        // and the row's thumbnail.
        var sprite = new Sprite(crop, new Rect(0f, 0f, crop.Width, crop.Height), new Vector2(0.5f, 0.5f));
        _scene?.UpdateImage(key, sprite);
        if (row.IsAlive && ScreengramController.Child<Image>(row, "Image_Photo") is { } photo)
        {
            photo.Sprite = sprite;
            photo.PreserveAspect = true;
            // The thumbnail may have been transparent while it had no photo.
            photo.Color = photo.Color.WithAlpha(1f);
        }
    }

    /// <summary>Uploads a photo's JPEG; answers its asset id, "REJECT" for a refused picture, or none.</summary>
    public IEnumerator UploadImage(byte[] bytes, string path, UserAssetCallback onComplete)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        // The file is named after the MD5 of its bytes, so the same picture gets the same name
        // each time. The overlay is hidden before the callback, which may open an error popup.
        yield return UploadUserAsset(bytes, Util.ComputeMD5Hash(bytes).ToLowerInvariant() + ".jpg", "image/jpeg", assetID =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            onComplete(assetID);
        });
    }

    /// <summary>
    /// Posts the file with its form fields and turns the HTTP status into one answer: 200 passes on
    /// the body as asset id, 406 gives "REJECT", and anything else, such as 500, gives null.
    /// </summary>
    public IEnumerator UploadUserAsset(byte[] bytes, string filename, string mimeType, UserAssetCallback onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var form = new List<KeyValuePair<string, string>> { new("assetType", "Temporary"), new("folder", "Image") };
        yield return ScreengramController.Post("Asset/Upload", form, new MultipartFile("file", filename, bytes, mimeType), (status, body) =>
        {
            if (status == 200)
            {
                onComplete(body);
                return;
            }

            Log.Error("ScreengramEditor: Error while uploading user asset: " + body);
            onComplete(status == 406 ? "REJECT" : null);
        });
    }

    public delegate void UserAssetCallback(string? assetID);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Leaves the field alone if a newer editor has already registered itself.
        if (instance == this)
        {
            instance = null;
        }

        // The card is closed first, so its scene is unloaded before the bundle it came from.
        OnEditorClosed();
        loadedBundle?.Unload(true);
        loadedBundle = null;
    }
}
