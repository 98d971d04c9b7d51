using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.App.Shell;

/// <summary>One feature button of a category's sub-menu (plain value record: copies are independent).</summary>
public record struct SubMenuButton
{
    public string ButtonLabel;
    public MenuButtonType ButtonType;

    /// <summary>Sort key within the category.</summary>
    public int ChildIndex;
    public Sprite? buttonIcon;

    /// <summary>Switched off by the server: never built, chosen or counted.</summary>
    public bool Disabled;

    /// <summary>The feature's handler.</summary>
    public EventList? OnClickEvent;
}

/// <summary>One category of the main menu: its button object and its sub-menu buttons.</summary>
public record struct MainMenuCategory
{
    public string ButtonLabel;
    public SceneObject? GOReference;
    public SubMenuButton[]? SubMenuButtons;
}

/// <summary>A button of the navigation-button row (close, back).</summary>
public record struct NavButton
{
    public string ButtonLabel;
    public MenuButtonType ButtonType;
    public Marquee.Platform.UI.Text? TextRef;
    public EventList? OnClickEvent;
}
