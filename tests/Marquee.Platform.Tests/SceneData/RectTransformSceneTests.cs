/*
 * Writes an object with a RectTransform to scene JSON, reads it back and compares the layout
 * values, then writes the copy again to check that the text is identical.
 */
using System.Numerics;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.SceneData;

public class RectTransformSceneTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Rect_transform_values_round_trip_through_the_object_transform()
    {
        var root = new SceneObject("Panel");
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.1f, 0.2f);
        rt.AnchorMax = new Vector2(0.9f, 0.8f);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(-20, 30);
        rt.AnchoredPosition = new Vector2(5, -7);

        string json = SceneSerializer.Write(new[] { root });
        Assert.Contains(typeof(RectTransform).FullName!, json, StringComparison.Ordinal);
        // The rect transform takes the place of the object's plain transform, so it is reached
        // through Transform; the cast fails if reading restored the ordinary kind.
        var copy = (RectTransform)SceneSerializer.Read(json)[0].Transform;
        Assert.Equal((rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.AnchoredPosition), (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.SizeDelta, copy.AnchoredPosition));
        // Identical text also covers values the comparison above leaves out.
        Assert.Equal(json, SceneSerializer.Write(new[] { copy.Object }));
    }
}
