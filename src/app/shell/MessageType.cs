namespace Marquee.App.Shell;

/// <summary>The kind of a popup; it only selects the mascot picture.</summary>
public enum MessageType
{
    Default = 0,
    GenericSystemInfo = 1,
    UserError = 2,
    QuitGame = 3,
    SystemError = 4,
    RedeemPrize = 5,
    PersonalMessage = 6,
    SupportFriend = 7,
    RejectAgreement = 8,
    Developer = 9,
}
