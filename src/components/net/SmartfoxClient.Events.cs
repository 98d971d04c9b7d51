/*
 * Turns the events of the low-level client into component state, result callbacks and event lists.
 * Connect resets the old client and subscribes the handlers to the new one; LateUpdate then runs
 * them through ProcessEvents. Handlers that answer a request look at OnResultDelegate, which holds
 * just the latest request's callback, and call it only if its type fits. A failed connection, a
 * refused login and a lost connection pass through Reset before the app is told. HostUser, set on
 * joining or when the host enters, decides whether LateUpdate sends the waiting batch and whether
 * lag reports count.
 */
using System.Globalization;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>The handlers of the client's events; all run inside the per-frame event dispatch on the main thread.</summary>
public sealed partial class SmartfoxClient
{
    private const short RoomFullCode = 20;
    private const short RoomExistsCode = 12;

    /// <summary>Drops the current client (no event of it reaches the lists afterwards) and forgets the host.</summary>
    internal void Reset()
    {
        GameServerClient? c = client;
        if (c != null)
        {
            try
            {
                // Comes before Disconnect and Dispose, so that whatever they raise no longer
                // reaches the handlers; a deliberate disconnect therefore does not invoke
                // OnDisconnected.
                Unsubscribe(c);
                if (c.IsConnected || c.IsConnecting)
                {
                    PlatformLog.Info("Smartfox disconnecting");
                    c.Disconnect();
                }

                c.Dispose();
                client = null;
            }
            catch (Exception)
            {
                // A half-closed client is of no further use; the next Connect replaces it.
            }
        }

        // Stands outside the try, so the host is forgotten even when the teardown throws. With no
        // host LateUpdate sends nothing, and the batch, the queued texts and lastJoinedRoomName
        // stay as they are for a rejoin.
        HostUser = null;
    }

    /// <summary>
    /// Must list the same handlers as Unsubscribe: one missing there would still be called by a
    /// client that has been dropped.
    /// </summary>
    private void Subscribe(GameServerClient c)
    {
        c.Connection += HandleConnection;
        c.ConnectionLost += HandleConnectionLost;
        c.LoggedIn += HandleLogin;
        c.LoginError += HandleLoginError;
        c.RoomJoin += HandleRoomJoin;
        c.RoomJoinError += HandleRoomJoinError;
        c.RoomCreationError += HandleRoomCreationError;
        c.ObjectMessage += HandleObjectMessage;
        c.PrivateMessage += HandlePrivateMessage;
        c.UserEnterRoom += HandleUserEnterRoom;
        c.UserExitRoom += HandleUserExitRoom;
        c.PingPong += HandlePingPong;
        c.Log += HandleClientLog;
    }

    private void Unsubscribe(GameServerClient c)
    {
        c.Connection -= HandleConnection;
        c.ConnectionLost -= HandleConnectionLost;
        c.LoggedIn -= HandleLogin;
        c.LoginError -= HandleLoginError;
        c.RoomJoin -= HandleRoomJoin;
        c.RoomJoinError -= HandleRoomJoinError;
        c.RoomCreationError -= HandleRoomCreationError;
        c.ObjectMessage -= HandleObjectMessage;
        c.PrivateMessage -= HandlePrivateMessage;
        c.UserEnterRoom -= HandleUserEnterRoom;
        c.UserExitRoom -= HandleUserExitRoom;
        c.PingPong -= HandlePingPong;
        c.Log -= HandleClientLog;
    }

    private void HandleConnection(bool success)
    {
        if (!success)
        {
            if (Verbose)
            {
                PlatformLog.Error("Failed to connect to smartfoxserver");
            }

            // Runs before the callback, so a callback that calls Connect again does not have its
            // new client torn down here.
            Reset();
        }

        if (OnResultDelegate is SmartfoxConnectCallback callback)
        {
            callback(success);
        }
    }

