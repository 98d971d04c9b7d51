using Marquee.App.BackendClient;
using Marquee.App.Profile;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell.Screens;

/// <summary>
/// "SelectAvatar": the avatar pages in a slideshow (drag, wheel or arrows; each page change chooses that
/// avatar), the player name and the
/// button that submits both, and the photo upload (on the desktop the photo is a typed file path).
/// The backend object gets the screen's parts when it exists (at once, or when the scene wakes).
/// </summary>
public static class SelectAvatarScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject screen = LoginScreens.Screen(parent, "SelectAvatar");
        ScreenKit.Label(screen, "Text_SelectAvatarTitle", "Vælg din avatar", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 200f, bold: true);

        Slideshow slideshow = SlideshowKit.Create(screen, "AvatarSlideshow", PageSize, PageSize, out RectTransform container);
        ScreenKit.PlaceTop((RectTransform)slideshow.Transform, 0f, 600f, PageSize, PageSize);
        container.Object.Name = "AvatarOptionsContainer";

        var parts = new AvatarScreenParts { Container = container.Object, Slideshow = slideshow };
        slideshow.m_SnapToPrevButton = ScreenKit.Button(screen, "Button_AvatarPrev", "‹", slideshow.SnapToPrevious, -400f, 600f, 140f, 140f, UiTheme.SurfaceRaised).Object;
        slideshow.m_SnapToNextButton = ScreenKit.Button(screen, "Button_AvatarNext", "›", slideshow.SnapToNext, 400f, 600f, 140f, 140f, UiTheme.SurfaceRaised).Object;
        slideshow.m_IndexTextField = ScreenKit.Label(screen, "Text_AvatarPage", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 900f, 300f, 60f);

        parts.NameField = LoginScreens.Field(screen, "IF_RegisterUsername", "Dit navn", ContentType.Name, 1000f);
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_AvatarContinue", "Fortsæt", () => Backend.instance?.SubmitAvatarAndUsername(), 0f, 1170f, 600f), "Continue");

        parts.UploadButton = ScreenKit.Localize(ScreenKit.Button(screen, "Button_UploadAvatar", "Brug dit eget foto", () => Backend.instance?.UploadAvatar(), 0f, 1360f, 600f, color: UiTheme.SurfaceRaised), "UploadAvatar").Object;
        parts.PhotoPathField = LoginScreens.Field(screen, "IF_PhotoPath", "Sti til et billede", ContentType.Standard, 1500f);

        parent.AddComponent<AvatarScreenBinder>().Parts = parts;
        if (Backend.instance is { } b)
        {
            parts.BindTo(b);
        }

        return screen;
    }

    /// <summary>The avatar slideshow's view and page size.</summary>
    public const float PageSize = 560f;

    /// <summary>One avatar page: first child the picture, second the loading spinner.</summary>
    public static SceneObject CreatePage(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        RectTransform page = UiFactory.CreateRect("AvatarOption", container, PageSize, PageSize);
        SlideshowKit.SizePage(page.Object, PageSize);
        Image picture = UiFactory.CreateFill("Picture", page.Object, 20f).Object.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        Text spinner = UiFactory.CreateText(page.Object, "Spinner", "…", UiTheme.TitleSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        spinner.RectTransform.Stretch(0, 0, 0, 0);
        return page.Object;
    }

    /// <summary>The screen's parts that the backend object works with.</summary>
    public sealed class AvatarScreenParts
    {
        public SceneObject? Container { get; init; }

        public Slideshow? Slideshow { get; init; }

        public InputField? NameField { get; set; }

        public SceneObject? UploadButton { get; set; }

        public InputField? PhotoPathField { get; set; }

        public void BindTo(Backend backend)
        {
            ArgumentNullException.ThrowIfNull(backend);
            backend.AvatarOptionsContainer = Container;
            backend.AvatarOptionTemplate = CreatePage;
            backend.IF_RegisterUsername = NameField;
            backend.UploadAvatarButton = UploadButton;
            if (Slideshow != null)
            {
                Slideshow.m_OnIndexChanged.RemoveListener(backend.SetAvatar);
                Slideshow.m_OnIndexChanged.AddListener(backend.SetAvatar);
            }

            if (Backend.PhotoPicker is TypedPathPhotoPicker typed)
            {
                typed.PathField = PhotoPathField;
            }
        }
    }

    /// <summary>Hands the parts to the backend object once the scene is awake.</summary>
    public sealed class AvatarScreenBinder : Component
    {
        public AvatarScreenParts? Parts;

        protected override void Awake() => Bind();

        protected override void Start() => Bind();

        private void Bind()
        {
            if (Parts != null && Backend.instance is { } b && b.AvatarOptionsContainer != Parts.Container)
            {
                Parts.BindTo(b);
            }
        }
    }
}
