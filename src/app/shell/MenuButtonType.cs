namespace Marquee.App.Shell;

/// <summary>Kinds of menu buttons; the value names are also keys of menu objects, labels and the server's disabled menus.</summary>
public enum MenuButtonType
{
    None = -1,
    Home = 0,
    Profile = 1,
    Friends = 2,
    MyPrizes = 4,
    PrizeShop = 5,
    Trailerquiz = 6,
    Gamecenter = 7,
    Messages = 8,
    HelpFAQ = 9,
    Support = 10,
    Terms = 11,
    Settings_DEPRECATED = 12,
    Logout = 13,
    Close = 14,
    GoBack = 15,
    Screengram = 16,
    Survey = 17,
}
