using Marquee.App.Shell;

// The classes of other features whose Loc_ fields take app texts. Kept in one place so that the list of
// text groups of classes is easy to read; each feature's own file holds the fields and their defaults.

namespace Marquee.App.BackendClient
{
    public partial class Backend : ILocTextTag;
}

namespace Marquee.App.Shell
{
    public partial class CanvasController : ILocTextTag;
}

namespace Marquee.App.LiveGame
{
    public partial class GameController : ILocTextTag;

    public partial class GifKeyboard : ILocTextTag;

    public partial class ARGameController : ILocTextTag;
}

namespace Marquee.App.Social
{
    public partial class UserAgreements : ILocTextTag;

    public partial class Notifications : ILocTextTag;

    public partial class FriendsController : ILocTextTag;

    public partial class UserInfoSurvey : ILocTextProcessTag;

    public partial class AndroidPermissionBridge : ILocTextTag;
}

namespace Marquee.App.Rewards
{
    public partial class CoinController : ILocTextTag;
}

namespace Marquee.App.Screengram
{
    public partial class ScreengramController : ILocTextTag;

    public partial class ScreengramConfirmation : ILocTextTag;
}
