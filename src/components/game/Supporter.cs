using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// The avatar of a friend who supports the player, created by the live-game client from the game
/// scene's template and filled with the friend's name and picture. Lifecycle: plain scene component;
/// <see cref="DestroyMe"/> is bound in the template's own scene data. Main thread only.
/// </summary>
public class Supporter : Component
{
    public Text? UserName;

    public Image? UserProfileImage;

    public void DestroyMe()
    {
        Marquee.Platform.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Supporter.DestroyMe {0}", Util.GetObjectScenePath(Object, '/')));
        SceneObject.Destroy(Object);
    }
}
