using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Gallery;

/// <summary>
/// The gallery's row of custom-shader graphics: a button glowing in the theme colour (<see cref="UIGlow"/>
/// on a pill-shaped picture) next to an anti-aliased ring and disc (<see cref="UIAACircle"/> on flat images).
/// </summary>
public static class GalleryGlowRow
{
    /// <summary>Adds the row (220 units high) under a parent laid out by a vertical group.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        RectTransform row = UiFactory.CreateRect("GlowRow", parent);
        row.Object.AddComponent<LayoutElement>().PreferredHeight = 220;
        HorizontalLayoutGroup h = row.Object.AddComponent<HorizontalLayoutGroup>();
        // Room for the glow around the button.
        h.Padding = new RectOffset(40, 40, 40, 40);
        h.Spacing = 72;
        h.ChildForceExpandWidth = false;

        Button button = UiFactory.CreateButton(row.Object, "GlowButton", "Glowing");
        var pill = (Image)button.TargetGraphic!;
        pill.Type = ImageType.Simple;
        pill.Sprite = Pill(400, 140);
        pill.Material = new Material(VisualShaders.Glow) { Name = "GlowButton" };
        UIGlow glow = pill.Object.AddComponent<UIGlow>();
        glow.m_size = 40f;
        glow.m_glowColor = UiTheme.Primary.WithAlpha(0.9f);
        button.Object.AddComponent<LayoutElement>().PreferredWidth = 400;

        Circle(row.Object, "Ring", Color.FromHex("#6EA8FE"), 10f);
        Circle(row.Object, "Disc", Color.FromHex("#46A758"), 0f);
        return row.Object;
    }

    private static void Circle(SceneObject parent, string name, Color color, float thickness)
    {
        Image image = UiFactory.CreateRect(name, parent).Object.AddComponent<Image>();
        image.Color = color;
        image.Material = new Material(VisualShaders.AACircle) { Name = name };
        image.Object.AddComponent<UIAACircle>().Thickness = thickness;
        image.Object.AddComponent<LayoutElement>().PreferredWidth = 140;
    }

    // A white pill as one picture of the button's size: the glow follows the picture's alpha.
    private static Sprite Pill(int width, int height)
    {
        var t = new Texture(width, height) { Name = "glow-pill" };
        float r = height * 0.5f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, width - r);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, r));
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f)));
            }
        }

        return Sprite.Create(t);
    }
}
