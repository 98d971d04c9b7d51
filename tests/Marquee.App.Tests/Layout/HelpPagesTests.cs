/*
 * Checks the help and terms content that the app builds after a device registration, then the
 * behaviour of the help items when their headers are pressed. Both tests of content and of
 * behaviour share one run: the items are counted and read while the avatar screen is still
 * showing, and the help screen is opened only for the presses. Waits on the app's state separate
 * the steps, since items and transitions complete over several frames.
 */
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Layout;

/// <summary>The help and terms pages filled from the login answer's texts, in the headless app.</summary>
public sealed class HelpPagesTests : IAsyncLifetime
{
    private LoginApp _app = null!;

    public async Task InitializeAsync() => _app = await LoginApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Help_items_come_in_priority_order_with_link_pieces_and_open_one_at_a_time()
    {
        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Marquee.App.BackendClient.Backend.instance!.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        SceneObject help = AppTextManager.instance!.InfoTextContentParent!;
        _app.Until(() => help.Children.Count(c => c.Name.StartsWith("HelpHeader", StringComparison.Ordinal)) == 3, "the help items");
        Assert.Equal(
            ["Hvordan spiller jeg?", "Hvad kan jeg bruge mønter til?", "Hvordan kontakter jeg jer?"],
            help.Children.Where(c => c.Name.StartsWith("HelpHeader", StringComparison.Ordinal)).Select(c => c.GetComponentInChildren<Text>(true)!.Value));
        Assert.Equal(2, AppTextManager.instance.TermsTextContentParent!.Children.Count(c => c.Name.StartsWith("HelpHeader", StringComparison.Ordinal)));

        CanvasController.GotoStatic("MenuHelpFAQ");
        _app.UntilScreen("MenuHelpFAQ");
        // Headers and bodies are picked separately from the same children, so they pair up by
        // position: headers[1] must open bodies[1]. A change in child order would break the
        // pairing.
        SceneObject[] headers = help.Children.Where(c => c.Name.StartsWith("HelpHeader", StringComparison.Ordinal)).ToArray();
        CollapsibleContainer[] bodies = help.Children.Select(c => c.GetComponent<CollapsibleContainer>()).OfType<CollapsibleContainer>().ToArray();
        Assert.Equal(3, bodies.Length);
        Assert.Contains(bodies[1].Object.GetComponentsInChildren<Text>(true), t => t.Object.Name.EndsWith("_link", StringComparison.Ordinal) && t.Value == "vores side om mønter");

        headers[1].GetComponent<Button>()!.Press();
        _app.Until(() => bodies[1].IsExpanded && !bodies[1].IsTransitioning, "the second item open");
        // A height above 60 shows that the layout gives the opened body real room, beyond the flag
        // saying it is expanded.
        Assert.True(bodies[1].GetComponent<LayoutElement>()!.PreferredHeight > 60f);
        headers[0].GetComponent<Button>()!.Press();
        // Waits for both transitions, because the second body is still closing while the first one
        // opens; checking earlier could find it active.
        _app.Until(() => bodies[0].IsExpanded && !bodies[0].IsTransitioning && !bodies[1].IsTransitioning, "the first item open");
        Assert.False(bodies[1].IsExpanded || bodies[1].Object.ActiveSelf);
    }
}
