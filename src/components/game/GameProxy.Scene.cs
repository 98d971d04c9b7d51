using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>The screen orientation a game scene asks for.</summary>
public enum ScreenOrientation
{
    Portrait = 0,
    LandscapeLeft = 1,
    LandscapeRight = 2,
}

/// <summary>
/// The scene side of the game-scene root: the player's avatar in the scene's images, supporter
/// template and container, orientation requests, and the restart of animations when the app returns
/// to the foreground. Lifecycle: updates the avatar once per frame; on destroy (scene unloaded) the
/// orientation goes back to portrait. Main thread only.
/// </summary>
public partial class GameProxy : Component
{
    /// <summary>Template from which the live-game client creates a supporter's avatar.</summary>
    public Supporter? SupporterTemplate;

    /// <summary>Parent under which supporter avatars are placed.</summary>
    public SceneObject? SupporterContainer;

    /// <summary>Images that show the player's avatar.</summary>
    public List<Image?> ProfileImages = new();

    /// <summary>Test setting of the scene editing tools; nothing reads it at run time.</summary>
    public string? GameType;

    /// <summary>Test setting of the scene editing tools; nothing reads it at run time.</summary>
    public string? GameServer = "127.0.0.1";

    /// <summary>Test setting of the scene editing tools; nothing reads it at run time.</summary>
    public string? GameCode = "1234";

    /// <summary>Test setting of the scene editing tools; nothing reads it at run time.</summary>
    public string? GameZone;

    /// <summary>The avatar picture last put into <see cref="ProfileImages"/>.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public Sprite? CurrentImageSprite;

    /// <summary>The player's avatar picture; written by the app whenever the avatar changes.</summary>
    public static Sprite? ProfileImageSprite { get; set; }

    /// <summary>The orientation last asked for by a game scene (portrait when none runs).</summary>
    public static ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>Raised when a game scene changes the orientation; the window backend may follow it.</summary>
    public static event Action<ScreenOrientation>? OrientationChanged;

    /// <summary>Removes the scene object; nothing for none.</summary>
    public void DestroySceneObject(SceneObject? go)
    {
        if (go == null)
        {
            return;
        }

        if (Util.IsDevelopmentBuild || Util.IsDevModeActive)
        {
            PlatformLog.Info("GameProxy.DestroySceneObject " + Util.GetObjectScenePath(go, '/'));
        }

        SceneObject.Destroy(go);
    }

    public void SetLandscapeLeftOrientation() => SetOrientation(ScreenOrientation.LandscapeLeft);

    public void SetLandscapeRightOrientation() => SetOrientation(ScreenOrientation.LandscapeRight);

    public void SetPortraitOrientation() => SetOrientation(ScreenOrientation.Portrait);

    /// <summary>Puts a changed <see cref="ProfileImageSprite"/> into every image of <see cref="ProfileImages"/>.</summary>
    public void UpdateProfileImages()
    {
        if (ReferenceEquals(ProfileImageSprite, CurrentImageSprite))
        {
            return;
        }

        CurrentImageSprite = ProfileImageSprite;
        foreach (Image? image in ProfileImages)
        {
            if (image == null || !image.IsAlive)
            {
                PlatformLog.Warning("Image reference in GameProxy is null: " + Util.GetObjectScenePath(Object, '/'));
                continue;
            }

            PlatformLog.Info("GameProxy: Update profile image sprite " + Util.GetObjectScenePath(image.Object, '/') + " ...");
            image.Sprite = CurrentImageSprite;
        }
    }

    protected override void Update() => UpdateProfileImages();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            RestartAnimations();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            RestartAnimations();
        }
    }

    protected override void OnDestroy()
    {
        PlatformLog.Info("GameProxy destroyed " + Util.GetObjectScenePath(Object, '/'));
        SetOrientation(ScreenOrientation.Portrait);
    }

    private static void SetOrientation(ScreenOrientation orientation)
    {
        Orientation = orientation;
        OrientationChanged?.Invoke(orientation);
    }

    /// <summary>Switching an object with an active state machine off and on restarts its animations from the entry state.</summary>
    private void RestartAnimations()
    {
        foreach (Animator animator in GetComponentsInChildren<Animator>())
        {
            if (!animator.IsActiveAndEnabled)
            {
                continue;
            }

            if (animator.Object == Object)
            {
                // Switching the scene root itself off would disable the whole game scene for a moment.
                animator.Enabled = false;
                animator.Enabled = true;
            }
            else
            {
                animator.Object.SetActive(false);
                animator.Object.SetActive(true);
            }
        }
    }
}
