using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.App.Profile;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>
/// The player's profile: the form (fill, validate, save to "user/settings"), the avatar pages and the
/// choice of an avatar and name ("user/avatarandname"), and the photo upload ("user/avatar"). The scene
/// data fields below are set by the screens that show them; every one may be missing. Main thread.
/// </summary>
public partial class Backend
{
    /// <summary>The avatar id of the uploaded photo.</summary>
    public const string UploadedPhotoId = "UploadedPhoto";

    /// <summary>Largest photo file read from the picker.</summary>
    public const long MaxPhotoFileBytes = 16 * 1024 * 1024;

    /// <summary>Game seconds the avatar pages wait for their pictures before the overlay goes.</summary>
    public const float AvatarPagesTimeoutSeconds = 10f;

    /// <summary>The avatar options of the last login answer (list of {"title", "imageUrl"}).</summary>
    public static List<object?>? AvatarOptions;

    /// <summary>The player's last name from the profile form.</summary>
    public static string? lastName;

    /// <summary>File name of the photo being uploaded (the picked file's name without extension + ".jpg").</summary>
    public static string? UploadedAvatarFilename;

    /// <summary>The avatar screen was opened from the profile (submit returns there).</summary>
    public static bool EditingAvatarFromProfile;

    /// <summary>The user reported with errors (name, e-mail, id, reference code); none before a login.</summary>
    public static ErrorReportUser? ReportUser { get; private set; }

    /// <summary>Where photos come from (a file path on the desktop).</summary>
    public static IPhotoPicker PhotoPicker { get; set; } = new TypedPathPhotoPicker();

    /// <summary>Starts push messaging when the profile switches it on.</summary>
    public static Action EnablePush { get; set; } = Notifications.Init;

    public InputField? IF_Email;

    public InputField? IF_Firstname;

    public InputField? IF_Lastname;

    public Toggle? Toggle_Notifications;

    public Image? InvalidIcon_FirstName;

    public Image? InvalidIcon_LastName;

    public SceneObject? PrizesNoValidEmailBanner;

    public Text? Text_SettingsUserName;

    public InputField? IF_RegisterUsername;

    /// <summary>Parent of the avatar pages; its parent carries the slideshow.</summary>
    public SceneObject? AvatarOptionsContainer;

    /// <summary>Makes one avatar page under the container: first child the picture image, second the spinner.</summary>
    public Func<SceneObject, SceneObject>? AvatarOptionTemplate;

    public Image? IMG_SelectAvatarDisplay;

    public RawImage? CropAvatarRawImage;

    private Routine? _pagesRoutine;

    /// <summary>Fills the profile form from the login answer; without "notifications" it fails after the text fields.</summary>
    public void FillSettings(Dictionary<string, object?> d)
    {
        ArgumentNullException.ThrowIfNull(d);

        // Each key on its own: a missing or ill-typed one is logged and leaves the rest (the name above all) applied.
        string first = TextOrEmpty(d, "firstname");
        string last = TextOrEmpty(d, "lastname");
        string email = TextOrEmpty(d, "email");
        IF_Firstname?.SetTextWithoutNotify(first);
        IF_Lastname?.SetTextWithoutNotify(last);
        IF_Email?.SetTextWithoutNotify(email);
        Username = IF_Firstname?.Text ?? first;
        lastName = IF_Lastname?.Text ?? last;
        if (d.TryGetValue("notifications", out object? notifications) && notifications is bool on)
        {
            _notificationsSetting = on;
            if (Toggle_Notifications != null)
            {
                Toggle_Notifications.IsOn = on;
            }
        }
        else
        {
            Log.Warning("Login answer: \"notifications\" missing or not a boolean; the toggle is left as it is");
        }
    }

