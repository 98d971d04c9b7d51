using System.Numerics;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void Tapping_a_button_clicks_it_once()
    {
        UiFixture f = new();
        int clicks = 0;
        Button b = UiFactory.CreateButton(f.Root, "Ok", "OK", () => clicks++);
        f.Step();
        f.Tap(UiFixture.Center(b));
        Assert.Equal(1, clicks);
        Assert.Equal(b.Object, EventSystem.Current.SelectedObject);
    }
}
