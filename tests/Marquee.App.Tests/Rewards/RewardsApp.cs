using System.Globalization;
using System.Numerics;
using Marquee.App.BackendClient;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Services.Storage;

namespace Marquee.App.Tests.Prizes;

/// <summary>The app on loopback with helpers for the rewards screens: coins, granted prizes and slide gestures.</summary>
internal static class RewardsApp
{
    /// <summary>The app started and logged in on the home screen.</summary>
    public static async Task<LiveGameApp> StartAsync()
    {
        LiveGameApp app = await LiveGameApp.StartAsync();
        app.StartApp();
        return app;
    }

    public static ServiceDatabase Db(LiveGameApp app) => app.Embedded.Services.Database;

    public static long Credits(LiveGameApp app) =>
        Db(app).QueryScalar<long>("SELECT credits FROM login_accounts WHERE id = $a", ("$a", (long)Backend.BackendId));

    /// <summary>Sets the player's coins on the server and in the app's shown balance.</summary>
    public static void SetCredits(LiveGameApp app, int credits)
    {
        Db(app).Execute("UPDATE login_accounts SET credits = $c WHERE id = $a", ("$c", credits), ("$a", (long)Backend.BackendId));
        Backend.UpdateCreditStatic(credits);
    }

    /// <summary>Gives the player one of the seeded prizes, expiring after the given days.</summary>
    public static void Grant(LiveGameApp app, int prizeId, int days = 30, bool claimed = false)
    {
        string now = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        string expire = DateTime.UtcNow.AddDays(days).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        Db(app).Execute(
            "INSERT INTO rewards_user_prizes (account_id, prize_id, source, qr_token, created_utc, expire_utc, claimed) VALUES ($a, $p, 'test', $t, $c, $e, $cl)",
            ("$a", (long)Backend.BackendId), ("$p", prizeId), ("$t", Guid.NewGuid().ToString("N")), ("$c", now), ("$e", expire), ("$cl", claimed ? 1 : 0));
    }

    /// <summary>Drags a slide-to-confirm handle from its start to the far end of its bar and lets go.</summary>
    public static void Slide(LiveGameApp app, string barName)
    {
        SceneObject bar = LiveGameApp.Find(barName) ?? throw new InvalidOperationException("no bar " + barName);
        SceneObject handle = bar.GetComponentsInChildren<Image>(true).First(i => i.Object.Name == "SwipeHandle").Object;
        app.Host.Engine.GetSystem<UiSystem>()?.EnsureLayout();
        Rect h = ((RectTransform)handle.Transform).ScreenRect;
        Rect b = ((RectTransform)bar.Transform).ScreenRect;
        var start = new Vector2(h.X + (h.Width / 2f), h.Y + (h.Height / 2f));
        Input.Simulator.PointerDown(start);
        app.Step();
        for (int i = 1; i <= 8; i++)
        {
            Input.Simulator.PointerMove(new Vector2(start.X + ((b.XMax + 40f - start.X) * i / 8f), start.Y));
            app.Step();
        }

        Input.Simulator.PointerUp(new Vector2(b.XMax + 40f, start.Y));
        app.Step();
    }
}
