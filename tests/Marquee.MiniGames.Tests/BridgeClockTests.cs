/*
 * Checks that a game started half a second into the clock still reports its full play time, with
 * no warning about a missing start.
 */
using Marquee.Platform;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Tests;

public class BridgeClockTests
{
    [Fact]
    public void A_session_started_in_the_game_clocks_first_second_still_counts_its_play_time()
    {
        using var world = new TestWorld();
        var root = new SceneObject("Game");
        root.AddComponent<GC_Bridge>();
        root.AddComponent<GC_GameManager>();
        var saves = new List<int>();
        GC_Bridge.OnSaveGameSession += (_, seconds, _) => saves.Add(seconds);
        // 30 frames are 0.5 seconds, so the start time is above zero but below one whole second.
        world.Step(30);
        GC_GameManager.instance!.StartGame();
        world.Step(60 * 5);
        GC_GameManager.EndGame(1);
        Assert.Equal([5], saves);
        Assert.DoesNotContain(world.Logged, l => l.Message.Contains("never called", StringComparison.Ordinal));
    }
}
