/*
 * Loads the player's messages page by page into a scrolling list and handles taps on them.
 * OpenNotificationsCenter resets the paging state and calls Append, whose answer extends
 * NotificationsList and has AppendList build the views. UpdateMessageCentre asks for further pages
 * at the end of the list, while IsAppending and NoMoreMessages hold back requests. A tap goes
 * through OpenOrCloseNotification, which expands an entry only after the server has confirmed it
 * as read; AutoExpandTopEntry uses the same path for the first message. The paging state is
 * static, so AwakeMessageCentre resets it for each new component.
 */
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Social;

/// <summary>
/// The message centre "MenuNotifications": the player's messages from the main backend in pages of
/// <see cref="PageSize"/> loaded as the list is scrolled to its end, each with its age, expanding (and
/// marked read) on a tap to its body, featured picture and link button; friend requests answer with
/// Accept and Ignore. Opening it clears the icon badge and the server's count of new messages.
/// </summary>
public partial class Notifications
{
    /// <summary>
    /// A .NET date pattern, not plain text: QuoteWords protects words such as "at" before it is
    /// used.
    /// </summary>
    public string Loc_GenericDateTime = "MMMM d at H:mm";
    /// <summary>
    /// {0} is the hour and {1} the minute padded to two digits, as in "Yesterday at 9:05".
    /// </summary>
    public string Loc_YesterdayAt = "Yesterday at {0}:{1:00}";
    /// <summary>
    /// {0} is the number and {1} the unit from Loc_Hours or Loc_Minutes, as in "5 minutes ago".
    /// </summary>
    public string Loc_TimeframeAgo = "{0} {1} ago";
    public string Loc_AboutAnHourAgo = "About an hour ago";
    public string Loc_Hours = "hours";
    public string Loc_Minutes = "minutes";
    public string Loc_JustNow = "Just now";
    public string Loc_GoToMyPrizes = "See your prizes";
    public string Loc_GoToPrizeShop = "Visit the Prize Shop";
    public string Loc_PlayGame = "Click here to play the game";
    public string Loc_TakeQuiz = "Click here to take the quiz";
    public string Loc_SupportFriend = "Click here to support your friend!";
    public string Loc_RespondToFriendRequest = "Respond";
    public string Loc_RateMovie = "Rate movie";
    public string Loc_DefaultClick = "Click here!";

    /// <summary>The text that tells there are no messages yet.</summary>
    public SceneObject? Text_NoNotificationsYet;

    /// <summary>The list's content object; its scroll view is <see cref="ScrollView"/>.</summary>
    public SceneObject? NotificationsContainer;

    public ScrollRect? ScrollView;

    /// <summary>Builds one message entry under the given parent.</summary>
    public Func<SceneObject, MessageEntryView>? EntryTemplate;

    /// <summary>Builds one friend-request entry under the given parent.</summary>
    public Func<SceneObject, MessageEntryView>? FriendRequestTemplate;

    /// <summary>Builds the spinner shown at the end of the list while a page loads.</summary>
    public Func<SceneObject, SceneObject>? LoadingSpinnerTemplate;

    /// <summary>
    /// Sent as the request's limit and also used to recognise the last page, which is one with
    /// fewer messages than this.
    /// </summary>
    public int PageSize = 12;

    /// <summary>Every entry loaded since the centre was last opened, in server order.</summary>
    public static List<Dictionary<string, object?>> NotificationsList { get; } = new();

    /// <summary>
    /// Offset of the next page, equal to the number of messages taken in since opening. Zero also
    /// marks the first page, whose answer replaces the old list.
    /// </summary>
    public static int AppendOffset;

    /// <summary>
    /// Set by a short page or an answer that is no list, and cleared when the centre is opened
    /// again.
    /// </summary>
    public static bool NoMoreMessages;

    /// <summary>
    /// True from the request until its answer, whatever the status. OnNotificationOpened reads it
    /// too and does not reopen the centre meanwhile.
    /// </summary>
    public static bool IsAppending;

