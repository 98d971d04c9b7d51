/*
 * Registers a builder under the scene's name and then loads that name, which fills the scene from
 * code. Build creates one object per visible element, placed by fractions of the screen size read
 * at that moment, and finally an animator that is given the badge and the dots to move.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.App.Demo;

/// <summary>The stand-in first scene: a backdrop with a 9-sliced panel, a spinning badge, a title and a row of dots.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public const string Title = "Marquee — æøå äöüß ç ã é …";

    /// <summary>Registers the scene's builder and loads it into the current engine.</summary>
    public static Scene Load()
    {
        // Must come before LoadScene, which is given only the name.
        SceneManager.RegisterSource(Name, Build);
        return SceneManager.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
        Renderer.ClearColor = Color.FromHex("#101018");
        float w = Screen.Width;
        float h = Screen.Height;

        SceneObject backdrop = new("Backdrop");
        BackdropView back = backdrop.AddComponent<BackdropView>();
        // Below the 0 that the other views keep, so the backdrop sorts apart from them as the
        // rearmost layer.
        back.DrawOrder = -100;
        // The 48-pixel panel has corners of radius 14, so 16-pixel borders hold them whole and
        // leave a 16-pixel middle to stretch.
        back.Panel = Sprite.Create(DemoTextures.Panel(), new SpriteBorder(16, 16, 16, 16));

        SceneObject badge = new("Badge");
        badge.Transform.Position = new Vector3(w / 2, h * 0.25f, 0);
        badge.AddComponent<SpriteView>().Sprite = Sprite.Create(DemoTextures.Badge());

        SceneObject title = new("Title");
        title.Transform.Position = new Vector3(w / 2, h * 0.42f, 0);
        title.AddComponent<LabelView>().Text = Title;

        SceneObject subtitle = new("Subtitle");
        subtitle.Transform.Position = new Vector3(w / 2, h * 0.66f, 0);
        LabelView sub = subtitle.AddComponent<LabelView>();
        sub.Text = "Ærøskøbing · Göteborg · São Paulo";
        sub.Size = 22f;
        sub.Color = Color.FromHex("#EDF2F4");

        SceneObject dots = new("Dots");
        dots.Transform.Position = new Vector3(w / 2, h * 0.8f, 0);
        DotsView dotsView = dots.AddComponent<DotsView>();

        DemoAnimator animator = new SceneObject("Animator").AddComponent<DemoAnimator>();
        animator.Badge = badge;
        animator.Dots = dotsView;
        animator.Object.AddComponent<Marquee.App.Gallery.CloseOnBackKey>();
    }
}
