using Marquee.App.BackendClient;
using Marquee.App.Profile;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>
/// "SelectAvatar": the avatar pages (one shown at a time, arrows to page), the player name and the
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

        RectTransform slideshow = UiFactory.CreateRect("AvatarSlideshow", screen, 560f, 560f);
        ScreenKit.PlaceTop(slideshow, 0f, 600f, 560f, 560f);
        AvatarPager pager = slideshow.Object.AddComponent<AvatarPager>();
        RectTransform container = UiFactory.CreateFill("AvatarOptionsContainer", slideshow.Object);
        pager.Container = container.Object;

        var parts = new AvatarScreenParts { Container = container.Object, Pager = pager };
        ScreenKit.Button(screen, "Button_AvatarPrev", "‹", () => pager.Previous(), -400f, 600f, 140f, 140f, UiTheme.SurfaceRaised);
        ScreenKit.Button(screen, "Button_AvatarNext", "›", () => pager.Next(), 400f, 600f, 140f, 140f, UiTheme.SurfaceRaised);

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

    /// <summary>One avatar page: first child the picture, second the loading spinner.</summary>
    public static SceneObject CreatePage(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        RectTransform page = UiFactory.CreateFill("AvatarOption", container);
        Image picture = UiFactory.CreateFill("Picture", page.Object, 20f).Object.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        Text spinner = UiFactory.CreateText(page.Object, "Spinner", "…", UiTheme.TitleSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        spinner.RectTransform.Stretch(0, 0, 0, 0);
        page.Object.SetActive(false);
        return page.Object;
    }

    /// <summary>The screen's parts that the backend object works with.</summary>
    public sealed class AvatarScreenParts
    {
        public SceneObject? Container { get; init; }

        public AvatarPager? Pager { get; init; }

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
            if (Pager != null)
            {
                Pager.PageChanged = backend.SetAvatar;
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
