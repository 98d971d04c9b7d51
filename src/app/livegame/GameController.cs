/*
 * Carries one attempt from a code or a friend's id to a running game. Connect asks the backend,
 * OnCheckAnswer sorts the answer by status, ConnectToGameServer chains connect, login and room
 * join as nested callbacks, OnRoomJoin reads the room's variables, and OnGameLoaded subscribes to
 * events, announces the player and opens the first screen. The steps pass their data on through
 * instance fields and the stored MyPrefs values, so each must fill them before starting the next.
 * IsConnecting is raised in Connect and lowered where the attempt ends, whether it succeeds or
 * fails. After that the connection events and the host's messages drive the class.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Device;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame;

/// <summary>
/// The live cinema game client: checks a game code (or a friend to support) with the main backend,
/// connects to the game server, joins the room named by the code, has the game's phone scene loaded,
/// announces the player to the host and reacts to the host's messages and the connection's health;
/// it also offers and performs the rejoin of the last game. Lifecycle: one component of the main scene;
/// Awake stores it in <see cref="instance"/>; other code uses the static operations. Main thread only:
/// backend answers and game-server events arrive through the per-frame queues.
/// </summary>
public partial class GameController : Component
{
    /// <summary>Result of a scene load or unload.</summary>
    public delegate void GameLoadedDelegate(bool success);

    /// <summary>
    /// Null before Awake and after the current instance is destroyed; ConnectStatic,
    /// ReconnectStatic and ShowCoinsRewardAnimationStatic then do nothing.
    /// </summary>
    public static GameController? instance;

    /// <summary>Game-server port; the code check's "gameServerPort" replaces it when present.</summary>
    public static int SmartfoxPort = LiveGameRules.DefaultGameServerPort;

    /// <summary>
    /// Taken from the joined room's "GameType" variable in OnRoomJoin; null when the variable is
    /// missing or holds no string.
    /// </summary>
    public static string? GameType;

    /// <summary>A rejoined game has been told to resume.</summary>
    public static bool IsGameRunning;

    /// <summary>The clock of stored join times and the wrong-code block (tests replace it).</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>
    /// Filled from the code check by ReadAnswer; while it is empty OnCheckAnswer ends the attempt
    /// instead of connecting.
    /// </summary>
    public string SmartfoxHost = string.Empty;
    /// <summary>
    /// For a supporter this becomes the GameCode too, because the friend's room is the one to join.
    /// </summary>
    public string SmartfoxRoomName = string.Empty;
    /// <summary>
    /// Kept in invariant upper case. It names the room to join and, behind "Host", the host's user
    /// name; a supporter has none until the code check has answered.
    /// </summary>
    public string? GameCode;
    public string? HostName;
    /// <summary>
    /// True unless the code check says "hostWifi": false. It decides whether a player without WiFi
    /// is urged to switch it on.
    /// </summary>
    public bool HostHasWifi = true;
    /// <summary>
    /// Diagnostic text for the log and analytics; the player is shown one of the Loc_ texts
    /// instead.
    /// </summary>
    public string LastErrorMsg = string.Empty;

    /// <summary>
    /// {0} is the age from the body of the 403 answer.
    /// </summary>
    public string Loc_NotOldEnoughForGame = "You must be older than {0} to play this game!";
    public string Loc_NoConnectionToServer = "Ingen forbindelse til serveren. Prøv igen om lidt.";
    public string Loc_InvalidGamecode = "Ugyldig spillkode. Har du tastet riktig?";
    public string Loc_RoomIsFull = "Ikke plass til flere spillere!";
    public string Loc_NotOnWifi = "WiFi er ikke på. Det er gratis WiFi i hallen!";
    public string Loc_GameNeedsWifi = "Dette spil virker kun på WiFi. Forbind din enhed til biografens netværk.";
    public string Loc_PoorConnectionRetrying = "Connection error-- retrying";
    public string Loc_GametypeNotInBuild = "Du skal opdatere appen for at kunne spille dette spil.";
    public string Loc_YouNoLongerSupportYourFriend = "Du støtter ikke længere din ven i spillet!";
    public string Loc_SupportGameHasFinished = "Spillet er slut, så du kan ikke længere støtte din ven.";
    public string Loc_SupportAlreadyAccepted = "Du støtter allerede din ven!";

    /// <summary>The server refuses codes for a while (429); {0} is the wait, as "10 min" or "45 s".</summary>
    public string Loc_TooManyWrongCodesWait = "For mange forkerte koder. Prøv igen om {0}.";

    /// <summary>
    /// A routine leaves this list when its award is paid, or when CancelAwardCoinAnim stops it.
    /// </summary>
    private readonly List<Routine> _coinWaits = new();
    /// <summary>
    /// Set by Connect and used up by OnGameLoaded. While true, OnRoomJoin leaves the stored code
    /// and join time alone, and the loaded game is told to resume.
    /// </summary>
    private bool reconnecting;
    /// <summary>
    /// The WiFi state at the moment the room was joined. The "isOnWiFi" variable and the later
    /// toasts use this snapshot rather than asking the device again.
    /// </summary>
    private bool wifiConnected;
    /// <summary>
    /// The friend's backend id when supporting; 0 means the user plays.
    /// </summary>
    private int supportingBackendId;
    /// <summary>
    /// First screen for a player, worked out in OnRoomJoin and opened in OnGameLoaded; a supporter
    /// goes to "SupportLobby" instead.
    /// </summary>
    private string resumeScreen = "Lobby";
    /// <summary>
    /// Noted while the room is at hand, because OnGameLoaded only receives the load result.
    /// </summary>
    private bool roomTakesSpectators;

    /// <summary>Wait before the keypad's route is ready (true once the game scene loaded and the first screen opened).</summary>
    public static bool IsConnecting { get; private set; }

    public static void ConnectStatic(string? gamecode, bool reconnect, int supportingBackendId) =>
        instance?.Connect(gamecode, reconnect, supportingBackendId);

    public static void ReconnectStatic()
    {
        // RunningSupportId is read as an argument before Connect sets it to 0, so someone who was
        // supporting a friend rejoins as a supporter.
        Log.Info("ReconnectGame " + MyPrefs.RunningGameCode);
        instance?.Connect(MyPrefs.RunningGameCode, true, MyPrefs.RunningSupportId);
    }

    /// <summary>A rejoin is offered while the stored join lies less than the rejoin window ago.</summary>
    public static bool ShouldReconnect() =>
        LiveGameRules.ShouldReconnect(MyPrefs.RunningGameCode != null, MyPrefs.RunningGameTime, Clock(), Backend.CinemaGameTimeSpan);

    /// <summary>
    /// The common way out of a game or a failed attempt; the error dialogs take it as the action
    /// that follows them.
    /// </summary>
    public static void GotoReadyToPlay() => CanvasController.GotoStatic(CanvasController.HomeScreen);

    public static void ShowCoinsRewardAnimationStatic(int amount) => instance?.ShowCoinsRewardAnimation(amount);

    /// <summary>Sends the "avatar" join variable when an avatar is set.</summary>
    public static void UpdateAvatar()
    {
        if (instance == null || string.IsNullOrEmpty(Backend.AvatarIdentifier))
        {
            // Without an instance or an avatar nothing is sent, rather than an empty value.
            return;
        }

        // "UploadedPhoto" only marks that the user has a picture of their own, so the picture's
        // address goes out in its place, or an empty string when there is none.
        SmartfoxClient.Send("avatar", Backend.AvatarIdentifier == "UploadedPhoto" ? Backend.UploadedAvatarUrl ?? string.Empty : Backend.AvatarIdentifier);
    }

    /// <summary>
    /// Starts a new attempt and returns at once; the rest happens in OnCheckAnswer when the backend
    /// replies. Pass a code to play or a non-zero friend id to support. A game that is still loaded
    /// is unloaded first.
    /// </summary>
    public void Connect(string? gc, bool reconnect, int supportingBackendId)
    {
        // A supporter may come without a code, since the answer names the room. With neither, the
        // call stops here before it has touched any loaded game.
        if (supportingBackendId == 0 && string.IsNullOrEmpty(gc))
        {
            LastErrorMsg = "SFS No GameCode at connect!";
            Log.Error(LastErrorMsg);
            return;
        }

        // These fields must be set before the request goes out, because the callbacks further on
        // read them instead of receiving them.
        reconnecting = reconnect;
        GameCode = gc?.ToUpperInvariant();
        this.supportingBackendId = supportingBackendId;
        try
        {
            // A failing unload of the old game must not keep the player out of the new one, so the
            // exception is logged and the attempt goes on.
            UnloadGame();
        }
        catch (Exception ex)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Exception ignored while unloading game before connect: {0}", ex));
        }

        IsConnecting = true;
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.LoadingGame, true);
        string query = LiveGameRules.CheckQuery(UserInfoSurvey.GetUserAge(), UserInfoSurvey.UserGender.ToString(),
            Backend.GetNetworkOperatorName(), MyPrefs.AdvertisingId, MyPrefs.DeviceId, DeviceInfo.Model);
        string request = LiveGameRules.CheckPath(GameCode, supportingBackendId) + query;
        // Cleared until the answer has named a usable server, so a refused check leaves no support
        // id behind for a later rejoin.
        MyPrefs.RunningSupportId = 0;

        // The query carries the advertising and install ids: only the path and the key names are logged.
        Log.Info("Checking game: " + LiveGameRules.LoggableRequest(request));
        // 409 and 410 have their own messages only for support requests, so the kind of request
        // travels with its callback.
        bool supporting = supportingBackendId != 0;
        Backend.Get(request, (status, body) => OnCheckAnswer(status, body, supporting), timeout: 10);
    }

    /// <summary>The code check's answer (also driven directly by tests).</summary>
    internal void OnCheckAnswer(int status, string? body, bool supporting)
    {
        // Both codes lead on to the game server; 202 differs only by the toast telling the user
        // that the friend is no longer supported.
        if (status is 200 or 202)
        {
            // An accepted code breaks the row of wrong ones: after two 404s and a 200, the next
            // 404 counts as the first and blocks nothing.
            MyPrefs.InvalidGameCodeTries = 0;
            if (status == 202)
            {
                CanvasController.ShowToast(Loc_YouNoLongerSupportYourFriend, 0.1f);
            }

            if (ParseObject(body) is not { } answer)
            {
                // Nothing to connect to: leave the overlay and say so rather than hang.
                Fail("Code check answer is not a JSON object", () => CanvasController.NetworkErrorStatic(GotoReadyToPlay));
                return;
            }

            ReadAnswer(answer);
            // Checked after ReadAnswer because that is what fills the address.
            if (string.IsNullOrEmpty(SmartfoxHost))
            {
                Fail("Code check answer names no game server", () => CanvasController.NetworkErrorStatic(GotoReadyToPlay));
                return;
            }

            // A server on the cinema's own network cannot be reached over mobile data. Testing
            // this first gives the player the real reason instead of a failed connection.
            if (LiveGameRules.IsLocalGameServer(SmartfoxHost) && !DeviceInfo.IsOnWifi)
            {
                Fail("Game server on a local network while not on WiFi", () => CanvasController.ErrorStatic(Loc_GameNeedsWifi, GotoReadyToPlay));
                return;
            }

            // From here on a non-zero stored id marks this attempt as support; the join call,
            // OnRoomJoin and NotifyHostOfSupporter go by it.
            MyPrefs.RunningSupportId = supportingBackendId;
            ConnectToGameServer();
            return;
        }

        // Any other status ends the attempt, so the waiting state is cleared before one of the
        // dialogs below opens.
        IsConnecting = false;
        CanvasController.ShowLoadingOverlayStatic(false);
        switch (status)
        {
            // The guards matter: a 409 or 410 for a plain code falls through to the default branch
            // and shows as a network error.
            case 409 when supporting:
                CanvasController.ErrorStatic(Loc_SupportAlreadyAccepted, GotoReadyToPlay);
                break;
            case 410 when supporting:
                CanvasController.ErrorStatic(Loc_SupportGameHasFinished, GotoReadyToPlay);
                break;
            case 404:
                CountWrongCode();
                CanvasController.ErrorStatic(Loc_InvalidGamecode, GotoReadyToPlay);
                break;
            case 429:
                ShowServerCodeBlock(Backend.AnswerRetryAfter);
                break;
            case 403:
                // A missing or malformed body gives age 0 instead of failing, so the dialog still
                // appears.
                int age = ParseObject(body) is { } d ? ReadInt(d, "age") : 0;
                CanvasController.ErrorStatic(string.Format(CultureInfo.InvariantCulture, Loc_NotOldEnoughForGame, age), GotoReadyToPlay);
                break;
            default:
                CanvasController.NetworkErrorStatic(GotoReadyToPlay);
                break;
        }
    }

    /// <summary>One more wrong code; from the third in a row each one blocks code entry for 10 minutes from now.</summary>
    public static void CountWrongCode()
    {
        int tries = MyPrefs.InvalidGameCodeTries + 1;
        MyPrefs.InvalidGameCodeTries = tries;
        // The count outlives the block. A third wrong code at 20:00 blocks entry until 20:10, and
        // a fourth at 20:12 blocks it again until 20:22.
        if (tries >= 3)
        {
            MyPrefs.InvalidGameCodeTime = Clock().AddMinutes(10);
        }
    }

    /// <summary>
    /// The server refuses codes for a while: say how long (its Retry-After, else the phone's own 10 minutes)
    /// and keep the keypad's block at least that long, so the next code is not sent in vain.
    /// </summary>
    private void ShowServerCodeBlock(TimeSpan? retryAfter)
    {
        TimeSpan wait = retryAfter ?? TimeSpan.FromMinutes(10);
        DateTime until = Clock() + wait;
        // The block is only ever lengthened here: with entry blocked until 20:10, a wait of 45 s
        // received at 20:02 leaves 20:10 in place.
        if (MyPrefs.InvalidGameCodeTime < until)
        {
            MyPrefs.InvalidGameCodeTime = until;
        }

        CanvasController.ErrorStatic(string.Format(CultureInfo.InvariantCulture, Loc_TooManyWrongCodesWait, LiveGameRules.WaitText(wait)), GotoReadyToPlay);
    }

    /// <summary>The keypad refuses codes while this is true.</summary>
    public static bool IsCodeEntryBlocked() => MyPrefs.InvalidGameCodeTime > Clock();

    /// <summary>
    /// Copies the answer into the fields the connect steps read, taking a value only when it has
    /// the expected type. Address, zone, room and port otherwise keep what they held, while ticket,
    /// host name and WiFi flag are set anew with every answer.
    /// </summary>
    private void ReadAnswer(Dictionary<string, object?> answer)
    {
        if (answer.TryGetValue("gameServerAddress", out object? a) && a is string address)
        {
            SmartfoxHost = address;
        }

        if (answer.TryGetValue("gameServerZone", out object? z) && z is string zone)
        {
            SmartfoxZone = zone;
        }

        if (answer.TryGetValue("roomName", out object? r) && r is string room)
        {
            SmartfoxRoomName = room;
        }

        // A whole number is matched as a long and must lie in 1..65535; a port of 0, 70000 or
        // "9933" as text leaves the current one in use.
        if (answer.TryGetValue("gameServerPort", out object? p) && p is long port and > 0 and < 65536)
        {
            SmartfoxPort = (int)port;
        }

        // A missing or wrongly typed ticket becomes null, so the ticket of an earlier game is not
        // sent along with this one.
        SmartfoxClient.JoinTicket = answer.TryGetValue("joinTicket", out object? t) ? t as string : null;
        HostName = answer.TryGetValue("hostName", out object? h) ? h as string : null;
        // Only an explicit false counts as no WiFi; a missing key or a value that is not a boolean
        // gives true.
        HostHasWifi = !answer.TryGetValue("hostWifi", out object? w) || w is not bool wifi || wifi;

        // A supporter has no code of its own: the friend's room is the one to join and remember.
        if (supportingBackendId != 0 && !string.IsNullOrEmpty(SmartfoxRoomName))
        {
            GameCode = SmartfoxRoomName.ToUpperInvariant();
        }
    }

    /// <summary>
    /// Each step starts inside the callback of the one before, since login needs a connection and
    /// joining needs a login. A failing step logs its own reason, but the player sees the same "no
    /// connection" text for both connect and login.
    /// </summary>
    private void ConnectToGameServer()
    {
        SmartfoxClient.Connect(SmartfoxHost, SmartfoxZone ?? string.Empty, ok =>
        {
            if (!ok)
            {
                LastErrorMsg = "SFS Connection failed; is the server running at all?";
                Log.Error(LastErrorMsg);
                Analytics.LogEvent("SmartfoxConnectionFailed");
                ConnectOrJoinFailed(Loc_NoConnectionToServer);
                return;
            }

            SmartfoxClient.Login(string.Empty, error =>
            {
                if (error != null)
                {
                    LastErrorMsg = "SFS Login failed: " + error;
                    Log.Error(LastErrorMsg);
                    Analytics.LogEvent("LoginFailed", "Reason", LastErrorMsg);
                    ConnectOrJoinFailed(Loc_NoConnectionToServer);
                    return;
                }

                // GameCode is by now either the typed code or, for a supporter, the friend's room;
                // the flag tells the client which of the two kinds of join this is.
                SmartfoxClient.JoinRoom(GameCode ?? string.Empty, MyPrefs.RunningSupportId != 0, OnRoomJoin);
            });
        }, SmartfoxPort);
    }

    /// <summary>
    /// Receives the outcome of the join. A null room is a refusal; a joined room can still be
    /// turned down when it is marked full or has no host. Otherwise its variables are stored and
    /// the game scene is loaded.
    /// </summary>
    public void OnRoomJoin(GameRoom? room, bool roomIsFull)
    {
        if (room == null)
        {
            if (string.IsNullOrEmpty(LastErrorMsg) || !LastErrorMsg.StartsWith("SFS Room join failed", StringComparison.Ordinal))
            {
                LastErrorMsg = "SFS Room join failed" + (roomIsFull ? " (room full)" : string.Empty);
            }

            Analytics.LogEvent("RoomJoinFailed", "Reason", LastErrorMsg);
            Log.Info(LastErrorMsg);
            // A refused player gets "full" or "invalid code". For a supporter a missing room means
            // the friend's game is over, while a full room still allows support through a private
            // message to the host.
            if (MyPrefs.RunningSupportId == 0)
            {
                ConnectOrJoinFailed(roomIsFull ? Loc_RoomIsFull : Loc_InvalidGamecode);
            }
            else if (!roomIsFull)
            {
                ConnectOrJoinFailed(Loc_SupportGameHasFinished);
            }
            else
            {
                NotifyHostOfSupporter();
            }

            return;
        }

        if (Util.IsDevModeActive)
        {
            Log.Info("SFS Joined room '" + room.Name + "'");
        }

        // A rejoin keeps the first join's time, so the rejoin window runs from when the game was
        // entered and is not extended by each return.
        if (!reconnecting)
        {
            MyPrefs.RunningGameCode = GameCode;
            MyPrefs.RunningGameTime = Clock();
        }

        // The variable's presence alone marks the room as full; its value is not looked at.
        if (room.ContainsVariable("RoomIsFull"))
        {
            ConnectOrJoinFailed(Loc_RoomIsFull);
            SmartfoxClient.LeaveRoom(room);
            return;
        }

        // A room without a host has no game to play. Setting the join time to the minimum puts it
        // far outside the rejoin window, so this code is not offered again.
        if (SmartfoxClient.HostUser == null)
        {
            SmartfoxClient.Disconnect();
            MyPrefs.RunningGameTime = DateTime.MinValue;
            IsConnecting = false;
            CanvasController.ShowLoadingOverlayStatic(false);
            CanvasController.ErrorStatic(Loc_InvalidGamecode);
            return;
        }

        GameType = room.GetVariable("GameType")?.Value as string;
        // A missing variable or one that is not a boolean counts as false.
        bool ar = room.GetVariable("AR")?.Value is true;
        if (Util.IsDevModeActive)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "GameType from smartfox room variable: {0} AR={1}", GameType, ar));
        }

        wifiConnected = DeviceInfo.IsOnWifi;
        Analytics.LogEvent("WiFi", "value", wifiConnected ? 1.0 : 0.0);
        supportingBackendId = MyPrefs.RunningSupportId;
        Analytics.LogGameStart(GameType ?? string.Empty, HostName ?? string.Empty, supportingBackendId != 0);
        Log.Info((supportingBackendId != 0 ? "SupportPlayer" : "GameStart") + " " + GameType);
        resumeScreen = LiveGameRules.FirstScreen(room.GetVariable("ResumeScreen")?.Value as string);
        roomTakesSpectators = room.MaxSpectators > 0;
        // Loading reports back through OnGameLoaded, so everything that method needs from the room
        // has been stored above.
        InstantiateGame(GameType ?? string.Empty, ar, OnGameLoaded);
    }

    /// <summary>
    /// Runs when loading has ended. On failure no events are subscribed and no variables are sent;
    /// the dialog's action leaves the server and goes home.
    /// </summary>
    private void OnGameLoaded(bool success)
    {
        IsConnecting = false;
        if (!success)
        {
            Log.Error("GameType " + GameType + " could not be launched!");
            void Leave()
            {
                // Disconnecting comes first, so the player does not stay in the room after
                // returning to the home screen.
                SmartfoxClient.Disconnect();
                GotoReadyToPlay();
            }

            // A failed download is a network error (already shown; this one replaces it with the way out):
            // asking for an update is only right when this build cannot play the game.
            if (LastLoadFailedOnDownload)
            {
                CanvasController.NetworkErrorStatic(Leave);
            }
            else
            {
                CanvasController.ErrorStatic(Loc_GametypeNotInBuild, Leave);
            }

            return;
        }

        // Subscribed before the join variables go out, so a host message sent in reply to them
        // already finds its handler.
        SubscribeSmartfoxEvents();
        Notifications.SubscribeToTopic("game/" + GameType);
        SendJoinVariables();
        if (!wifiConnected && HostHasWifi)
        {
            CanvasController.ShowToast(Loc_NotOnWifi, 0.4f);
        }

        CanvasController.GotoStatic(supportingBackendId != 0 ? "SupportLobby" : resumeScreen);
        // A rejoined game is already under way, so its scene is told to resume at once. The
        // invitation below is reached only by a supporter on a first join, in a room with
        // spectator places.
        if (reconnecting)
        {
            reconnecting = false;
            ResumeGame();
        }
        else if (AllowSpectators && roomTakesSpectators && supportingBackendId != 0)
        {
            FriendsController.ShowInviteFriendsStatic();
        }
    }

    /// <summary>
    /// Tells the host who has joined. It uses wifiConnected and supportingBackendId, so it must
    /// follow OnRoomJoin. Unknown age (0), unset gender and a missing avatar are left out, while a
    /// missing user name goes out as an empty string.
    /// </summary>
    private void SendJoinVariables()
    {
        SmartfoxClient.Send("name", Backend.Username ?? string.Empty);
        SmartfoxClient.Send("bkid", Backend.BackendId);
        SmartfoxClient.Send("appVer", Backend.AppVersion);
        SmartfoxClient.Send("device", DeviceInfo.Model);
        SmartfoxClient.Send("isOnWiFi", wifiConnected);
        if (supportingBackendId != 0)
        {
            SmartfoxClient.Send("supportingId", supportingBackendId);
        }

        UpdateAvatar();
        if (Backend.AgeEstimate != 0)
        {
            SmartfoxClient.Send("age", Backend.AgeEstimate);
        }

        if (!string.IsNullOrEmpty(Backend.Gender))
        {
            SmartfoxClient.Send("gender", Backend.Gender);
        }
    }

    /// <summary>
    /// Used when a supporter is refused because the friend's room is full. One private message
    /// replaces the join: no scene is loaded, and the attempt ends whether or not the host was
    /// found.
    /// </summary>
    private void NotifyHostOfSupporter()
    {
        Log.Info("Room is full, try to contact host privately to notify that we are supporting a player");
        // The host logs in as "Host" plus the code, and ReadAnswer has set GameCode to the
        // friend's room name: room "AB12" gives "HostAB12".
        GameUser? host = SmartfoxClient.GetUserByName("Host" + GameCode);
        if (host == null)
        {
            Log.Error("hostUser not found :(");
            IsConnecting = false;
            CanvasController.ShowLoadingOverlayStatic(false);
            return;
        }

        Log.Info("Found host, sending private message with support info");
        // Gives for example "/support 17 42 0 Ann": the friend's id, the user's own id, a fixed 0
        // and the name. With the name last, spaces in it cannot shift the ids.
        SmartfoxClient.Send(string.Format(CultureInfo.InvariantCulture, "/support {0} {1} {2} {3}", MyPrefs.RunningSupportId, Backend.BackendId, 0, Backend.Username), host);
        IsConnecting = false;
        CanvasController.ShowLoadingOverlayStatic(false);
    }

    /// <summary>
    /// Common end for failures after the code check. It also clears the stored support id, so a
    /// later rejoin is not taken for support.
    /// </summary>
    public void ConnectOrJoinFailed(string errmsg)
    {
        IsConnecting = false;
        MyPrefs.RunningSupportId = 0;
        CanvasController.ShowLoadingOverlayStatic(false);
        CanvasController.ErrorStatic(errmsg, GotoReadyToPlay);
    }

    /// <summary>Each of the six connection events gets this object's handler exactly once.</summary>
    public void SubscribeSmartfoxEvents()
    {
        SmartfoxClient? sfs = SmartfoxClient.Instance;
        if (sfs == null)
        {
            return;
        }

        // Removing before adding lets this run again for a later game: a handler left from the
        // earlier one is replaced, so a host message is not handled twice.
        sfs.OnPoorConnection.RemoveListener(OnPoorConnection);
        sfs.OnPoorConnection.AddListener(OnPoorConnection);
        sfs.OnConnectionResumed.RemoveListener(OnConnectionResumed);
        sfs.OnConnectionResumed.AddListener(OnConnectionResumed);
        sfs.OnDisconnected.RemoveListener(OnDisconnected);
        sfs.OnDisconnected.AddListener(OnDisconnected);
        sfs.OnUserLeftRoom.RemoveListener(OnUserLeftRoom);
        sfs.OnUserLeftRoom.AddListener(OnUserLeftRoom);
        sfs.OnObjectMessage.RemoveListener(OnObjectMessage);
        sfs.OnObjectMessage.AddListener(OnObjectMessage);
        sfs.OnPrivateMessage.RemoveListener(OnPrivateMessage);
        sfs.OnPrivateMessage.AddListener(OnPrivateMessage);
    }

    /// <summary>
    /// Without WiFi in a cinema that has it, the missing WiFi is the likelier cause, so that hint
    /// is shown. Otherwise the flashing toast runs until OnConnectionResumed or OnDisconnected
    /// hides it.
    /// </summary>
    public void OnPoorConnection()
    {
        if (!wifiConnected && HostHasWifi)
        {
            CanvasController.ShowToast(Loc_NotOnWifi, 0.4f);
        }
        else
        {
            CanvasController.ShowFlashingToast(Loc_PoorConnectionRetrying);
        }

        Analytics.LogEvent("ShowLagWarning", "level_name", GameType ?? string.Empty, "value", SmartfoxClient.LagValue);
    }

    public void OnConnectionResumed() => CanvasController.HideFlashingToast();

    /// <summary>
    /// Ends the game locally but leaves the stored code and join time, so ShouldReconnect can still
    /// offer the way back.
    /// </summary>
    public void OnDisconnected()
    {
        CanvasController.HideFlashingToast();
        Analytics.LogEvent("SmartfoxDisconnected");
        UnloadGame();
        GotoReadyToPlay();
    }

    public void OnUserLeftRoom(GameUser user, GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(room);
        // Only a valid host id that differs from the leaver's ends the method here; when "HostId"
        // is missing or no int, the leaver is treated as the host.
        if (room.GetVariable("HostId")?.Value is int hostId && hostId != user.Id)
        {
            return;
        }

        Log.Info("Gamehost left the room");
        // The host's leaving ends the game only in a test room; in other rooms it is just logged
        // and the scene stays.
        if (room.GetVariable("IsTest")?.Value is true)
        {
            Log.Info("Room IsTest=true so unloading game scene ...");
            UnloadGame();
            GotoReadyToPlay();
        }
    }

    /// <summary>
    /// One message may carry several commands: the keys are tested one after another, not as
    /// alternatives. Each value's type is checked before it is read, so a wrongly typed value is
    /// skipped and the others still work.
    /// </summary>
    public void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        ArgumentNullException.ThrowIfNull(dataObj);
        if (Util.IsDevModeActive)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Received object message from {0}: {1}", sender?.Name, dataObj.GetDump()));
        }

        bool fromHost = IsHost(sender);
        if (fromHost && dataObj.ContainsKey("goto") && dataObj.GetDataType("goto") == DataType.UtfString)
        {
            string screen = dataObj.GetUtfString("goto") ?? string.Empty;
            if (Util.IsDevModeActive)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Host goto object message: {0}", screen));
            }

            CanvasController.GotoStatic(screen);
        }

        if (fromHost && dataObj.ContainsKey("addCredits") && dataObj.GetDataType("addCredits") == DataType.Int)
        {
            ShowCoinsRewardAnimation(dataObj.GetInt("addCredits"));
        }

        // Only the host announces supporters: another phone could otherwise fill this screen with names.
        if (fromHost && SmartfoxClient.MySfsUser is { IsPlayer: true } && dataObj.ContainsKey("buddy") && dataObj.GetDataType("buddy") == DataType.UtfString)
        {
            // Id and avatar are optional and fall back to 0 and null; with a null avatar
            // SpawnSupporter leaves the template's picture as it is.
            int bkid = dataObj.ContainsKey("buddyBkid") && dataObj.GetDataType("buddyBkid") == DataType.Int ? dataObj.GetInt("buddyBkid") : 0;
            string? avatar = dataObj.ContainsKey("buddyAvatar") && dataObj.GetDataType("buddyAvatar") == DataType.UtfString
                ? dataObj.GetUtfString("buddyAvatar") : null;
            SpawnSupporter(dataObj.GetUtfString("buddy") ?? string.Empty, bkid, avatar);
        }
    }

    public void OnPrivateMessage(string message, GameUser sender)
    {
        if (!IsHost(sender) || message == null || !message.StartsWith("goto ", StringComparison.Ordinal))
        {
            return;
        }

        // Cuts off the five characters of "goto ", so "goto Lobby" opens "Lobby".
        string screen = message[5..];
        if (Util.IsDevModeActive)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Host goto private message: {0}", screen));
        }

        CanvasController.GotoStatic(screen);
    }

    /// <summary>True when the sender is the room's host user.</summary>
    public static bool IsHost(GameUser? sender) => sender != null && SmartfoxClient.HostUser is { } host && host.Id == sender.Id;

    /// <summary>
    /// Pays at once when the game is loaded and running; otherwise a routine holds the award until
    /// a game is loaded.
    /// </summary>
    public void ShowCoinsRewardAnimation(int amount)
    {
        if (IsGameLoaded && IsGameRunning)
        {
            CoinController.RewardCoins(amount);
            return;
        }

        // Declared before it is assigned because the routine's end callback must name the routine
        // that StartRoutine only returns afterwards.
        Routine? r = null;
        r = StartRoutine(WaitForIsGameLoaded(amount, () => _coinWaits.Remove(r!)));
        _coinWaits.Add(r);
    }

    private static IEnumerator WaitForIsGameLoaded(int amount, Action done)
    {
        while (!IsGameLoaded)
        {
            yield return null;
        }

        // Taken off the waiting list before paying, so PendingCoinAwards no longer counts an award
        // that is being shown.
        done();
        CoinController.RewardCoins(amount);
    }

    /// <summary>Stops every coin award still waiting for a game to load.</summary>
    public void CancelAwardCoinAnim()
    {
        // Loops over a copy, so the list may change while routines are being stopped.
        foreach (Routine r in _coinWaits.ToArray())
        {
            StopRoutine(r);
        }

        _coinWaits.Clear();
    }

    /// <summary>Awards still waiting for a game to load.</summary>
    public int PendingCoinAwards => _coinWaits.Count;

    /// <summary>
    /// Needs a loaded scene and otherwise only logs an error. OnGameLoaded calls it after a rejoin.
    /// </summary>
    public void ResumeGame()
    {
        if (!IsGameLoaded || GameScene == null)
        {
            Log.Error("ERROR tried to resume game when no game is loaded!");
            return;
        }

        // Raised before the broadcast, so the scene's "ResumeGame" handlers already see a running
        // game and coins they award are paid at once.
        IsGameRunning = true;
        foreach (SceneObject root in GameScene.RootObjects.ToArray())
        {
            root.BroadcastMessage("ResumeGame");
        }
    }

    /// <summary>
    /// Ends an attempt before the game server is contacted. The waiting state is cleared before the
    /// dialog opens; the stored support id is still 0 from Connect and needs no reset.
    /// </summary>
    private void Fail(string why, Action show)
    {
        LastErrorMsg = why;
        Log.Warning(why);
        IsConnecting = false;
        CanvasController.ShowLoadingOverlayStatic(false);
        show();
    }

    /// <summary>The body as a JSON object; none for anything else, malformed text included.</summary>
    private static Dictionary<string, object?>? ParseObject(string? body)
    {
        try
        {
            // Valid JSON of another kind, such as a list or a number, becomes null through the
            // cast; malformed text arrives as one of the exceptions caught below.
            return Backend.DeserializeJSON(body ?? string.Empty) as Dictionary<string, object?>;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing key, null or text gives 0. A fraction is rounded to the nearest whole number,
    /// halves to the even one: 15.5 gives 16 and 14.5 gives 14.
    /// </summary>
    private static int ReadInt(Dictionary<string, object?> d, string key) =>
        d.TryGetValue(key, out object? v) && v is long or int or double ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// The newest instance wins: a second living one is logged as an error but still takes over the
    /// static operations.
    /// </summary>
    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            Log.Error("GameController more than one instance!");
        }

        instance = this;
        ShellServices.LiveGame = LiveGameSceneHost.Instance;
        Haptics.Init();
    }

    protected override void OnDestroy()
    {
        // An instance that has been replaced must not clear the reference to its successor.
        if (instance == this)
        {
            instance = null;
        }

        base.OnDestroy();
    }
}
