/*
 * Registers a device in the app's real window, waits for the three help headers, opens the second
 * one and compares a shot of the result with the stored picture named shell-help-page. Each wait
 * runs the app until its condition holds, so each step relies on the one before it. The shot is
 * taken only once the opened item has stopped moving, because a half-open item would not match the
 * picture.
 */
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.App.Tests.Social;
using Marquee.Platform;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Layout;

/// <summary>The help page in the real window: its items, one opened with its link piece, against a reference picture.</summary>
public sealed class HelpPageScreenshotTests
{
    [SkippableFact]
    public async Task The_help_page_with_an_opened_item_and_its_link()
    {
        // Checked before the app starts, so a machine without a usable display reports a skip with
        // the host's own reason.
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        await using LoginApp app = await LoginApp.StartAsync();
        try
        {
            app.StartApp();
            app.UntilScreen("UnknownDevice");
            Marquee.App.BackendClient.Backend.instance!.RegisterWithDeviceLogin();
            app.UntilScreen("SelectAvatar");
            SceneObject help = AppTextManager.instance!.InfoTextContentParent!;
            app.Until(() => help.Children.Count(c => c.Name.StartsWith("HelpHeader", StringComparison.Ordinal)) == 3, "the help items");
            CanvasController.GotoStatic("MenuHelpFAQ");
            app.UntilScreen("MenuHelpFAQ");
            help.Children.Where(c => c.Name.StartsWith("HelpHeader", StringComparison.Ordinal)).ElementAt(1).GetComponent<Button>()!.Press();
            CollapsibleContainer body = help.Children.Select(c => c.GetComponent<CollapsibleContainer>()).OfType<CollapsibleContainer>().ElementAt(1);
            app.Until(() => body.IsExpanded && !body.IsTransitioning, "the opened item");
            // Thirty frames of 1/30 s add one second after the transition before the shot.
            app.Host.StepFrames(30, 1f / 30f);
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(app.Host.Engine, "help"), "shell-help-page");
        }
        finally
        {
            // Placed in the finally so that a failed wait or comparison still resets the static
            // renderer.
            Renderer.Reset(null);
        }
    }
}
