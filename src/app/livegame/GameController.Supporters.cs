using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>Supporters: a friend's avatar copied from the game scene's template.</summary>
public partial class GameController
{
    /// <summary>Copies the first game-scene root's supporter template under its container and fills it.</summary>
    public void SpawnSupporter(string name, int backendId, string? avatarUrl)
    {
        if (Util.IsDevelopmentBuild)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GameController.SpawnSupporter {0} (bkid={1})", name, backendId));
        }

        foreach (GameProxy proxy in SceneObject.FindObjectsOfType<GameProxy>(includeInactive: true))
        {
            if (GameScene == null || proxy.Object.Scene != GameScene || proxy.SupporterTemplate == null)
            {
                continue;
            }

            SceneObject parent = proxy.SupporterContainer ?? proxy.Object;
            Supporter copy = Objects.Instantiate(proxy.SupporterTemplate, parent);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.Object.SetActive(true);
            if (copy.UserName != null)
            {
                copy.UserName.Value = name;
            }

            if (copy.UserProfileImage != null && Uri.TryCreate(avatarUrl, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                // Through the picture cache: the same friend's picture is not downloaded again.
                Backend.LoadImage(uri.AbsoluteUri, copy.UserProfileImage);
            }

            return;
        }
    }
}
