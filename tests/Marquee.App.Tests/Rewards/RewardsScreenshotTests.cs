/*
 * Walks one app session through four screens and compares a shot of each with its stored picture:
 * the shop, the wallet, a prize's QR code and a trailer. The order matters, since the wallet shows
 * the prizes granted just before it opens, and the QR page is reached by tapping an entry in that
 * wallet. Before a shot the test waits for its data and then steps a fixed number of frames, so
 * that loading popups and running movements stay out of the picture.
 */
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.App.Tests.Social;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Prizes;

/// <summary>The shop, the wallet, a prize page with its QR code and the quiz mid-trailer in the real window, compared with reference pictures.</summary>
public sealed class RewardsScreenshotTests
{
    [SkippableFact]
    public async Task The_shop_the_wallet_a_qr_prize_and_a_trailer()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        await using LiveGameApp app = await RewardsApp.StartAsync();
        try
        {
            RewardsApp.SetCredits(app, 1000);
            PrizeShopController.OpenStatic();
            app.UntilShown("MenuCoin");
            app.Until(() => PrizeShopController.Items.Count > 0 && !CanvasController.IsCanvasOpen("PopupLoading"), "the shop list");
            app.Host.StepFrames(30, 1f / 30f);
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(app.Host.Engine, "shop"), "rewards-shop");

            // Six days left keeps the labels the same on every day the test runs.
            RewardsApp.Grant(app, 3, days: 6);
            RewardsApp.Grant(app, 4, days: 6, claimed: true);
            RewardsApp.Grant(app, 1, days: 6);
            WalletController.OpenStatic();
            app.UntilShown("MenuPrizes");
            // The count of 3 includes the claimed prize.
            app.Until(() => WalletController.instance!.PriceJsonList.Count == 3 && !CanvasController.IsCanvasOpen("PopupLoading"), "the wallet");
            app.Host.StepFrames(30, 1f / 30f);
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(app.Host.Engine, "wallet"), "rewards-wallet");

            // Entries is keyed by scene object with the prize as its value, so the prize's name
            // finds the object and the object's name is what gets tapped.
            app.Tap(WalletController.instance!.Entries.Single(e => e.Value.Name == "Small popcorn").Key.Name);
            app.UntilShown("MenuPrizeItem");
            app.Tap("FooterTab");
            RedeemPrizeFooter footer = PriceItemProxy.Instance!.PrizeFooter!;
            app.Until(() => !footer.isClosed && !footer.inTransition, "the footer open");
            app.Host.StepFrames(30, 1f / 30f);
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(app.Host.Engine, "qr"), "rewards-prize-qr");

            Assert.True(VideoQuizController.TryOpenQuizWithCodeStatic("8002"));
            app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
            app.Until(() => LiveGameApp.Find("QuizInfoFooter") is { ActiveInHierarchy: true } f && !f.GetComponent<ExpandingFooter>()!.isClosed, "the quiz's details");
            app.Tap("Button_StartQuiz");
            app.UntilShown("OfflineQuizVideo");
            VideoQuizProxy view = VideoQuizProxy.activeInstance!;
            // Stopping playback before a frame has come could leave the picture empty.
            app.Until(() => view.VideoStartTime > 0f, "the first frame");
            // Held on its first frame so the picture does not depend on timing.
            view.QuizVideo!.PlaybackSpeed = 0f;
            app.Host.StepFrames(10, 1f / 30f);
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(app.Host.Engine, "trailer"), "rewards-trailer");
        }
        finally
        {
            // Runs before the app is disposed, because the await using scope is the outer one.
            Renderer.Reset(null);
        }
    }
}