    /// <summary>
    /// First entry of the first page, kept with its id for the automatic expansion. The view may
    /// have been destroyed since, so check IsAlive before use.
    /// </summary>
    private static MessageEntryView? _topEntry;
    private static long _topEntryId;
    /// <summary>
    /// Limits the automatic expansion to once per opening. The player collapsing the top entry sets
    /// it as well, so that entry is not opened again behind their back.
    /// </summary>
    private bool _hasExpanded;
    /// <summary>
    /// Set when a page arrives while the list is hidden; NotificationsContainerShown uses it up.
    /// </summary>
    private bool _expandTopWhenShown;
    private Sprite? _defaultIcon;

    /// <summary>Opens the message centre at its first page.</summary>
    public static void OpenStatic() => instance?.OpenNotificationsCenter();

    public void OpenNotificationsCenter()
    {
        // Cleared before the screen change, so that a flag left from an earlier page cannot start
        // an expansion when the list becomes visible.
        _expandTopWhenShown = false;
        CanvasController.GotoStatic("MenuNotifications");
        if (ScrollView != null)
        {
            // 1 is the top and 0 the end. A list left at its end would otherwise make
            // UpdateMessageCentre ask for the second page right after the first.
            ScrollView.VerticalNormalizedPosition = 1f;
        }

        SetIconBadgeCount(0);
        Backend.Get("user/resetnotifications", null);
        AppendOffset = 0;
        NoMoreMessages = false;
        _hasExpanded = false;
        Append();
    }

    /// <summary>Requests the next page unless one is running or all are loaded.</summary>
    public void Append()
    {
        if (NoMoreMessages || IsAppending)
        {
            return;
        }

        IsAppending = true;
        Text_NoNotificationsYet?.SetActive(false);
        SceneObject? spinner = NotificationsContainer != null && LoadingSpinnerTemplate != null ? LoadingSpinnerTemplate(NotificationsContainer) : null;
        int offset = AppendOffset;
        Backend.Get(string.Format(CultureInfo.InvariantCulture, "user/notifications?offset={0}&limit={1}", offset, PageSize), (status, body) =>
        {
            if (spinner != null)
            {
                SceneObject.Destroy(spinner);
            }

            // Spinner and flag are dealt with ahead of the returns below, so a failed request does
            // not block paging. The offset has not moved, so the next Append asks for the same
            // page.
            IsAppending = false;
            if (status != 200)
            {
                return;
            }

            if (Backend.DeserializeJSON(body ?? string.Empty) is not List<object?> list)
            {
                // A page that is no list ends the paging; the entries shown stay usable.
                Log.Warning("Message page is no list");
                NoMoreMessages = true;
                return;
            }

            List<Dictionary<string, object?>> page = list.OfType<Dictionary<string, object?>>().ToList();
            // Old entries go only once a new first page has arrived, so a failed reload leaves the
            // earlier list on screen. This must come before AppendList, or the new entries would
            // be destroyed too.
            if (AppendOffset == 0)
            {
                NotificationsList.Clear();
                ClearContainer();
            }

            NotificationsList.AddRange(page);
            // Tests the whole list, not the page: with exactly 12 messages the second page is
            // empty, yet the text stays hidden.
            if (NotificationsList.Count == 0)
            {
                Text_NoNotificationsYet?.SetActive(true);
            }

            // Needs the offset before it advances, because AppendList takes 0 as the sign of the
            // first page.
            AppendList(page, AppendOffset);
            AppendOffset += page.Count;
            // With pages of 12, 17 messages come as 12 and 5, and the 5 ends the paging. With 24,
            // a third, empty page ends it.
            if (page.Count < PageSize)
            {
                NoMoreMessages = true;
                Log.Info("All messages downloaded");
            }

            // OpenOrCloseNotification expands only what is visible, so for a hidden list the
            // expansion is put off until the list shows.
            if (NotificationsContainer is { ActiveInHierarchy: true })
            {
                AutoExpandTopEntry();
            }
            else
            {
                _expandTopWhenShown = true;
            }
        });
    }

