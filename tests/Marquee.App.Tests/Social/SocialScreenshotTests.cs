/*
 * Drives the start-up, message and friends screens in a Raylib window and compares each rendered
 * picture with a stored reference. A test skips when RaylibHost reports a display problem;
 * otherwise it starts an app with its local services, waits for a named screen, steps frames until
 * the screen has settled, and hands the engine to Shoot. Shoot renders to a temporary PNG and
 * returns it decoded for ReferencePictures to compare. Renderer state is static, so both tests
 * reset it in a finally block, even after a failed comparison.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.App.Social;
using Marquee.App.Tests.LiveGames;
using Marquee.App.Tests.Login;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.App.Shell;
using Marquee.Platform.Rendering;
using Marquee.Services.Social;
using Marquee.Services.Storage;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Social;

/// <summary>The social screens in the real window against the local services, compared with reference pictures.</summary>
public sealed class SocialScreenshotTests
{
    [SkippableFact]
    public async Task The_first_agreement_and_the_age_question()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        await using LoginApp app = await LoginApp.StartAsync();
        // Must be set before StartApp: with the stored answers seeded, the start would go past
        // both screens this test photographs.
        app.SeedStartUpAnswers = false;
        try
        {
            app.StartApp();
            app.UntilScreen("Agreements");
            // Thirty steps of 1/30 s move the app on by one second, so the picture is taken of a
            // settled screen.
            app.Host.StepFrames(30, 1f / 30f);
            ReferencePictures.AssertMatches(Shoot(app.Host.Engine, "agreements"), "social-agreements");

            AgreementPanelView terms = UserAgreements.instance!.Current!;
            // Position 0 is the bottom of the scroll view; Accept becomes interactable once the
            // text has been scrolled to its end.
            terms.Scroll.VerticalNormalizedPosition = 0f;
            app.Until(() => terms.Accept.Interactable, "the read agreement");
            terms.Accept.Press();
            // A changed Current is not enough, because the panels may still be moving; the press
            // below has to wait until scrolling has ended too.
            app.Until(() => UserAgreements.instance!.Current != terms && !UserAgreements.instance.IsScrolling, "the second agreement");
            app.Host.StepFrames(2, 1f / 30f);
            UserAgreements.instance!.Current!.Accept.Press();
            app.UntilScreen("UserSurvey");
            app.Host.StepFrames(30, 1f / 30f);
            ReferencePictures.AssertMatches(Shoot(app.Host.Engine, "survey"), "social-survey-age");
        }
        finally
        {
            Renderer.Reset(null);
        }
    }

    [SkippableFact]
    public async Task The_message_centre_with_its_top_entry_open_and_the_friends_list()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        await using LiveGameApp app = await LiveGameApp.StartAsync();
        try
        {
            app.StartApp();
            long me = Marquee.App.BackendClient.Backend.BackendId;
            ServiceDatabase db = app.Embedded.Services.Database;

            // Entries of fixed ages, without the welcome ones, so the picture does not follow the clock.
            db.Execute("INSERT OR IGNORE INTO social_welcomed (account_id) VALUES ($a)", ("$a", me));
            DateTime now = DateTime.UtcNow;
            // Both entries are dated from the single clock reading above, so their ages are five
            // hours and thirty minutes on every run.
            MessageStore.Add(db, me, new MessageEntry(Header: "New in the game centre", Body: "Try the new mini-games."), now.AddHours(-5));
            MessageStore.Add(db, me, new MessageEntry(Header: "Friday quiz night", Body: "Join the <b>trailer quiz</b> on Friday and win a popcorn menu."), now.AddMinutes(-30));

            long friendId;
            using (HttpClient other = await SignIn(app, "friend-device"))
            {
                // SignIn returns just the client, so the login is posted again with the same
                // device id to read that account's userId from the answer.
                friendId = JsonNode.Parse(await (await other.PostAsync("token/login", new StringContent(new JsonObject { ["deviceId"] = "friend-device" }.ToJsonString(), Encoding.UTF8, "application/json"))).Content.ReadAsStringAsync())!["userId"]!.GetValue<long>();
                using HttpResponseMessage r = await other.PostAsync("user/friendrequest", new StringContent(new JsonObject { ["query"] = Marquee.App.BackendClient.Backend.SupportId }.ToJsonString(), Encoding.UTF8, "application/json"));
                // Stops here if the request was refused, rather than in a later wait for a friend
                // who can't appear.
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            }

            // Runs after the friend request and before the screen opens, so entries with a
            // deeplink stay out of the picture; the two added above were given none.
            db.Execute("DELETE FROM social_messages WHERE account_id = $a AND deeplink IS NOT NULL", ("$a", me));
            Notifications.OpenStatic();
            app.UntilShown("MenuNotifications");
            // FirstOrDefault yields null while the container is empty, and the pattern rejects
            // null, so the wait goes on until the first child exists and is expanded.
            app.Until(() => Notifications.instance!.NotificationsContainer!.Children.Select(c => c.GetComponent<MessageEntryView>()).FirstOrDefault() is { IsExpanded: true }, "the open top entry");
            app.Step(20);
            ReferencePictures.AssertMatches(Shoot(app.Host.Engine, "messages"), "social-message-centre");

            FriendsController.AcceptFriendRequestStatic((int)friendId, null);
            // Acceptance is checked in two places: first the services' database, then, once the
            // screen is open, the app's own friend list, which the picture depends on.
            app.Until(() => FriendsModule.FriendIds(db, me).Count == 1, "the accepted request");
            FriendsController.OpenStatic();
            app.UntilShown("MenuFriends");
            app.Until(() => FriendsController.GetFriendIds().Count == 1, "the friend row");
            app.Step(20);
            ReferencePictures.AssertMatches(Shoot(app.Host.Engine, "friends"), "social-friends");
        }
        finally
        {
            Renderer.Reset(null);
        }
    }

    /// <summary>
    /// Logs the device in and puts the returned accessToken in the default headers, so later
    /// requests run as that account. Cookies are off, which leaves the header as the sole carrier
    /// of identity. The caller owns the client and must dispose it.
    /// </summary>
    private static async Task<HttpClient> SignIn(LiveGameApp app, string device)
    {
        var http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = app.Embedded.Services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage r = await http.PostAsync("token/login", new StringContent(new JsonObject { ["deviceId"] = device, ["noCreate"] = false }.ToJsonString(), Encoding.UTF8, "application/json"));
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", JsonNode.Parse(await r.Content.ReadAsStringAsync())!["accessToken"]!.GetValue<string>());
        return http;
    }

    /// <summary>
    /// Runs the engine for 20 more frames at 540x960, so the picture shows a slightly later moment
    /// than the caller's last step. The GUID in the name keeps parallel runs from overwriting each
    /// other's file.
    /// </summary>
    internal static Texture Shoot(Engine engine, string name)
    {
        string shot = Path.Combine(Path.GetTempPath(), "marquee-social-" + name + "-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.Equal(0, RaylibHost.Run(engine, new RaylibOptions { ScreenshotPath = shot, Frames = 20, Width = 540, Height = 960 }));
            return Texture.Decode(File.ReadAllBytes(shot));
        }
        finally
        {
            // The bytes are fully read before this runs, and File.Delete accepts a missing file,
            // so a failed run still reports its own error.
            File.Delete(shot);
        }
    }
}
