/*
 * Creates the social screens in code at start-up of the scene and connects them to the two
 * controllers that run them. Build finds or creates the controllers, then each screen method makes
 * its objects and stores the containers, markers and input field in the controller's fields. List
 * rows are not built here: the controllers receive template functions that make a new row under
 * the parent they are given. Button and hook callbacks look up the controller's static instance
 * when they run, so they do nothing if it is gone. Small helpers at the end share the list, popup,
 * anchoring and medal work.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// Builds the message centre, the friends screen and its two popups, and the push banner, and hands
/// their parts to the scene's <see cref="Notifications"/> and <see cref="FriendsController"/>.
/// </summary>
public sealed class SocialScreensBuilder : IScreenBuilder
{
    /// <summary>
    /// Distance from the screen's top edge to the message list, leaving room for the back button
    /// and title.
    /// </summary>
    private const float ListTop = 230f;

    /// <summary>
    /// These names repeat the ones passed to CreateScreen in the methods below; change both
    /// together.
    /// </summary>
    public IReadOnlyCollection<string> ScreenNames => ["MenuNotifications", "MenuFriends", "PopupSendAFriendRequest", "PopupInviteFriendsToSupport"];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // An existing component in the scene is reused, so its references are filled in rather
        // than a second controller being added.
        Notifications notifications = context.AppRoot.GetComponentInChildren<Notifications>(true)
            ?? new SceneObject("Notifications", context.AppRoot).AddComponent<Notifications>();
        FriendsController friends = context.AppRoot.GetComponentInChildren<FriendsController>(true)
            ?? new SceneObject("FriendsController", context.AppRoot).AddComponent<FriendsController>();
        BuildMessageCentre(context, notifications);
        BuildFriends(context, friends);
        BuildRequestPopup(context, friends);
        BuildInvitePopup(context, friends);
        PushBanner.Build(context.PopupRoot);
    }

    private static void BuildMessageCentre(MainSceneContext context, Notifications n)
    {
        SceneObject screen = context.CreateScreen("MenuNotifications").Object;
        ScreenKit.BackButton(screen);
        ScreenKit.Label(screen, "Text_MessagesTitle", "Messages", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        ScrollRect scroll = List(screen, "NotificationsScroll", ListTop, out RectTransform content);
        // The hook sits on the list's content, the same object handed over below as
        // NotificationsContainer.
        content.Object.AddComponent<ScreenEnableHook>().Run = () => Notifications.instance?.NotificationsContainerShown();
        Text none = ScreenKit.Label(screen, "Text_NoNotificationsYet", "No messages yet. New games, prizes and friend requests show up here.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 700f, 900f, 200f);
        // Starts hidden, so the empty message does not show before the controller has decided that
        // there is nothing to list.
        none.Object.SetActive(false);
        n.ScrollView = scroll;
        n.NotificationsContainer = content.Object;
        n.Text_NoNotificationsYet = none.Object;
        // Both templates make the same kind of row and differ only in the friendRequest flag.
        n.EntryTemplate = list => MessageEntryView.Create(list, friendRequest: false);
        n.FriendRequestTemplate = list => MessageEntryView.Create(list, friendRequest: true);
        n.LoadingSpinnerTemplate = list =>
        {
            Text t = UiFactory.CreateText(list, "LoadingSpinner", "…", UiTheme.TitleSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
            // Gives the text a fixed height of 120 in the list, whose layout works from preferred
            // heights.
            t.Object.AddComponent<LayoutElement>().PreferredHeight = 120f;
            return t.Object;
        };
    }

    private static void BuildFriends(MainSceneContext context, FriendsController f)
    {
        SceneObject screen = context.CreateScreen("MenuFriends").Object;
        ScreenKit.BackButton(screen);
        ScreenKit.Label(screen, "Text_FriendsTitle", "Friends", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        // The player's own row uses the friends' row layout without a remove button. It sits
        // directly on the screen, outside the scrolling list, so it is placed by hand at the row
        // height of 170.
        SceneObject own = FriendRow(screen, removable: false);
        own.Name = "LocalPlayerEntry";
        ScreenKit.PlaceTop((RectTransform)own.Transform, 0f, 320f, 1000f, 170f);
        ScreenKit.Button(screen, "Button_AddFriend", "+ Add a friend", () => FriendsController.instance?.AddFriendClicked(), 0f, 490f, 600f, 120f);
        // Starts at 580 instead of ListTop because the player's own row and the add button come
        // first.
        List(screen, "FriendsScroll", 580f, out RectTransform content);
        Text none = ScreenKit.Label(screen, "NoFriendsYetMarker", "No friends yet. Add one by e-mail or support id.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 900f, 900f, 200f);
        none.Object.SetActive(false);
        f.LocalPlayerEntry = own;
        f.FriendsContainer = content.Object;
        f.NoFriendsYetMarker = none.Object;
        f.FriendEntryTemplate = list => FriendRow(list, removable: true);
        // The position in the array identifies the medal: index 0 is null for no medal, and 1 to 3
        // hold the brown, grey and yellow discs. Keep this order when changing colours.
        f.MedalIconsArray = [null, Medal(Color.FromHex("#C98A4B")), Medal(Color.FromHex("#C8CCD6")), Medal(Color.FromHex("#F2C230"))];
    }

    private static void BuildRequestPopup(MainSceneContext context, FriendsController f)
    {
        SceneObject box = PopupBox(context, "PopupSendAFriendRequest", 640f);
        ScreenKit.Label(box, "Title", "Add a friend", 56, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 90f, 780f, 100f, bold: true);
        ScreenKit.Label(box, "Hint", "Type your friend's e-mail address or support id.", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 190f, 780f, 100f);
        InputField field = UiFactory.CreateInputField(box, "IF_EmailOrSupportID", "E-mail or support id", ContentType.EmailAddress);
        ScreenKit.PlaceTop(field.RectTransform(), 0f, 320f, 760f, 120f);
        ScreenKit.Button(box, "Button_SendRequest", "Send", () => FriendsController.instance?.SendFriendRequest(), 190f, 510f, 340f, 130f);
        ScreenKit.Button(box, "Button_Cancel", "Cancel", CanvasController.HidePopupStatic, -190f, 510f, 340f, 130f, UiTheme.SurfaceRaised);
        // The controller gets the field itself, since the Send button's callback passes no text.
        f.IF_EmailOrSupportID = field;
    }

    private static void BuildInvitePopup(MainSceneContext context, FriendsController f)
    {
        SceneObject box = PopupBox(context, "PopupInviteFriendsToSupport", 1300f);
        ScreenKit.Label(box, "Title", "Ask friends to support you", 52, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 90f, 780f, 100f, bold: true);
        ScrollRect scroll = UiFactory.CreateScrollView(box, "InviteScroll", vertical: true, horizontal: false, out RectTransform content);
        ScreenKit.PlaceTop((RectTransform)scroll.Transform, 0f, 620f, 780f, 860f);
        // This scroll view is placed by hand inside the box, not by List, so it needs the row
        // layout added separately.
        ListLayout(content);
        ScreenKit.Button(box, "Button_SendInvitation", "Send", () => FriendsController.instance?.SendInvitation(), 190f, 1160f, 340f, 130f);
        ScreenKit.Button(box, "Button_CancelInvite", "Cancel", () => FriendsController.instance?.CancelInviteFriends(), -190f, 1160f, 340f, 130f, UiTheme.SurfaceRaised);
        f.FriendsInviteContainer = content.Object;
        // Makes one row per call: avatar on the left, name in the middle, toggle on the right. The
        // name's margins of 140 and 160 keep it clear of the other two.
        f.FriendInviteEntryTemplate = list =>
        {
            Image row = UiFactory.CreatePanel(list, "InviteEntry", UiTheme.SurfaceRaised, 20);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 130f;
            Image avatar = UiFactory.CreateRect("Avatar", row.Object, 100f, 100f).Object.AddComponent<Image>();
            avatar.PreserveAspect = true;
            Anchor(avatar.RectTransform, new Vector2(0f, 0.5f), new Vector2(70f, 0f));
            Text name = UiFactory.CreateText(row.Object, "Name", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary);
            name.RectTransform.Stretch(140f, 0f, 160f, 0f);
            Toggle toggle = UiFactory.CreateToggle(row.Object, "Toggle_Invite", string.Empty);
            Anchor(toggle.RectTransform(), new Vector2(1f, 0.5f), new Vector2(-80f, 0f));
            return row.Object;
        };
    }

    /// <summary>A friend row: name, games won and played, a medal, the avatar as its second image and, in the list, a remove button.</summary>
    private static SceneObject FriendRow(SceneObject parent, bool removable)
    {
        // Creation order matters here: the panel is the row's first image and the avatar its
        // second, so a new image must be added after the avatar to keep that position.
        Image row = UiFactory.CreatePanel(parent, "FriendEntry", UiTheme.Surface, 24);
        row.Object.AddComponent<LayoutElement>().PreferredHeight = 170f;
        Image avatar = UiFactory.CreateRect("Avatar", row.Object, 130f, 130f).Object.AddComponent<Image>();
        avatar.PreserveAspect = true;
        // A plain circle in a neutral colour serves as the avatar until a picture is set.
        avatar.Sprite = UiSprites.Circle();
        avatar.Color = UiTheme.SurfaceRaised;
        Anchor(avatar.RectTransform, new Vector2(0f, 0.5f), new Vector2(90f, 0f));
        Text name = UiFactory.CreateText(row.Object, "PlayerFirstName", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary);
        name.FontStyle = FontStyle.Bold;
        // The margins leave the row's upper part to the name; the 85 at the bottom is where the
        // two Stat pairs go.
        name.RectTransform.Stretch(180f, 85f, 330f, 20f);
        Stat(row.Object, "Text_Won", "WonScore", 180f);
        Stat(row.Object, "Text_Played", "PlayedScore", 460f);
        Image medal = UiFactory.CreateRect("Medal", row.Object, 90f, 90f).Object.AddComponent<Image>();
        // No medal until one is earned.
        medal.Color = Color.Clear;
        // Moves further in from the right edge when the remove button takes that place.
        Anchor(medal.RectTransform, new Vector2(1f, 0.5f), new Vector2(removable ? -230f : -90f, 0f));
        if (removable)
        {
            Button remove = UiFactory.CreateButton(row.Object, "Button_RemoveFriend", "Remove", color: UiTheme.SurfaceRaised);
            // PlaceCentre supplies the 200 by 90 size, and Anchor then replaces the central
            // position with one at the right edge. In the opposite order the button would end up
            // in the middle of the row.
            ScreenKit.PlaceCentre(remove.Image!.RectTransform, 0f, 0f, 200f, 90f);
            Anchor(remove.Image.RectTransform, new Vector2(1f, 0.5f), new Vector2(-120f, 0f));
            if (remove.GetComponentInChildren<Text>(true) is { } t)
            {
                t.FontSize = UiTheme.SmallSize;
            }
        }

        return row.Object;
    }

    /// <summary>
    /// Puts a label and its value side by side, with margins worked out for a row 1000 wide. For
    /// left = 180 the label's right margin is 670, so it spans 180 to 330; the value's is 570, so
    /// it spans 330 to 430. A different row width would stretch or squeeze both.
    /// </summary>
    private static void Stat(SceneObject row, string labelName, string valueName, float left)
    {
        Text label = UiFactory.CreateText(row, labelName, string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary);
        label.RectTransform.Stretch(left, 20f, 1000f - left - 150f, 95f);
        Text value = UiFactory.CreateText(row, valueName, "0", UiTheme.SmallSize, UiTheme.TextPrimary);
        value.FontStyle = FontStyle.Bold;
        value.RectTransform.Stretch(left + 150f, 20f, 1000f - left - 250f, 95f);
    }

    /// <summary>
    /// Makes a vertical list that fills the screen below the given top distance; the out parameter
    /// is the content object to which rows are added.
    /// </summary>
    private static ScrollRect List(SceneObject screen, string name, float top, out RectTransform content)
    {
        ScrollRect scroll = UiFactory.CreateScrollView(screen, name, vertical: true, horizontal: false, out content);
        RectTransform rt = (RectTransform)scroll.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The offsets are measured from the screen's corners: 30 at each side, and at the bottom
        // the navigation bar's height plus 20, so the bar does not cover the list.
        rt.OffsetMin = new Vector2(30f, Shell.Navigation.NavigationBarBuilder.BarHeight + 20f);
        // Negative because the upper corner's offset must point inwards: a top of 230 becomes
        // -230.
        rt.OffsetMax = new Vector2(-30f, -top);
        ListLayout(content);
        return scroll;
    }

    /// <summary>
    /// Stacks rows and lets the content grow with them, which is what gives the scroll view
    /// something to scroll. Three friend rows of 170 need 3 × 170 + 2 × 24 spacing + 50 padding =
    /// 608.
    /// </summary>
    private static void ListLayout(RectTransform content)
    {
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 10, 40);
        layout.Spacing = 24f;
        // Rows keep their own preferred height instead of sharing out spare space.
        layout.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    /// <summary>
    /// Returns the inner panel, not the screen's root, so callers place their content relative to
    /// the box. The root carries a half-transparent black image that dims what lies behind.
    /// </summary>
    private static SceneObject PopupBox(MainSceneContext context, string name, float height)
    {
        SceneObject root = context.CreateScreen(name).Object;
        root.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
        Image box = UiFactory.CreatePanel(root, "Panel", UiTheme.Surface, UiTheme.PanelRadius);
        ScreenKit.PlaceCentre(box.RectTransform, 0f, 0f, 880f, height);
        return box.Object;
    }

    /// <summary>
    /// Pins a rectangle to one point of its parent, such as (1, 0.5) for the middle of the right
    /// edge, with the position as the offset from there; a negative x then moves it inwards. The
    /// size is not set here, so it must come from elsewhere.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Draws a disc with a darker rim pixel by pixel, so the medals need no image asset.
    /// </summary>
    private static Sprite Medal(Color colour)
    {
        const int size = 64;
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half pixel measures from each pixel's centre, which keeps the disc
                // symmetric: x = 0 gives -31.5 and x = 63 gives 31.5.
                float dx = x - (size / 2f) + 0.5f, dy = y - (size / 2f) + 0.5f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // With size 64 the disc reaches a radius of 31. Distances from 25 to 31 form the
                // rim at 80 % brightness, smaller ones take the full colour, and larger ones stay
                // transparent.
                t.SetPixel(x, y, d <= (size / 2f) - 1 ? (d >= (size / 2f) - 7 ? new Color(colour.R * 0.8f, colour.G * 0.8f, colour.B * 0.8f, 1f) : colour) : Color.Clear);
            }
        }

        return Sprite.Create(t);
    }
}