    private static string TextOrEmpty(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out object? value) || value == null)
        {
            return string.Empty;
        }

        if (value is string text)
        {
            return text;
        }

        Log.Warning("Login answer: \"" + key + "\" is not a text");
        return string.Empty;
    }

    /// <summary>Shows and stores the display name and reports the user with errors.</summary>
    public void SetProfileName(string? profileName)
    {
        string name = profileName ?? string.Empty;
        IF_RegisterUsername?.SetTextWithoutNotify(name);
        IF_Firstname?.SetTextWithoutNotify(name);
        if (Text_SettingsUserName != null)
        {
            Text_SettingsUserName.Value = name;
        }

        Username = profileName;
        ReportUser = new ErrorReportUser(Username, Email, BackendId.ToString(CultureInfo.InvariantCulture), SupportId, Util.GetRegion().ToString());
    }

    /// <summary>Validates and tints the e-mail field (the account value when no form is built); returns whether it is an address.</summary>
    public bool ValidateEmailSetting()
    {
        bool valid = StringHelpers.IsEmailAddress((IF_Email?.Text ?? Email ?? string.Empty).Trim());
        if (valid)
        {
            PrizesNoValidEmailBanner?.SetActive(false);
            if (NavigationBar.ButtonAlerts.TryGetValue(MenuButtonType.Profile, out int alert) && alert > 0)
            {
                NavigationBar.SetButtonAlerts(new Dictionary<MenuButtonType, int> { [MenuButtonType.Profile] = 0 });
            }
            OnLogin.LoginChanged(OnLogin.LoginType.Verified);
        }

        if (IF_Email?.Object.Parent is { } row)
        {
            Color tint = valid ? new Color(1, 1, 1, 1) : new Color(1, 0, 0, 1);
            if (row.GetComponent<Text>() is { } text)
            {
                text.Color = tint;
            }

            if (row.Find("EditButton")?.GetComponent<Image>() is { } edit)
            {
                edit.Color = tint;
            }
        }

        return valid;
    }

    /// <summary>Validates and saves the form (the profile's save button; also after a sign-in with Apple).</summary>
    public void SaveSettings()
    {
        if (!ValidateEmailSetting())
        {
            CanvasController.ErrorStatic(Loc_PleaseEnterValidEmail);
            return;
        }

        Analytics.LogEvent("SaveSettings");
        saveSettings(() => SetProfileName(FieldText(IF_Firstname).Trim()));
    }

    /// <summary>Sends the form to "user/settings".</summary>
    public void saveSettings(Action? onSuccess)
    {
        string email = FieldText(IF_Email).Trim();
        string first = FieldText(IF_Firstname).Trim();
        string last = FieldText(IF_Lastname).Trim();
        bool push = IsNotificationsToggleOn();
        ReportUser = new ErrorReportUser(first + " " + last, email, BackendId.ToString(CultureInfo.InvariantCulture), SupportId, Util.GetRegion().ToString());

        var body = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["email"] = email,
            ["firstname"] = first,
            ["lastname"] = last,
            ["notifications"] = push,
            ["avatarId"] = AvatarIdentifier,
            ["appleId"] = NullIfEmpty(MyPrefs.SignInWithAppleId),
            ["googleId"] = NullIfEmpty(MyPrefs.SignInWithGooglePlayId),
        };
        if (push != Notifications.Initialized)
        {
            Analytics.LogEvent(push ? "PushSettingEnabled" : "PushSettingDisabled");
        }

        try
        {
            if (push)
            {
                EnablePush();
            }
            else
            {
                Notifications.Unregister();
            }
        }
        catch (Exception ex)
        {
            Log.Error(F("Exception while setting push={0}: {1}", push, ex.Message));
        }

        Post("user/settings", SerializeJSON(body), (status, _) =>
        {
            if (status == 409)
            {
                Analytics.LogEvent("ConflictingProfile");
                Log.Warning("Conflicting user account on email " + BackendLogMask.Mask(FieldText(IF_Email)));
                CanvasController.PopupOKStatic(Loc_EmailAlreadyInUsePleaseRecoverAccount, MessageType.UserError, null, TextAnchor.UpperCenter, 52);
            }
            else if (status == 200)
            {
                Analytics.LogEvent("SettingsSaved");
                CanvasController.PopupOKStatic(Loc_SettingsAreSaved, MessageType.GenericSystemInfo, null, TextAnchor.UpperCenter, 52);
                lastName = last;
                onSuccess?.Invoke();
            }
            else
            {
                Log.Warning(F("Error {0} while saving settings!", StatusName(status)));
                CanvasController.PopupOKStatic(Loc_ErrorWhileSavingSettings, MessageType.SystemError, null, TextAnchor.UpperCenter, 52);
            }
        });
    }

    /// <summary>The profile's notifications switch is on (without the switch on screen, the account's setting).</summary>
    public bool IsNotificationsToggleOn() => Toggle_Notifications?.IsOn ?? _notificationsSetting;

    private bool _notificationsSetting;

    /// <summary>Leaving the first-name field while it is marked invalid restores the name.</summary>
    public void OnFirstNameInputFieldEditEnd()
    {
        if (InvalidIcon_FirstName is { Enabled: true })
        {
            IF_Firstname?.SetTextWithoutNotify(Username ?? string.Empty);
        }
    }

    /// <summary>Leaving the last-name field while it is marked invalid restores the name.</summary>
    public void OnLastNameInputFieldEditEnd()
    {
        if (InvalidIcon_LastName is { Enabled: true })
        {
            IF_Lastname?.SetTextWithoutNotify(lastName ?? string.Empty);
        }
    }

    /// <summary>Rebuilds the avatar pages (the uploaded photo first) and shows the current avatar's page.</summary>
    public void SetAvatarOptions(List<object?>? jsonOptions)
    {
        ArgumentNullException.ThrowIfNull(jsonOptions);
        if (AvatarOptionsContainer != null)
        {
            foreach (SceneObject child in AvatarOptionsContainer.Children.ToArray())
            {
                child.SetActive(false);
                SceneObject.DestroyImmediate(child);
            }
        }

        if (_pagesRoutine != null)
        {
            StopRoutine(_pagesRoutine);
        }

        _pagesRoutine = StartRoutine(E_SetAvatarOptions(jsonOptions), "E_SetAvatarOptions");
    }

    /// <summary>Shows the page of the current avatar (one frame later, once the pages are laid out).</summary>
    public void SetAvatarSlideshowIndex() => StartRoutine(E_SetAvatarSlideshowIndex(AvatarIdentifier), "E_SetAvatarSlideshowIndex");

    /// <summary>Chooses the avatar of a page (the slideshow's page change); an index beyond the pages is ignored.</summary>
    public void SetAvatar(int index)
    {
        if (AvatarOptionsContainer == null || index < 0 || index >= AvatarOptionsContainer.ChildCount)
        {
            return;
        }

        SceneObject page = AvatarOptionsContainer.GetChild(index);
        AvatarIdentifier = page.Name;
        Log.Info("Backend Avatar id=" + AvatarIdentifier + " selected.");
        AvatarSprite = page.GetComponentInChildren<Image>(true)?.Sprite;
        if (IMG_SelectAvatarDisplay != null)
        {
            IMG_SelectAvatarDisplay.Sprite = AvatarSprite;
        }
    }

    /// <summary>Chooses an avatar option by its title (push messages); an unknown title changes nothing.</summary>
    public static void SetAvatar(string avatarId)
    {
        Dictionary<string, object?>? option = (AvatarOptions ?? [])
            .OfType<Dictionary<string, object?>>()
            .FirstOrDefault(o => DictionaryHelper.GetValueOrDefault<string>(o, "title") == avatarId);
        string? url = option == null ? null : DictionaryHelper.GetValueOrDefault<string>(option, "imageUrl");
        if (url == null)
        {
            Log.Error("Could not set avatarId=" + avatarId + " -- not found in AvatarOptions");
            return;
        }

        LoadTexture(url, (status, texture) =>
        {
            if (status == 200 && texture != null)
            {
                Log.Info("Setting avatarId=" + avatarId);
                Sprite sprite = WholeSprite(texture);
                GameProxy.ProfileImageSprite = sprite;
                AvatarSprite = sprite;
                AvatarIdentifier = avatarId;
            }
            else
            {
                Log.Error("Failed to load avatar texture: " + StatusName(status));
            }
        });
    }

    /// <summary>Opens the avatar screen from the profile.</summary>
    public void EditAvatarFromProfile()
    {
        EditingAvatarFromProfile = true;
        CanvasController.GotoStatic("SelectAvatar");
    }

    /// <summary>Option title to picture of the pages built.</summary>
    public Dictionary<string, Sprite?> GetKidsLoginAvatarSprites()
    {
        var map = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        if (AvatarOptionsContainer == null)
        {
            return map;
        }

        foreach (SceneObject page in AvatarOptionsContainer.Children)
        {
            if (page.ChildCount > 0 && page.GetChild(0).GetComponent<Image>() is { } img)
            {
                map[page.Name] = img.Sprite;
            }
        }

        return map;
    }

    /// <summary>Sends the chosen avatar and name (the avatar screen's continue button).</summary>
    public void SubmitAvatarAndUsername()
    {
        Username = FieldText(IF_RegisterUsername).Trim();
        GameProxy.ProfileImageSprite = AvatarSprite;
        if (string.IsNullOrEmpty(Username) || string.IsNullOrEmpty(AvatarIdentifier))
        {
            CanvasController.PopupOKStatic(Loc_AvatarAndNameRequired, MessageType.UserError, null, TextAnchor.UpperCenter, 52);
            return;
        }

        Log.Info("SubmitAvatarAndUsername " + AvatarIdentifier + " " + Username);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        var body = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["idAvatars"] = AvatarIdentifier,
            ["username"] = Username,
            ["avatarUrl"] = UploadedAvatarUrl,
        };
        Post("user/avatarandname", SerializeJSON(body), (status, answer) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status == 400)
            {
                CanvasController.PopupOKStatic(Loc_AvatarAndNameRequired, MessageType.UserError, null, TextAnchor.UpperCenter, 52);
            }
            else if (status == 200)
            {
                Log.Info("Avatar and username updated in backend. Response=" + answer);
                if (!string.IsNullOrWhiteSpace(answer))
                {
                    Username = answer;
                }

                SetProfileName(Username);
                if (EditingAvatarFromProfile)
                {
                    EditingAvatarFromProfile = false;
                    CanvasController.GotoStatic("MenuSettings");
                }
                else
                {
                    GotoReadyToPlay();
                }
            }
            else
            {
                Log.Error("Unable to update avatar and username in backend!");
                CanvasController.NetworkErrorStatic();
            }
        });
    }

    /// <summary>The upload button: the disclaimer once, then the photo picker.</summary>
    public void UploadAvatar()
    {
        Analytics.LogEvent("UploadAvatar_Clicked");
        if (string.IsNullOrWhiteSpace(Loc_PopupPhotoDisclaimer) || MyPrefs.AcceptedAvatarPhotoDisclaimer)
        {
            DoUploadAvatar();
            return;
        }

        CanvasController.PopupOKStatic(Loc_PopupPhotoDisclaimer, MessageType.Default, () =>
        {
            MyPrefs.AcceptedAvatarPhotoDisclaimer = true;
            DoUploadAvatar();
        }, TextAnchor.UpperLeft, 40);
    }

    /// <summary>Picks a photo, loads it bounded in size, then crops or uploads it.</summary>
    public void DoUploadAvatar()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        PhotoPicker.PickImage("image/*", path =>
        {
            if (string.IsNullOrEmpty(path))
            {
                Log.Info("UploadAvatar_Canceled");
                CanvasController.ShowLoadingOverlayStatic(false);
                return;
            }

            Analytics.LogEvent("UploadAvatar_Selected");
            Texture? picture = PhotoLoader.Load(path, 2 * Math.Max(1, AvatarTextureSize), out string? error);
            if (picture == null)
            {
                CanvasController.ShowLoadingOverlayStatic(false);
                Log.Error("Could not load the picked picture " + path + ": " + error);
                Analytics.LogEvent("UploadAvatar_NativeGallery_Error");
                return;
            }

            UploadedAvatarFilename = Path.GetFileNameWithoutExtension(path) + ".jpg";
            ShowOnCropImage(picture);
            if (CropAvatarEnabled)
            {
                CanvasController.ShowLoadingOverlayStatic(false);
                CanvasController.GotoStatic("CropAvatar");
            }
            else
            {
                UploadCroppedAvatar(picture);
            }
        });
    }

    /// <summary>Encodes the (cropped) picture as JPEG and uploads it for approval.</summary>
    public void UploadCroppedAvatar(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        EncodeReadableTextureToJPG(texture, bytes =>
        {
            if (bytes == null)
            {
                CanvasController.ShowLoadingOverlayStatic(false);
                CanvasController.ErrorStatic(Loc_InvalidAvatarPhoto);
                return;
            }

            PostFile("user/avatar", UploadedAvatarFilename ?? "avatar.jpg", bytes, (status, body) => OnAvatarUploaded(status, body));
        });
    }

    private void OnAvatarUploaded(int status, string? body)
    {
        if (status == 400)
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            (string evt, string text) = body switch
            {
                "NO_FACE" => ("UploadAvatar_NoFaces", Loc_InvalidAvatarNoFaces),
                "FACE_TOO_SMALL" => ("UploadAvatar_FaceTooSmall", Loc_InvalidAvatarFaceTooSmall),
                _ => ("UploadAvatar_Rejected", Loc_InvalidAvatarPhoto),
            };
            Analytics.LogEvent(evt);
            CanvasController.ErrorStatic(text);
            return;
        }

        string? url = body?.Trim();
        if (status != 200 || !IsWebAddress(url))
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            CanvasController.NetworkErrorStatic();
            return;
        }

        Analytics.LogEvent("UploadAvatar_Approved");
        AvatarIdentifier = UploadedPhotoId;
        UploadedAvatarUrl = url;
        Log.Info("Approved avatar " + url);
        LoadTexture(url!, (s, texture) =>
        {
            CanvasController.GotoStatic("SelectAvatar");
            if (s == 200 && texture != null)
            {
                Sprite sprite = WholeSprite(texture);
                GameProxy.ProfileImageSprite = sprite;
                AvatarSprite = sprite;
            }

            SetAvatarOptions(AvatarOptions ?? []);
        });
    }

    private IEnumerator E_SetAvatarOptions(List<object?> jsonOptions)
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        AvatarOptions = jsonOptions;
        int waiting = 0;
        if (AvatarOptionsContainer != null && AvatarOptionTemplate != null)
        {
            if (!string.IsNullOrEmpty(UploadedAvatarUrl))
            {
                waiting++;
                AddAvatarPage(UploadedPhotoId, UploadedAvatarUrl, () => waiting--);
            }

            foreach (Dictionary<string, object?> option in jsonOptions.OfType<Dictionary<string, object?>>())
            {
                string? title = DictionaryHelper.GetValueOrDefault<string>(option, "title");
                string? url = DictionaryHelper.GetValueOrDefault<string>(option, "imageUrl");
                if (string.IsNullOrEmpty(title))
                {
                    continue;
                }

                waiting++;
                AddAvatarPage(title, url, () => waiting--);
            }

            LayoutRebuilder.MarkAllDirty();
        }

        float deadline = Time.Now + AvatarPagesTimeoutSeconds;
        while (waiting > 0 && Time.Now < deadline)
        {
            yield return null;
        }

        CanvasController.ShowLoadingOverlayStatic(false);
        _pagesRoutine = null;
        SetAvatarSlideshowIndex();
    }

    private void AddAvatarPage(string name, string? url, Action answered)
    {
        SceneObject page = AvatarOptionTemplate!(AvatarOptionsContainer!);
        page.Name = name;
        page.Transform.LocalScale = Vector3.One;
        Image? picture = page.ChildCount > 0 ? page.GetChild(0).GetComponent<Image>() : null;
        SceneObject? spinner = page.ChildCount > 1 ? page.GetChild(1) : null;
        if (string.IsNullOrEmpty(url))
        {
            spinner?.SetActive(false);
            answered();
            return;
        }

        bool done = false;
        LoadImage(url, picture, (_, _) =>
        {
            // One answer per page, whether the picture came or not.
            if (!done)
            {
                done = true;
                spinner?.SetActive(false);
                answered();
            }
        });
    }

    private IEnumerator E_SetAvatarSlideshowIndex(string? identifier)
    {
        yield return null;
        if (AvatarOptionsContainer?.Parent?.GetComponent<Tivora.MobileComponents.Slideshow>() is not { } slideshow)
        {
            yield break;
        }

        int index = slideshow.GetIndex();
        for (int i = 0; i < AvatarOptionsContainer.ChildCount; i++)
        {
            if (AvatarOptionsContainer.GetChild(i).Name == identifier)
            {
                index = i;
                break;
            }
        }

        Log.Info(F("Avatar slideshow index: {0}", index));
        slideshow.SetIndex(index);
    }

    private void ShowOnCropImage(Texture picture)
    {
        if (CropAvatarRawImage == null)
        {
            return;
        }

        CropAvatarRawImage.Texture = picture;
        RectTransform rt = CropAvatarRawImage.RectTransform;
        rt.SizeDelta = new Vector2(picture.Width, picture.Height);
        if (rt.Parent is RectTransform parent)
        {
            Vector2 size = parent.Rect.Size;
            float scale = picture.Width < picture.Height ? size.X / picture.Width : size.Y / picture.Height;
            rt.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private static Sprite WholeSprite(Texture texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    private static string FieldText(InputField? field) => field?.Text ?? string.Empty;

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
