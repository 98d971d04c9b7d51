using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.GameCenter;

/// <summary>The high-score view's tab slider and the player's avatar. OnEnable shows the avatar; main thread only.</summary>
public class GameCenterHighScoreScreen : Component
{
    public RectTransform? TabHandle;
    public Slider? slider;
    public Image? AvatarImage;

    public void MoveToThisWeekTab() => Move(0.229f);

    public void MoveToTop50Tab() => Move(0.5f);

    public void MoveToFriendsTab() => Move(0.772f);

    protected override void OnEnable()
    {
        if (AvatarImage != null)
        {
            AvatarImage.Sprite = GameProxy.ProfileImageSprite;
        }
    }

    private void Move(float value)
    {
        if (slider != null)
        {
            StartRoutine(AppGameView.AnimateSliderHandle(slider, value));
        }
    }
}
