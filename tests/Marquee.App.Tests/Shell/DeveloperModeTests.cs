/*
 * Drives developer mode the way a user does, with taps and keys on the headless app. TapAvatar
 * makes the gesture that brings up the code prompt, and EnterCode presses the prompt's digit keys
 * and OK. Results are read from the static flags in DeveloperMode and MyPrefs, from the harness's
 * log and clipboard, and from counters hooked into callbacks. A harness starts each test with a
 * fresh settings file, so no mode carries over.
 */
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Tests.Shell;

/// <summary>Developer mode: the avatar tap gesture, the access codes and the developer-only actions.</summary>
public class DeveloperModeTests
{
    /// <summary>
    /// A tap itself takes two frames, so with the default gap the taps come about 0.23 s apart. The
    /// gap also follows the last tap.
    /// </summary>
    private static void TapAvatar(AppHarness app, int times, float gap = 0.2f)
    {
        for (int i = 0; i < times; i++)
        {
            app.Tap("AvatarButton");
            app.Wait(gap);
        }
    }

    /// <summary>
    /// Each character needs an on-screen key named after it; for any other character Tap throws.
    /// </summary>
    private static void EnterCode(AppHarness app, string code)
    {
        foreach (char c in code)
        {
            app.Tap("PinKey" + c);
        }

        app.Tap("PinKeyOK");
    }

    [Fact]
    public void Five_quick_taps_open_the_prompt_and_a_pause_starts_the_count_over()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        TapAvatar(app, 4);
        // The pause drops the first four taps. Eight taps have been made by the next check, yet
        // the prompt stays shut until the fifth one after the pause.
        app.Wait(1.2f);
        TapAvatar(app, 4);
        Assert.False(app.IsActive("DeveloperPinPrompt"));
        app.Tap("AvatarButton");
        Assert.True(app.IsActive("DeveloperPinPrompt"));
        Assert.True(app.Developer.Prompt!.IsFocused);
    }

    [Fact]
    public void The_first_tap_copies_the_reference_code_and_later_taps_do_not()
    {
        using AppHarness app = new();
        ShellServices.SupportId = () => "REF-4711";
        app.Open("MenuSettings");
        app.Tap("AvatarButton");
        Assert.Equal("REF-4711", app.Board.Text);
        // A different text is put on the clipboard so that a second copy would show. Three taps in
        // all are too few to open the prompt.
        app.Board.Text = "other";
        TapAvatar(app, 2);
        Assert.Equal("other", app.Board.Text);
    }

    [Fact]
    public void Developer_code_switches_developer_mode_on_and_five_taps_switch_it_off_without_a_prompt()
    {
        using AppHarness app = new();
        int toggled = 0;
        app.Developer.DevModeToggled.Add(() => toggled++);
        app.Open("MenuSettings");
        TapAvatar(app, 5);
        EnterCode(app, "9386");
        Assert.True(DeveloperMode.DevModeActive);
        Assert.Equal(1, toggled);
        Assert.False(app.IsActive("DeveloperPinPrompt"));
        Assert.Equal(Color.FromHex("#FF0000FF"), app.Developer.ToggleButtonText!.Color);
        Assert.True(app.Developer.InputItem_ResetQuizGO!.ActiveSelf);
        Assert.True(app.Logged("DEVMODE TOGGLED!"));

        // While the mode is on, the same five taps end it directly, so no code is entered and the
        // callback runs a second time.
        TapAvatar(app, 5);
        Assert.False(DeveloperMode.DevModeActive);
        Assert.False(app.IsActive("DeveloperPinPrompt"));
        Assert.NotEqual(Color.FromHex("#FF0000FF"), app.Developer.ToggleButtonText.Color);
        Assert.Equal(2, toggled);
    }

    [Fact]
    public void Staging_code_twice_returns_to_production_with_a_logout_each_time_and_dev_code_excludes_staging()
    {
        using AppHarness app = new();
        int logouts = 0;
        ShellServices.ForceLogOut = () => logouts++;
        app.Open("MenuSettings");

        TapAvatar(app, 5);
        EnterCode(app, "6935");
        Assert.True(MyPrefs.StagingBackend);
        Assert.True(app.Logged("Staging backend = True"));
        // The pause of over a second gives the next five taps a count of their own.
        app.Wait(1.1f);
        TapAvatar(app, 5);
        EnterCode(app, "6935");
        Assert.False(MyPrefs.StagingBackend);
        Assert.Equal(2, logouts);

        app.Wait(1.1f);
        TapAvatar(app, 5);
        EnterCode(app, "6935");
        app.Wait(1.1f);
        TapAvatar(app, 5);
        // Going from staging straight to dev clears the staging flag and costs one logout, not
        // two: four accepted codes, four logouts.
        EnterCode(app, "8539");
        Assert.True(MyPrefs.DevBackend);
        Assert.False(MyPrefs.StagingBackend);
        Assert.True(app.Logged("Dev backend = True"));
        Assert.Equal(4, logouts);
    }

    [Fact]
    public void A_wrong_code_closes_the_prompt_and_changes_nothing_and_codes_come_from_settings()
    {
        using AppHarness app = new();
        int logouts = 0;
        ShellServices.ForceLogOut = () => logouts++;
        app.Open("MenuSettings");
        TapAvatar(app, 5);
        EnterCode(app, "1234");
        Assert.False(app.IsActive("DeveloperPinPrompt"));
        Assert.False(DeveloperMode.DevModeActive || MyPrefs.StagingBackend || MyPrefs.DevBackend);
        Assert.Equal(0, logouts);
        // The digits that were entered must not turn up in the log.
        Assert.DoesNotContain(app.Logs, l => l.Text.Contains("1234", StringComparison.Ordinal));

        // A build may choose its own code; the built-in one then no longer works.
        MyPrefs.Store.SetString("DeveloperModeAccessCode", "2468");
        // The setting was written while the app was running, so the new code works only if it is
        // not kept from start-up.
        app.Wait(1.1f);
        TapAvatar(app, 5);
        EnterCode(app, "9386");
        Assert.False(DeveloperMode.DevModeActive);
        app.Wait(1.1f);
        TapAvatar(app, 5);
        EnterCode(app, "2468");
        Assert.True(DeveloperMode.DevModeActive);
    }

    [Fact]
    public void Typed_digits_reach_the_focused_prompt()
    {
        using AppHarness app = new();
        app.Open("MenuSettings");
        TapAvatar(app, 5);
        // The letter is dropped, which leaves 9386. The prompt holds those digits but must not
        // show them as readable text, and Enter submits them as the OK key does.
        app.Type("93a86");
        Assert.Equal("9386", app.Developer.Prompt!.Value);
        Assert.DoesNotContain("9386", app.VisibleTexts());
        app.Press(Key.Enter);
        Assert.True(DeveloperMode.DevModeActive);
    }

    [Fact]
    public void Asset_version_shows_only_in_developer_mode()
    {
        using AppHarness app = new();
        DeveloperMode.ShowGameAssetVersion(7);
        Assert.False(app.Developer.AssetVersionText!.Object.ActiveSelf);

        // Setting the stored flag directly skips the gesture and the code.
        MyPrefs.Developer = true;
        DeveloperMode.ShowGameAssetVersion(7);
        // ActiveInHierarchy also requires the parents to be active, so the text is really showing
        // and not just switched on.
        Assert.True(app.Developer.AssetVersionText.Object.ActiveInHierarchy);
        Assert.Equal("7", app.Developer.AssetVersionText.Value);
        DeveloperMode.HideGameAssetVersion();
        Assert.False(app.Developer.AssetVersionText.Object.ActiveSelf);
    }
}
