/*
 * Plays the phone through the static SmartfoxClient, while the host and the other users are
 * separate clients of the same server. Each test gets a fresh LiveGame, since xUnit builds a new
 * instance and awaits InitializeAsync before the test body and DisposeAsync after it. Messages
 * cross real sockets, so a test waits with Until for something that must happen, and runs on with
 * For before it asserts that something has not happened.
 */
using System.Diagnostics;
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Smartfox;

/// <summary>
/// Who the phone takes for the host, what a reset leaves behind, where texts go and when lag counts as
/// poor: the connection component on the real game server over loopback.
/// </summary>
public sealed class SmartfoxHostAndResetTests : IAsyncLifetime
{
    private LiveGame game = null!;

    public async Task InitializeAsync() => game = await LiveGame.StartAsync();

    public async Task DisposeAsync() => await game.DisposeAsync();

    [Fact]
    public void A_user_entering_who_is_not_the_HostId_is_not_taken_for_the_host_but_the_host_entering_later_is()
    {
        (GameServerClient owner, GameServerClient late) = RoomNamingLateAsHost("5679");
        GameServerClient other = game.LoggedInPeer("Other");

        game.Join("5679");
        other.JoinRoom("5679", false);
        game.Until(() => SmartfoxClient.Client!.LastJoinedRoom!.UserCount == 3, owner, late, other);
        // The null check would also pass if nothing had been handled yet, so the extra run gives a
        // wrong choice of host time to show.
        game.For(50, owner, late, other);
        Assert.Null(SmartfoxClient.HostUser);

        late.JoinRoom("5679", false);
        game.Until(() => SmartfoxClient.HostUser != null, owner, late, other);
        Assert.Equal(late.MySelf!.Id, SmartfoxClient.HostUser!.Id);
    }

    [Fact]
    public void On_join_the_host_is_the_user_named_by_HostId_wherever_it_stands_in_the_user_list()
    {
        (GameServerClient owner, GameServerClient late) = RoomNamingLateAsHost("5680");
        late.JoinRoom("5680", false);
        game.For(100, owner, late);

        GameRoom room = game.Join("5680");

        // Owner created the room and stands first in the list, so a choice by position would give
        // Owner's id instead of Late's.
        Assert.Equal(owner.MySelf!.Id, room.UserList[0].Id);
        Assert.Equal(late.MySelf!.Id, SmartfoxClient.HostUser!.Id);
    }

    [Fact]
    public void After_a_reset_nothing_of_the_old_connection_reaches_the_event_lists_and_the_old_connection_is_closed()
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        game.Until(() => host.PhoneUsers().Count == 1);
        // Kept because the reset sets SmartfoxClient.Client to null, and this object must still be
        // asked whether it is connected.
        GameServerClient old = SmartfoxClient.Client!;

        // These reach the old client's socket but are not dispatched before the reset: real time passes
        // for the network while no engine frame runs.
        host.Goto("Question");
        host.GotoPrivate("Results");
        host.Client.SendPrivateMessage("still there?", SmartfoxClient.MySfsUser!.Id);
        Thread.Sleep(150);
        SmartfoxClient.Disconnect();
        // These frames would dispatch whatever survived the reset, and it would then show up in
        // one of the lists checked next.
        game.For(200);

        Assert.Empty(game.Objects);
        Assert.Empty(game.Privates);
        Assert.Empty(game.Events);
        Assert.Null(SmartfoxClient.Client);
        Assert.False(old.IsConnected);
        game.HostUntil(() => host.PhoneUsers().Count == 0);
        Assert.Equal(1, game.Server.ConnectionCount);
    }

    [Fact]
    public void A_reset_while_still_connecting_leaves_no_connection_open()
    {
        int calls = 0;
        for (int i = 0; i < 20; i++)
        {
            // No frame runs between Connect and Disconnect, so the reset meets an attempt still
            // under way; twenty rounds let it be caught at different stages.
            SmartfoxClient.Connect("127.0.0.1", LiveGame.Zone, _ => calls++, game.Port);
            SmartfoxClient.Disconnect();
        }

        // Time for any attempt still under way to reach the server; then every connection must go well
        // before the server's login timeout would close it.
        Thread.Sleep(300);
        var sw = Stopwatch.StartNew();
        while (game.Server.ConnectionCount > 0)
        {
            Assert.True(sw.ElapsedMilliseconds < 3000, game.Server.ConnectionCount + " connections stayed open");
            Thread.Sleep(5);
        }
        // A callback still queued by a dropped attempt would run in these frames and raise calls
        // above zero.
        game.For(100);
        Assert.Equal(0, calls);
        Assert.Null(SmartfoxClient.Client);
    }

    [Fact]
    public void Queued_texts_reach_the_host_in_order_and_a_text_for_a_named_user_goes_to_that_user_only()
    {
        ScriptedHost host = game.StartHost();
        var otherTexts = new List<string>();
        GameServerClient other = game.LoggedInPeer("Other", p => p.PrivateMessage += (text, _) => otherTexts.Add(text));
        // Owning a room makes Other a user a phone may text.
        other.CreateRoom(new RoomSettings("8888"));
        game.Until(() => other.LastJoinedRoom != null, other);
        game.Join();

        SmartfoxClient.MessagesToHost.Add("/first");
        SmartfoxClient.MessagesToHost.Add("/second");
        game.Until(() => host.Texts.Count == 2, other);
        Assert.Equal(["/first", "/second"], host.Texts.Select(t => t.Text));
        // Sending empties the list, so neither text can go out a second time.
        Assert.Empty(SmartfoxClient.MessagesToHost);

        SmartfoxClient.Send("/for other", new GameUser(other.MySelf!.Id, "Other", false, false));
        game.Until(() => otherTexts.Count == 1, other);
        // Leaves time for a misdirected copy to reach the host, whose count must stay at the 2
        // queued texts.
        game.For(100, other);

        Assert.Equal("/for other", otherTexts[0]);
        Assert.Equal(2, host.Texts.Count);
    }

    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    [InlineData(251, true)]
    public void Lag_at_the_threshold_already_counts_as_poor(int lag, bool poor)
    {
        // The host is set by hand and the handler called directly, which fixes the lag exactly:
        // 249 raises no event, 250 and 251 raise one "poor".
        SmartfoxClient.HostUser = new GameUser(1, "Host1234", false, false);
        game.Clock.Advance(100);

        game.Sfs.HandlePingPong(lag);

        Assert.Equal(poor, SmartfoxClient.PoorConnection);
        Assert.Equal(poor ? ["poor"] : [], game.Events);
        Assert.Equal(lag, SmartfoxClient.LagValue);
    }

    /// <summary>A room created by "Owner" whose "HostId" names "Late", who has not joined yet.</summary>
    private (GameServerClient Owner, GameServerClient Late) RoomNamingLateAsHost(string code)
    {
        GameRoom? ownerRoom = null;
        GameServerClient owner = game.LoggedInPeer("Owner", p => p.RoomJoin += r => ownerRoom = r);
        // Late has to log in before the room is made, because HostId carries the id Late has on
        // the server.
        GameServerClient late = game.LoggedInPeer("Late");
        var settings = new RoomSettings(code);
        settings.Variables.Add(new RoomVariable("HostId", late.MySelf!.Id));
        owner.CreateRoom(settings);
        // Owner's RoomJoin shows that the room exists; a caller that joined by code before this
        // could find no room.
        game.Until(() => ownerRoom != null, owner, late);
        return (owner, late);
    }
}