    /// <summary>Builds the entry objects of one page; <paramref name="baseIndex"/> is the page's offset.</summary>
    public void AppendList(List<Dictionary<string, object?>> entries, int baseIndex)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0 || NotificationsContainer == null || EntryTemplate == null || FriendRequestTemplate == null)
        {
            return;
        }

        if (baseIndex == 0)
        {
            _topEntry = null;
            _topEntryId = 0;
        }

        // Groups the page's images by address, so that one shared by several messages is handed to
        // LoadImages once with all the images waiting for it.
        var icons = new Dictionary<string, List<Image?>>(StringComparer.Ordinal);
        foreach (Dictionary<string, object?> n in entries)
        {
            long id = DictionaryHelper.GetValueOrDefault<long>(n, "id");
            string? link = DictionaryHelper.GetValueOrDefault<string>(n, "deeplink");
            int friendId = 0;
            // Both the action word and a numeric id are required. A friend request link without a
            // usable id becomes an ordinary entry, since Accept and Ignore could not name the
            // friend.
            bool isFriendRequest = !string.IsNullOrWhiteSpace(link) && ActionWord(link) == "friendrequest" && TryFriendId(link, out friendId);
            MessageEntryView entry = (isFriendRequest ? FriendRequestTemplate : EntryTemplate)(NotificationsContainer);
            entry.Object.Name = "NotificationEntry" + id.ToString(CultureInfo.InvariantCulture);
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
            entry.MessageId = id;
            if (baseIndex == 0 && _topEntry == null)
            {
                _topEntry = entry;
                _topEntryId = id;
            }

            entry.Header.Value = HeaderOf(n);
            entry.Age.Value = AgeText(DictionaryHelper.GetValueOrDefault<string>(n, "created"));
            if (isFriendRequest)
            {
                // Filled in at once because this entry is already expanded; ordinary bodies wait
                // for the tap.
                RichTextLinks.Show(entry.Body, AppTextManager.LocalizeString(DictionaryHelper.GetValueOrDefault<string>(n, "bodyLocKey"), DictionaryHelper.GetValueOrDefault<string>(n, "bodyLocArgs")));
                FriendsController? friends = FriendsController.instance;
                // English labels stand in while there is no FriendsController. Both actions are
                // given OpenNotificationsCenter as their follow-up, which reloads the list from
                // its first page.
                entry.SetFriendButtons(friends?.Loc_AcceptFriendButton ?? "Accept", friends?.Loc_IgnoreFriendButton ?? "Ignore",
                    () => FriendsController.AcceptFriendRequestStatic(friendId, OpenNotificationsCenter),
                    () => FriendsController.IgnoreFriendRequestStatic(friendId, OpenNotificationsCenter));
            }
            else
            {
                MessageEntryView captured = entry;
                entry.OpenButton?.OnClick.AddListener(() => OpenOrCloseNotification(id, captured, false));
            }

            SetNotificationRead(entry, DictionaryHelper.GetValueOrDefault<bool>(n, "isRead"));
            string? iconUrl = DictionaryHelper.GetValueOrDefault<string>(n, "iconUrl");
            if (string.IsNullOrEmpty(iconUrl))
            {
                if (_defaultIcon == null)
                {
                    Log.Warning("Default sprite for notification icons was null");
                }

                entry.Icon.Sprite = _defaultIcon;
            }
            else
            {
                if (!icons.TryGetValue(iconUrl, out List<Image?>? waiting))
                {
                    icons[iconUrl] = waiting = new List<Image?>();
                }

                waiting.Add(entry.Icon);
            }
        }

        if (icons.Count > 0)
        {
            Backend.LoadImages(icons);
        }
    }

    /// <summary>A read entry keeps its background colour at half opacity, an unread one at full.</summary>
    public static void SetNotificationRead(MessageEntryView entry, bool isRead)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Only the opacity is replaced, by a fixed value and not a factor, so repeated calls do
        // not fade the entry further.
        Color c = entry.Background.Color;
        entry.Background.Color = new Color(c.R, c.G, c.B, isRead ? 0.5f : 1f);
        entry.IsRead = isRead;
    }

    /// <summary>Expands (marking it read on the server) or collapses an entry.</summary>
    public void OpenOrCloseNotification(long userNotificationId, MessageEntryView entry, bool autoinvoked)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // The automatic call never collapses: if the player was quicker and the entry is already
        // open, it goes through the expansion again instead.
        if (entry.IsExpanded && !autoinvoked)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "CollapseNotification {0}", userNotificationId));
            entry.SetExpanded(false);
            if (entry == _topEntry)
            {
                _hasExpanded = true;
            }

            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "ExpandNotification {0}", userNotificationId));
        entry.Busy.SetActive(true);
        Backend.Get("user/readnotification/" + userNotificationId.ToString(CultureInfo.InvariantCulture), (status, _) =>
        {
            // A reload may have destroyed the row through ClearContainer while the request was
            // running, and its parts must not be touched then.
            if (!entry.IsAlive)
            {
                Log.Warning("Notification entry is gone before its read answer");
                return;
            }

            entry.Busy.SetActive(false);
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic();
                return;
            }

            SetNotificationRead(entry, true);
            // Looked up again by id, because the list can have been replaced during the request.
            // Without a match only the look of the entry changes.
            Dictionary<string, object?>? n = NotificationsList.FirstOrDefault(e => DictionaryHelper.GetValueOrDefault<long>(e, "id") == userNotificationId);
            if (n == null)
            {
                return;
            }

            n["isRead"] = true;
            string body = BodyOf(n);
            string? link = DictionaryHelper.GetValueOrDefault<string>(n, "deeplink");
            // A message without a body has nothing to expand, so a tap follows its link directly.
            // The automatic call does not, or opening the centre would carry the player off to
            // another screen.
            if (body.Length == 0)
            {
                if (link != null && !autoinvoked)
                {
                    Backend.Deeplink = link;
                    Backend.HandleDeeplink();
                }

                return;
            }

            RichTextLinks.Show(entry.Body, body);
            string? imageUrl = DictionaryHelper.GetValueOrDefault<string>(n, "imageUrl");
            if (string.IsNullOrEmpty(imageUrl))
            {
                // If the player has left the screen by now, this passes false and the entry stays
                // collapsed.
                entry.SetExpanded(entry.Object.ActiveInHierarchy);
            }
            else
            {
                entry.ShowFeaturedPicture();
                // Expansion waits for the picture's callback, which ignores its arguments and so
                // expands whatever result it reports. The link button below is added meanwhile,
                // inside the still collapsed part.
                Backend.LoadImage(imageUrl, entry.FeaturedPicture, (_, _) =>
                {
                    if (entry.IsAlive)
                    {
                        entry.FeaturedSpinner?.SetActive(false);
                        entry.SetExpanded(entry.Object.ActiveInHierarchy);
                    }
                });
            }

            if (link != null)
            {
                string label = GetTextForDeepLinkButtonLabel(link);
                if (!string.IsNullOrWhiteSpace(label))
                {
                    entry.ShowLinkButton(label, () =>
                    {
                        Backend.Deeplink = link;
                        Backend.HandleDeeplink();
                    });
                }
            }
        });
    }

    /// <summary>Bound to the list becoming visible: expands the top entry when a page arrived while it was hidden.</summary>
    public void NotificationsContainerShown()
    {
        if (_expandTopWhenShown)
        {
            _expandTopWhenShown = false;
            CanvasController.ShowLoadingOverlayStatic(false);
            AutoExpandTopEntry();
        }
    }

    /// <summary>One frame later, expands the first message of the first page once per opening.</summary>
    public void AutoExpandTopEntry() => Backend.DoAfterOneFrame(() =>
    {
        // Checked when the delayed call runs, not when it is scheduled, because several pages can
        // schedule one and the player may act within that frame.
        if (_hasExpanded)
        {
            return;
        }

        try
        {
            if (_topEntry is { IsAlive: true } top)
            {
                OpenOrCloseNotification(_topEntryId, top, true);
            }
            else
            {
                Log.Warning("No top entry to expand");
            }
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning("AutoExpandTopEntry: " + ex.Message);
        }

        // Set even when there was no entry or the attempt failed, so later pages of this opening
        // do not try again.
        _hasExpanded = true;
    });

    public void ClearContainer()
    {
        if (NotificationsContainer == null)
        {
            return;
        }

        // Destroying a child can change Children, so the loop runs over a copy. Whatever sits
        // under the container is removed, not just entries.
        foreach (SceneObject child in NotificationsContainer.Children.ToList())
        {
            SceneObject.Destroy(child);
        }
    }

    /// <summary>The label of an entry's link button by the link's action word.</summary>
    public string GetTextForDeepLinkButtonLabel(string deepLink)
    {
        string word = ActionWord(deepLink);
        string label = word switch
        {
            "friendrequest" => Loc_RespondToFriendRequest,
            "ratemovie" => Loc_RateMovie,
            "supportfriend" => Loc_SupportFriend,
            "wallet" => Loc_GoToMyPrizes,
            "videoquiz" => Loc_TakeQuiz,
            "gamecenter" => Loc_PlayGame,
            "notifications" => Loc_DefaultClick,
            _ => UnknownWord(deepLink),
        };
        // A label text left blank falls back to the default, so the link still gets its button.
        return string.IsNullOrWhiteSpace(label) ? Loc_DefaultClick : label;
    }

    /// <summary>The link's action word: its fifth "/" element with five or more, else its first; lower case, before any "?".</summary>
    public static string ActionWord(string link) => RawActionWord(link).ToLowerInvariant().Split('?')[0];

    /// <summary>The age text of an entry created at <paramref name="t"/> (local time).</summary>
    public string TimeAgo(DateTime t) => TimeAgo(t, DateTime.Now, LanguageController.CultureInfo);

    public string TimeAgo(DateTime t, DateTime now, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        TimeSpan span = now - t;
        // Whole elapsed days decide, not the calendar: from 48 hours on the date is shown, and
        // from 24 up to 48 hours "Yesterday".
        if (span.Days >= 2)
        {
            // Without the quoting, the "t" of "at" would be read as the AM/PM mark.
            string text = t.ToString(QuoteWords(Loc_GenericDateTime), culture);
            // Some cultures write month names in lower case, so the first letter is raised to
            // begin the text properly.
            return text.Length == 0 ? text : char.ToUpper(text[0], culture) + text[1..];
        }

        if (span.Days == 1)
        {
            return string.Format(CultureInfo.InvariantCulture, Loc_YesterdayAt, t.Hour, t.Minute);
        }

        if (span.Hours >= 2)
        {
            return string.Format(CultureInfo.InvariantCulture, Loc_TimeframeAgo, span.Hours, Loc_Hours);
        }

        // A creation time ahead of the device's clock gives a negative span; it is raised to 0 and
        // reads "Just now".
        int minutes = Math.Max(0, (int)span.TotalMinutes);
        // Only spans under two hours get here: 0 and 1 minutes read "Just now", 2 to 45 give the
        // number, and 46 to 119 read "About an hour ago".
        return minutes >= 46 ? Loc_AboutAnHourAgo
            : minutes < 2 ? Loc_JustNow
            : string.Format(CultureInfo.InvariantCulture, Loc_TimeframeAgo, minutes, Loc_Minutes);
    }

    /// <summary>
    /// Quotes the words of a date pattern that are text, not format letters ("at" in "MMMM d at H:mm"), so
    /// their letters print as they stand; a run made only of format letters ("MMMM", "H", "t") formats.
    /// </summary>
    public static string QuoteWords(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        // A run of letters found entirely in this set stays a format. "MMMM d at H:mm" becomes
        // "MMMM d 'at' H:mm" because "a" is missing here, but a translated word such as "my" has
        // to bring its own quotes.
        const string formatLetters = "dfFghHKmMstyz";
        var sb = new System.Text.StringBuilder(pattern.Length + 8);
        int i = 0;
        while (i < pattern.Length)
        {
            char c = pattern[i];
            if (c is '\'' or '"')
            {
                // Text already quoted is copied with its quotes, so it is not quoted twice. If the
                // closing quote is missing, the rest of the pattern is copied.
                int end = pattern.IndexOf(c, i + 1);
                end = end < 0 ? pattern.Length - 1 : end;
                sb.Append(pattern, i, end - i + 1);
                i = end + 1;
                continue;
            }

            if (!char.IsLetter(c))
            {
                sb.Append(c);
                i++;
                continue;
            }

            int start = i;
            while (i < pattern.Length && char.IsLetter(pattern[i]))
            {
                i++;
            }

            string word = pattern[start..i];
            sb.Append(word.All(ch => formatLetters.Contains(ch, StringComparison.Ordinal)) ? word : "'" + word + "'");
        }

        return sb.ToString();
    }

    private static string RawActionWord(string link)
    {
        // Empty elements count: in a full address the scheme, the empty element after it, the host
        // and one path element precede the word. "a/b/c/d/wallet" gives "wallet", and so does
        // plain "wallet".
        string[] parts = link.Split('/');
        return parts.Length >= 5 ? parts[4] : parts[0];
    }

    /// <summary>
    /// Logs the word and still returns a label, so a message with an unfamiliar action keeps a
    /// working button.
    /// </summary>
    private string UnknownWord(string link)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Unknown deeplink part {0}", RawActionWord(link)));
        return Loc_DefaultClick;
    }

    /// <summary>
    /// The id is the element after the action word, cut at "?": "friendrequest/42?x=1" gives 42.
    /// The choice between index 4 and 0 must match RawActionWord. With no such element or no number
    /// there, the result is false and id is 0.
    /// </summary>
    private static bool TryFriendId(string link, out int id)
    {
        string[] parts = link.Split('/');
        int word = parts.Length >= 5 ? 4 : 0;
        id = 0;
        return parts.Length > word + 1 && int.TryParse(parts[word + 1].Split('?')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>
    /// A ready-made header wins over the localised one. Only null falls through, so an empty header
    /// is shown empty.
    /// </summary>
    private static string HeaderOf(Dictionary<string, object?> n) =>
        DictionaryHelper.GetValueOrDefault<string>(n, "header")
        ?? AppTextManager.LocalizeString(DictionaryHelper.GetValueOrDefault<string>(n, "headerLocKey"), DictionaryHelper.GetValueOrDefault<string>(n, "headerLocArgs"));

    /// <summary>
    /// Returns an empty string when there is neither text nor key, which OpenOrCloseNotification
    /// takes as nothing to expand.
    /// </summary>
    private static string BodyOf(Dictionary<string, object?> n) =>
        DictionaryHelper.GetValueOrDefault<string>(n, "body")
        ?? (DictionaryHelper.ContainsNonNull(n, "bodyLocKey")
            ? AppTextManager.LocalizeString(DictionaryHelper.GetValueOrDefault<string>(n, "bodyLocKey"), DictionaryHelper.GetValueOrDefault<string>(n, "bodyLocArgs"))
            : string.Empty);

    private string AgeText(string? created)
    {
        // A time without an offset is read as UTC and one with an offset is converted to it. It
        // then becomes local time because TimeAgo compares it with DateTime.Now. Null or
        // unreadable input is logged and shown as it came.
        if (DateTime.TryParse(created, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime utc))
        {
            return TimeAgo(DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime());
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while trying to prettify notification creation datetime: {0}", created));
        return created ?? string.Empty;
    }

    /// <summary>
    /// Called from Awake. The static state outlives a component, and an IsAppending left true would
    /// make every later Append return at once.
    /// </summary>
    private void AwakeMessageCentre()
    {
        NotificationsList.Clear();
        AppendOffset = 0;
        NoMoreMessages = false;
        IsAppending = false;
        _topEntry = null;
        _defaultIcon = Mascots.For(MessageType.Default);
    }

    // Paging: the list scrolled to its end asks for the next page.
    private void UpdateMessageCentre()
    {
        // Polled each frame. At or below 0 also covers a list pulled past its end, and a hidden
        // list loads nothing.
        if (!IsAppending && !NoMoreMessages && NotificationsContainer is { ActiveInHierarchy: true } && ScrollView != null && ScrollView.VerticalNormalizedPosition <= 0f)
        {
            Append();
        }
    }
}