    private void HandleConnectionLost(string reason)
    {
        PlatformLog.Info("Smartfox connection lost");
        // Precedes OnDisconnected for the same reason: a listener may reconnect at once, and its
        // new client must survive.
        Reset();
        if (reason != DisconnectReason.Manual)
        {
            PlatformLog.Warning("SFS Connection was lost; reason is: " + reason);
        }
        else if (Verbose)
        {
            PlatformLog.Info("Client was disconnected.");
        }

        OnDisconnected.Invoke();
    }

    /// <summary>The server connection is retrying (this client never retries; kept for clients that do).</summary>
    internal void HandleConnectionRetry()
    {
        if (Verbose)
        {
            PlatformLog.Warning("SFS Connection retry ...");
        }

        // PoorConnection is left alone here, so if it was false, a good lag report will not undo
        // this event; HandleConnectionResume does.
        OnPoorConnection.Invoke();
    }

    /// <summary>The server connection resumed after a retry.</summary>
    internal void HandleConnectionResume()
    {
        if (Verbose)
        {
            PlatformLog.Info("SFS Connection resumed!");
        }

        OnConnectionResumed.Invoke();
    }

    private void HandleLogin(GameUser me)
    {
        GameServerClient? c = client;
        if (c == null)
        {
            return;
        }

        if (Verbose)
        {
            PlatformLog.Info("SFS Connection established successfully\n" + "SFS2X API version: " + c.Version + "\n"
                + "Connection mode is: " + c.ConnectionMode + "\n" + "Logged in as " + me.Name + ", Id=" + me.Id);
            PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Lag monitoring enabled with warning threshold of {0} ms", LagWarningThreshold));
        }

        // Started only after login; its reports arrive in HandlePingPong. The settings are read at
        // this moment, so changing the static fields later takes effect at the next login.
        c.EnableLagMonitor(true, LagMeasureIntervalSeconds, LagMeasureNumSamples);
        if (OnResultDelegate is SmartfoxLoginCallback callback)
        {
            callback(null);
        }
    }

    /// <summary>
    /// A refused login also costs the connection. A retry has to begin with Connect, because Login
    /// without a connected client only logs an error and never calls back.
    /// </summary>
    private void HandleLoginError(string message, short code)
    {
        try
        {
            client?.Disconnect();
        }
        catch (Exception)
        {
            // The reset below drops the client either way.
        }

        Reset();
        if (OnResultDelegate is SmartfoxLoginCallback callback)
        {
            callback(message);
        }
    }

    private void HandleRoomJoin(GameRoom room)
    {
        // What waits in the batch and the text queue was put for the room joined last: a rejoin of that
        // room delivers it, a join of any other room (another game) must not.
        if (lastJoinedRoomName != null && lastJoinedRoomName != room.Name &&
            (ObjectMessageToHost.Size > 0 || MessagesToHost.Count > 0))
        {
            PlatformLog.Info("SmartfoxClient: values and texts put for room " + lastJoinedRoomName + " dropped on joining " + room.Name);
            ObjectMessageToHost = new DataObject();
            MessagesToHost.Clear();
        }

        // Stored only after the comparison above, which needs the previous name. Reset does not
        // clear it, so a rejoin after a reconnect is still recognised.
        lastJoinedRoomName = room.Name;
        // Finds a host who is already in the room, before the callback runs, so the callback can
        // use HostUser. A host who arrives later is picked up by HandleUserEnterRoom.
        if (TryGetHostId(room, out int hostId))
        {
            foreach (GameUser user in room.UserList)
            {
                if (user.Id == hostId)
                {
                    HostUser = user;
                    if (Verbose)
                    {
                        PlatformLog.Info("Found GameHost Id=" + user.Id);
                    }

                    break;
                }
            }
        }

        if (OnResultDelegate is SmartfoxRoomCallback callback)
        {
            callback(room, false);
        }
    }

    private void HandleRoomJoinError(string message, short code)
    {
        if (Verbose)
        {
            PlatformLog.Error("Room join failed: " + message);
        }

        if (OnResultDelegate is SmartfoxRoomCallback callback)
        {
            // Code 20 gives (null, true); any other code, 12 included, gives (null, false).
            callback(null, code == RoomFullCode);
        }
    }

