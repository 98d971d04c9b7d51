/*
 * Shows the player's friends with their scores and handles friend requests, removals and
 * invitations to support, all through calls to the backend. A scene component registers itself as
 * the shared instance, and the static openers do nothing while there is none. The friends screen
 * and the invite popup fetch the same list and record their rows in the one FriendEntries map, so
 * building either discards what the other recorded. SendInvitation later reads the ticked rows
 * from that map. Friend calls raise the loading overlay first and drop it in the callback before a
 * result is shown.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Social;

/// <summary>
/// Friends: the screen "MenuFriends" (the player's own totals, then a row per friend with games won and
/// played, a medal and a remove button), friend requests by e-mail or support id
/// ("PopupSendAFriendRequest"), accepting and ignoring requests from the message centre, and inviting
/// friends to support a live game ("PopupInviteFriendsToSupport"). One component of the main scene
/// (<see cref="instance"/>). Main thread.
/// </summary>
public partial class FriendsController : Component
{
    public static FriendsController? instance;

    public string Loc_GamesPlayed = "Played";
    public string Loc_GamesWon = "Won";
    public string Loc_InvalidFriendEmailOrSupportID = "Please enter a valid email or support ID";
    public string Loc_FriendEmailOrSupportIDNotFound = "Sorry, but no user with that email or support ID was found";
    public string Loc_FriendshipAlreadyRequested = "You have already sent a request to this user";
    public string Loc_FriendshipAlreadyAccepted = "Your friend has already accepted your request";
    public string Loc_FriendRequestSentEmail = "A friend request was sent to the user with email:\n{0}";
    public string Loc_FriendRequestSentSupportID = "A friend request was sent to the user with support ID:\n{0}";
    public string Loc_AcceptFriendRequestHeader = "You have a friend request!";
    public string Loc_YouHaveAcceptedFriendRequest = "You are now friends with {0}";
    public string Loc_RemoveFriendAreYouSure = "Remove {0} from friend list?";
    public string Loc_AcceptFriendButton = "Accept";
    public string Loc_IgnoreFriendButton = "Ignore";

    /// <summary>
    /// Every child is destroyed on each rebuild, so nothing permanent may be placed under it.
    /// </summary>
    public SceneObject? FriendsContainer;

    /// <summary>Builds one friend row at the end of the given container.</summary>
    public Func<SceneObject, SceneObject>? FriendEntryTemplate;

    public SceneObject? NoFriendsYetMarker;
    /// <summary>
    /// The player's own row, refilled in place rather than rebuilt. Its "Text_Played" text also
    /// sets the label size of the friend rows, so it must not sit in FriendsContainer, where it
    /// would be destroyed.
    /// </summary>
    public SceneObject? LocalPlayerEntry;
    public InputField? IF_EmailOrSupportID;

    /// <summary>Medal pictures by medal index 1 to 3 (index 0 is never shown).</summary>
    public Sprite?[] MedalIconsArray = new Sprite?[4];

    public SceneObject? FriendsInviteContainer;

    /// <summary>Builds one invite row (a toggle, the name, the picture) at the end of the given container.</summary>
    public Func<SceneObject, SceneObject>? FriendInviteEntryTemplate;

    /// <summary>Friend ids of the list built last, to their row objects.</summary>
    public static Dictionary<int, SceneObject> FriendEntries { get; } = new(10);

    /// <summary>
    /// The figures of one row. For a friend, games won come from the server field "points" and
    /// games joined from "games"; for the player both come from GameController.
    /// </summary>
    public readonly struct FriendsEntryDataStruct
    {
        public FriendsEntryDataStruct(string name, int won, int joined)
        {
            Name = name;
            GamesWonScore = won;
            GamesJoinedScore = joined;
        }

        public string Name { get; }

        public int GamesWonScore { get; }

        public int GamesJoinedScore { get; }
    }

    public static void OpenStatic() => instance?.OpenFriends();

    public static void ShowInviteFriendsStatic() => instance?.ShowInviteFriends();

    /// <summary>The ids of the friends in the list built last (the friends screen or the invite popup).</summary>
    public static List<int> GetFriendIds() => FriendEntries.Keys.ToList();

    /// <summary>
    /// The running game is unloaded before the screen changes; the rows are then rebuilt on each
    /// opening, so no older list is reused.
    /// </summary>
    public void OpenFriends()
    {
        GameController.UnloadGame();
        CanvasController.GotoStatic("MenuFriends");
        UpdateFriendPoints();
    }

    /// <summary>Rebuilds the friends screen from the server's list.</summary>
    public void UpdateFriendPoints()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
        // Hidden before the answer is known, so that the marker of an earlier empty list does not
        // stand beside new rows.
        NoFriendsYetMarker?.SetActive(false);
        // New rows are added at the end of the container, so the old ones must go first or each
        // refresh would repeat the list.
        DestroyRows(FriendsContainer);
        if (LocalPlayerEntry != null)
        {
            // The player's own totals are local and appear even if the request below fails. A
            // negative score is shown as 0.
            SetTextForFriendEntry(LocalPlayerEntry, Backend.Username ?? string.Empty, new FriendsEntryDataStruct(Backend.Username ?? string.Empty, Math.Max(GameController.TotalScore, 0), GameController.TotalGames));
            Image[] images = LocalPlayerEntry.GetComponentsInChildren<Image>(true);
            // The second image found in the row is taken as the portrait, here and in the friend
            // rows; a row with fewer than two keeps its look.
            if (images.Length > 1 && GameProxy.ProfileImageSprite != null)
            {
                images[1].Sprite = GameProxy.ProfileImageSprite;
            }
        }

        Backend.Get("user/friendpoints", (status, body) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic();
                return;
            }

            List<Dictionary<string, object?>> friends = ParseFriends(body);
            // A body that cannot be read also arrives here as an empty list, so it shows the same
            // marker as having no friends. A failed status has already returned above.
            if (friends.Count == 0)
            {
                NoFriendsYetMarker?.SetActive(true);
                return;
            }

            if (FriendsContainer == null || FriendEntryTemplate == null)
            {
                return;
            }

            // Ascending order with rows appended at the end puts the lowest score on top: points
            // 7, 2, 5 give rows 2, 5, 7. Equal scores keep the server's order.
            foreach (Dictionary<string, object?> f in friends.OrderBy(f => Long(f, "points")))
            {
                int id = (int)Long(f, "id_");
                string name = Convert.ToString(f.GetValueOrDefault("name"), CultureInfo.InvariantCulture) ?? string.Empty;
                SceneObject row = FriendEntryTemplate(FriendsContainer);
                row.Transform.LocalScale = System.Numerics.Vector3.One;
                // Assigning by index instead of Add means that a repeated id replaces the map
                // entry instead of throwing.
                FriendEntries[id] = row;
                SetTextForFriendEntry(row, name, new FriendsEntryDataStruct(name, (int)Long(f, "points"), (int)Long(f, "games")));
                // A missing or relative address is skipped, and the picture built by the template
                // stays.
                if (f.GetValueOrDefault("avatarUrl") is string url && Uri.TryCreate(url, UriKind.Absolute, out _))
                {
                    Image[] images = row.GetComponentsInChildren<Image>(true);
                    if (images.Length > 1)
                    {
                        Backend.LoadImage(url, images[1]);
                    }
                }

                // The first button found in the row becomes the remove button, so the template
                // must not put another before it. The name and id are captured per row, so each
                // button asks about its own friend.
                if (row.GetComponentInChildren<Button>(true) is { } remove)
                {
                    remove.OnClick.AddListener(() => RemoveFriendClicked(name, id));
                }
            }
        });
    }

    public void AddFriendClicked()
    {
        // Clears what was typed for an earlier request; SendFriendRequest reads this same field.
        if (IF_EmailOrSupportID != null)
        {
            IF_EmailOrSupportID.Text = string.Empty;
        }

        CanvasController.GotoStatic("PopupSendAFriendRequest");
    }

    /// <summary>Sends the request typed into the popup's field: an e-mail address or a support id.</summary>
    public void SendFriendRequest()
    {
        // Closed before the check, so an invalid entry also ends with the popup gone and only the
        // error showing. The field can still be read afterwards.
        CanvasController.HidePopupStatic();
        string query = (IF_EmailOrSupportID?.Text ?? string.Empty).Trim();
        // The e-mail test comes first, and whatever fails it must be a support id: "1aF" passes,
        // "0x1aF" does not. The server gets both kinds under the same "query" key; the flag only
        // picks the success text.
        bool byEmail = BackendClient.StringHelpers.IsEmailAddress(query);
        if (!byEmail && !IsSupportId(query))
        {
            Analytics.LogEvent("InviteFriend_InvalidQuery");
            CanvasController.ErrorStatic(Loc_InvalidFriendEmailOrSupportID);
            return;
        }

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        Backend.Post("user/friendrequest", new JsonObject { ["query"] = query }.ToJsonString(), (status, _) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            switch (status)
            {
                case 200:
                    Analytics.LogEvent("InviteFriend_Success");
                    // The refresh is handed to the popup as its callback instead of being called
                    // here.
                    CanvasController.PopupOKStatic(string.Format(CultureInfo.InvariantCulture, byEmail ? Loc_FriendRequestSentEmail : Loc_FriendRequestSentSupportID, query),
                        MessageType.Default, UpdateFriendPoints);
                    break;
                // Though 202 is a success code in HTTP, here it means that the friendship already
                // exists, so it is shown as an error and the list is not refreshed.
                case 202:
                    Analytics.LogEvent("InviteFriend_AlreadyAccepted");
                    CanvasController.ErrorStatic(Loc_FriendshipAlreadyAccepted);
                    break;
                case 404:
                    Analytics.LogEvent("InviteFriend_NotFound");
                    CanvasController.ErrorStatic(Loc_FriendEmailOrSupportIDNotFound);
                    break;
                case 409:
                    Analytics.LogEvent("InviteFriend_AlreadyRequested");
                    CanvasController.ErrorStatic(Loc_FriendshipAlreadyRequested);
                    break;
                default:
                    CanvasController.NetworkErrorStatic();
                    break;
            }
        });
    }

    /// <summary>
    /// Runs done after a failure too, once the network error has been raised, so a caller must not
    /// take done as proof that the friendship was accepted. The analytics event is likewise logged
    /// for any status.
    /// </summary>
    public static void AcceptFriendRequestStatic(int idUsers, Action? done)
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        Backend.Post("user/friendrequest/accept", new JsonObject { ["id"] = idUsers }.ToJsonString(), (status, _) =>
        {
            Analytics.LogEvent("InviteFriend_Accept");
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic();
            }

            done?.Invoke();
        });
    }

    /// <summary>
    /// Closes the open popup before the request, which AcceptFriendRequestStatic does not do. As
    /// there, done runs whatever the status, and the id travels in the address instead of a body.
    /// </summary>
    public static void IgnoreFriendRequestStatic(int idUsers, Action? done)
    {
        CanvasController.HidePopupStatic();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        Backend.Delete("user/friendrequest?id=" + idUsers.ToString(CultureInfo.InvariantCulture), (status, _) =>
        {
            Analytics.LogEvent("InviteFriend_Ignore");
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic();
            }

            done?.Invoke();
        });
    }

    /// <summary>
    /// Nothing is sent until the player confirms; the request lives in the callback given to the
    /// yes/no popup.
    /// </summary>
    public void RemoveFriendClicked(string name, int idUsers) =>
        CanvasController.PopupYesNoStatic(string.Format(CultureInfo.InvariantCulture, Loc_RemoveFriendAreYouSure, name), MessageType.PersonalMessage, () =>
        {
            CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
            Backend.Delete("user/friend?id=" + idUsers.ToString(CultureInfo.InvariantCulture), (status, _) =>
            {
                Analytics.LogEvent("DeleteFriend");
                CanvasController.ShowLoadingOverlayStatic(false);
                if (status != 200)
                {
                    CanvasController.NetworkErrorStatic();
                }

                // Reloads after a failure as well, so the list shows what the server holds and not
                // what the tap intended.
                UpdateFriendPoints();
            });
        });

    /// <summary>
    /// Fills the invite popup. The shared map is emptied first, so from here on GetFriendIds no
    /// longer reports the rows of the friends screen.
    /// </summary>
    public void ShowInviteFriends()
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
        DestroyRows(FriendsInviteContainer);
        Backend.Get("user/friendpoints", (status, body) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            // Any other status counts as an empty list, and the check below then returns before
            // the popup opens.
            List<Dictionary<string, object?>> friends = status == 200 ? ParseFriends(body) : [];
            if (friends.Count == 0 || FriendsInviteContainer == null || FriendInviteEntryTemplate == null)
            {
                return;
            }

            CanvasController.GotoStatic("PopupInviteFriendsToSupport");
            // Rows keep the server's order here; the friends screen sorts them by points.
            foreach (Dictionary<string, object?> f in friends)
            {
                int id = (int)Long(f, "id_");
                SceneObject row = FriendInviteEntryTemplate(FriendsInviteContainer);
                row.Transform.LocalScale = System.Numerics.Vector3.One;
                FriendEntries[id] = row;
                if (row.GetComponentInChildren<Text>(true) is { } t)
                {
                    t.Value = Convert.ToString(f.GetValueOrDefault("name"), CultureInfo.InvariantCulture) ?? string.Empty;
                }

                Image[] images = row.GetComponentsInChildren<Image>(true);
                if (images.Length > 1 && f.GetValueOrDefault("avatarUrl") is string url && Uri.TryCreate(url, UriKind.Absolute, out _))
                {
                    Backend.LoadImage(url, images[1]);
                }
            }
        });
    }

    public void SendInvitation()
    {
        // The ticks are read from the row objects themselves, so this must run before
        // HideInviteFriends destroys them and empties the map. A row without a toggle compares as
        // null and counts as not ticked.
        List<int> ids = FriendEntries.Where(kv => kv.Value.GetComponentInChildren<Toggle>(true)?.IsOn == true).Select(kv => kv.Key).ToList();
        if (ids.Count == 0)
        {
            Log.Warning("SendInvitation: No friends selected");
            return;
        }

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default);
        Backend.Post("user/invitetosupport", new JsonObject { ["friendIds"] = new JsonArray(ids.Select(i => (JsonNode)i).ToArray()) }.ToJsonString(), (status, _) =>
        {
            CanvasController.ShowLoadingOverlayStatic(false);
            // Either code counts as success. Only then are the rows removed; after an error they
            // and their ticks are kept for another try.
            if (status is 200 or 204)
            {
                Analytics.LogEvent("InviteSupporterFriends", ids.Count);
                HideInviteFriends();
            }
            else
            {
                CanvasController.NetworkErrorStatic();
            }
        });
    }

    public void CancelInviteFriends()
    {
        Log.Info("CancelInviteFriends");
        HideInviteFriends();
    }

    /// <summary>
    /// Shared end of a sent and a cancelled invitation. It also empties FriendEntries, so
    /// GetFriendIds returns an empty list afterwards.
    /// </summary>
    public void HideInviteFriends()
    {
        CanvasController.HidePopupStatic();
        DestroyRows(FriendsInviteContainer);
    }

    /// <summary>0 (none) to 3: the share of games won with a bonus for games played.</summary>
    public static int DetermineMedalIndex(int gamesPlayed, int gamesWon)
    {
        // Fewer than 4 games or 2 wins earns no medal; this also keeps the division below from
        // meeting a zero.
        if (gamesPlayed < 4 || gamesWon < 2)
        {
            return 0;
        }

        float c = Math.Clamp(gamesPlayed / 100f, 0f, 1f);
        // The win percentage plus 5 times e to the power c, where c grows from 0.04 at 4 games to
        // 1 at 100. The bonus so runs from about 5.2 to 13.6, below the cap of 25. For 20 games
        // and 8 wins: 40 + 6.1 = 46.1, medal 2.
        float s = ((float)gamesWon / gamesPlayed * 100f) + MathF.Min(5f * MathF.Exp(c), 25f);
        // The limits belong to the lower medal: exactly 25 gives 1 and exactly 50 gives 2. With
        // 100 games and 10 wins the sum is 23.6, medal 1.
        return s <= 25f ? 1 : s <= 50f ? 2 : 3;
    }

    /// <summary>A hexadecimal number that fits in 64 bits, without prefix.</summary>
    public static bool IsSupportId(string s) =>
        s.Length > 0 && ulong.TryParse(s, NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Fills the player's row and the friend rows alike by matching the object names of their
    /// texts, so renaming such an object in a scene or template leaves its text unfilled.
    /// </summary>
    public void SetTextForFriendEntry(SceneObject row, string name, FriendsEntryDataStruct data)
    {
        ArgumentNullException.ThrowIfNull(row);
        Text[] reference = LocalPlayerEntry?.GetComponentsInChildren<Text>(true).Where(t => t.Object.Name == "Text_Played").ToArray() ?? [];
        // Exactly one reference text is needed to copy a font size; with none or several, the
        // labels keep their own sizes and only the warning tells.
        if (reference.Length != 1)
        {
            Log.Warning("SetTextForFriendEntry: no single reference text in the player's own row");
        }

        int? size = reference.Length == 1 ? reference[0].FontSize : null;
        foreach (Text t in row.GetComponentsInChildren<Text>(true))
        {
            switch (t.Object.Name)
            {
                // An empty name matches no case, so the text already in the row stays.
                case "PlayerFirstName" when name.Length > 0:
                    t.Value = name;
                    break;
                case "WonScore":
                    t.Value = data.GamesWonScore.ToString(CultureInfo.InvariantCulture);
                    break;
                case "PlayedScore":
                    t.Value = data.GamesJoinedScore.ToString(CultureInfo.InvariantCulture);
                    break;
                case "Text_Played":
                    t.Value = Loc_GamesPlayed;
                    t.FontSize = size ?? t.FontSize;
                    break;
                case "Text_Won":
                    t.Value = Loc_GamesWon;
                    t.FontSize = size ?? t.FontSize;
                    break;
            }
        }

        // Games played go first and games won second; both are int, so the compiler would not
        // notice a swap.
        int medal = DetermineMedalIndex(data.GamesJoinedScore, data.GamesWonScore);
        if (medal >= 1 && row.GetComponentsInChildren<Image>().FirstOrDefault(i => i.Object.Name.Contains("Medal", StringComparison.Ordinal)) is { } img)
        {
            img.Sprite = MedalIconsArray[medal];
            img.Color = Color.White;
        }
    }

    /// <summary>
    /// The component that wakes last becomes the shared instance.
    /// </summary>
    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Only the registered component clears the field, so one destroyed late cannot unregister
        // its successor.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Clears the shared map even when the container is null, and whichever container is given,
    /// because the map does not know which screen its rows belong to.
    /// </summary>
    private static void DestroyRows(SceneObject? container)
    {
        FriendEntries.Clear();
        if (container == null)
        {
            return;
        }

        // Loops over a copy, since destroying children may change the list being walked.
        foreach (SceneObject child in container.Children.ToList())
        {
            SceneObject.Destroy(child);
        }
    }

    /// <summary>
    /// Gives one field map per friend. Malformed JSON or a top level that is no list gives an empty
    /// list, and elements that are no objects are dropped, so callers need no error handling of
    /// their own.
    /// </summary>
    private static List<Dictionary<string, object?>> ParseFriends(string? body)
    {
        try
        {
            return (Backend.DeserializeJSON(body ?? string.Empty) as List<object?>)?.OfType<Dictionary<string, object?>>().ToList() ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }

    /// <summary>
    /// Reads a number in whichever type the JSON reader produced; fractions are cut, so 12.9 gives
    /// 12. A missing key, a null or a number sent as text gives 0, which callers cannot tell from a
    /// real 0.
    /// </summary>
    private static long Long(Dictionary<string, object?> d, string key) => d.GetValueOrDefault(key) switch
    {
        long l => l,
        int i => i,
        double x => (long)x,
        _ => 0,
    };
}
