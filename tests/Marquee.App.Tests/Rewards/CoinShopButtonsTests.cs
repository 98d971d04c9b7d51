/*
 * Checks when a CoinShopButtons object stays shown, using a bare headless host instead of the
 * app's scene. Each case builds a menu button and a side button, steps frames, then reads the side
 * object's active flag and the errors caught by a log sink.
 */
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Prizes;

/// <summary>A coin-shop button outside the menu follows the menu's own shop button.</summary>
public sealed class CoinShopButtonsTests
{
    /// <summary>
    /// Missing either the own button or the menu reference hides the object and logs the error; a
    /// menu button that is merely not interactive hides it silently.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, false)]
    [InlineData(true, true, false, false, false)]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, false, true, false, true)]
    public void The_button_stays_only_while_the_menu_button_is_interactive(bool ownButton, bool menuReference, bool menuInteractive, bool active, bool error)
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        Log.AddSink(Sink);
        try
        {
            UiSystem.Install(host.Engine);
            var menu = new SceneObject("MenuButton", rectTransform: true).AddComponent<Button>();
            menu.Interactable = menuInteractive;
            var side = new SceneObject("Button_BackToShop", rectTransform: true);
            // Kept inactive while it is put together, so the component first becomes active with
            // its button and reference already in place.
            side.SetActive(false);
            if (ownButton)
            {
                side.AddComponent<Button>();
            }

            side.AddComponent<CoinShopButtons>().BurgerMenuButton = menuReference ? menu : null;
            side.SetActive(true);
            host.StepFrames(2);
            Assert.Equal(active, side.ActiveSelf);
            Assert.Equal(error, errors.Contains(CoinShopButtons.MissingReference));

            if (active)
            {
                // Switched off while shown: it goes at the next frame.
                menu.Interactable = false;
                host.StepFrames(1);
                Assert.False(side.ActiveSelf);
            }
        }
        finally
        {
            // The sink is registered globally, so it must go even when an assert throws.
            Log.RemoveSink(Sink);
        }
    }
}