    private void HandleRoomCreationError(string message, short code)
    {
        if (code == RoomExistsCode)
        {
            PlatformLog.Warning("SFS Room already exists: " + message);
        }
        else
        {
            PlatformLog.Error("SFS Room creation failed: " + message);
        }

        if (OnResultDelegate is SmartfoxRoomCallback callback)
        {
            // Shares its callback type with joining, but here the flag is true for code 12, not
            // 20, so its meaning depends on which request was made.
            callback(null, code == RoomExistsCode);
        }
    }

    private void HandleUserEnterRoom(GameUser user, GameRoom room)
    {
        if (HostUser != null)
        {
            return;
        }

        if (TryGetHostId(room, out int hostId) && user.Id == hostId)
        {
            HostUser = user;
            if (Verbose)
            {
                PlatformLog.Info("GameHost Joined Room UserId=" + user.Id);
            }
        }
    }

    private void HandleUserExitRoom(GameUser user, GameRoom room)
    {
        // This client's own exit is not passed on; listeners hear of other users only.
        if (!user.IsItMe)
        {
            OnUserLeftRoom.Invoke(user, room);
        }
    }

    private void HandleObjectMessage(DataObject message, GameUser sender, GameRoom room)
    {
        if (Verbose)
        {
            PlatformLog.Info("Smartfox received object message from " + sender.Name + ": " + message.GetDump());
        }

        OnObjectMessage.Invoke(message, sender);
    }

    private void HandlePrivateMessage(string message, GameUser sender)
    {
        if (Verbose)
        {
            PlatformLog.Info("Smartfox received private message from " + sender.Name + ": " + message);
        }

        OnPrivateMessage.Invoke(message, sender);
    }

    /// <summary>A lag report of the monitor (averaged lag in ms).</summary>
    internal void HandlePingPong(int lag)
    {
        // Without a host the report is dropped whole: LagValue and PoorConnection keep their last
        // values.
        if (HostUser == null)
        {
            return;
        }

        LagValue = lag;
        if (Verbose)
        {
            PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "[SmartfoxClient] LagMonitor: {0} ms", lag));
        }

        // With the default threshold of 250, a lag of 249 counts as good and 250 as poor. The
        // events fire only when PoorConnection flips, a flag CheckReachability also reads and
        // sets.
        if (lag < LagWarningThreshold)
        {
            if (PoorConnection)
            {
                PoorConnection = false;
                OnConnectionResumed.Invoke();
            }

            return;
        }

        float now = Time.RealtimeSinceStartup;
        // The cast cuts off fractions: after a warning at 100 s, 159.9 s gives 59 and stays
        // silent, while 160 s gives 60 and passes. If the lag recovers and worsens again within
        // that minute, no new event comes until it is over. As the time starts at 0, the first
        // minute of the app is silent too.
        if ((int)(now - lastLagWarningTime) >= LagWarningInterval)
        {
            // Moves on even when the connection is already flagged poor, so the wait restarts
            // without an event.
            lastLagWarningTime = now;
            if (!PoorConnection)
            {
                PoorConnection = true;
                OnPoorConnection.Invoke();
            }
        }
    }

    private void HandleClientLog(GameClientLogLevel level, string text)
    {
        // Levels above Warning are written as warnings too; lower ones are discarded.
        if (level >= GameClientLogLevel.Warning)
        {
            PlatformLog.Warning("[SFS2X] WARN " + text);
        }
    }

    /// <summary>The room's "HostId" as an int; a variable of another type names no host instead of failing the dispatch.</summary>
    private static bool TryGetHostId(GameRoom room, out int hostId)
    {
        // Stays 0 whenever the method returns false, so callers must test the result and not the
        // id.
        hostId = 0;
        RoomVariable? v = room.GetVariable("HostId");
        if (v == null || v.IsNull)
        {
            return false;
        }

        if (v.Type is DataType.Int or DataType.Long)
        {
            hostId = v.GetIntValue();
            return true;
        }

        return false;
    }
}
