/*
 * Sends a widget tree through scene JSON and checks that the copy is wired and laid out like the
 * source. The tree is built in code, written, read back and put under the same canvas; one stepped
 * frame then lays it out before sizes are read and the button is tapped. Both directions get the
 * sprite resolver, since the JSON holds a sprite as a name such as "ui/rounded/28".
 */
using System.Numerics;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>Widgets described as scene data (written, read back) work like the ones built in code.</summary>
public class UiSceneDataTests
{
    [Fact]
    public void A_written_and_read_widget_tree_keeps_its_settings_and_references_and_still_works()
    {
        UiFixture f = new(pixels: true);
        RectTransform panel = UiFactory.CreateRect("Panel", f.Root, 500, 700);
        Button button = UiFactory.CreateButton(panel.Object, "Ok", "OK");
        button.RectTransform().AnchoredPosition = new Vector2(0, 200);
        ScrollRect scroll = UiFactory.CreateScrollView(panel.Object, "List", vertical: true, horizontal: false, out RectTransform content);
        scroll.RectTransform().SizeDelta = new Vector2(400, 300);
        scroll.RectTransform().AnchoredPosition = new Vector2(0, -150);
        VerticalLayoutGroup v = content.Object.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(4, 4, 6, 6);
        v.Spacing = 10;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            Text t = UiFactory.CreateText(content.Object, "Row" + i, "Row " + i, 30);
            t.Object.AddComponent<LayoutElement>().PreferredHeight = 200;
        }

        string json = SceneSerializer.Write(new[] { panel.Object }, UiSprites.Resolver);
        // Source and copy share one position, so the source is switched off to leave the tap to
        // the copy.
        panel.Object.SetActive(false);
        SceneObject copy = SceneSerializer.Read(json, assets: UiSprites.Resolver)[0];
        copy.SetParent(f.Root);
        f.Step();

        Button b = copy.Find("Ok")!.GetComponent<Button>()!;
        // References must lead to objects inside the copy, not back to the source tree.
        Assert.Same(copy.Find("Ok")!.GetComponent<Image>(), b.TargetGraphic);
        Assert.Equal("OK", copy.Find("Ok/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(button.Colors, b.Colors);
        Assert.Contains("\"ui/rounded/28\"", json, StringComparison.Ordinal);
        Assert.Same(UiSprites.RoundedRect(28), b.Image!.Sprite);
        ScrollRect s = copy.Find("List")!.GetComponent<ScrollRect>()!;
        Assert.Same(copy.Find("List/Viewport/Content")!.Transform, s.Content);
        // Comes to 632, which needs the padding, the spacing, the row heights and the size fitter
        // all to survive the trip.
        Assert.Equal(6 + (3 * 200) + (2 * 10) + 6, s.Content!.Rect.Height);
        Assert.Equal(10, copy.Find("List/Viewport/Content")!.GetComponent<VerticalLayoutGroup>()!.Spacing);

        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Tap(UiFixture.Center(b));
        Assert.Equal(1, clicks);
    }
}
