using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>The animated background: a few large soft glows drifting slowly (real time). Runs while active.</summary>
public class BackgroundGlow : Component
{
    public List<RectTransform> Glows = new();

    private readonly List<Vector2> _home = new();

    /// <summary>A white disc fading smoothly to transparent at its rim, for soft glows.</summary>
    public static Marquee.Platform.Assets.Sprite GlowSprite(int size = 128)
    {
        Marquee.Platform.Assets.Texture t = new(size, size) { Name = "Glow" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(a * a * (3f - (2f * a))));
            }
        }

        t.Apply();
        return Marquee.Platform.Assets.Sprite.Create(t);
    }

    protected override void Start()
    {
        foreach (RectTransform g in Glows)
        {
            _home.Add(g.AnchoredPosition);
        }
    }

    protected override void Update()
    {
        float t = Time.RealtimeSinceStartup;
        for (int i = 0; i < Glows.Count && i < _home.Count; i++)
        {
            float k = 0.15f + (0.07f * i);
            Glows[i].AnchoredPosition = _home[i] + new Vector2(MathF.Sin(t * k + i) * 60f, MathF.Cos(t * k * 1.3f + i) * 80f);
        }
    }
}

/// <summary>The loading spinner: a ring of dots whose brightness runs round (real time). Runs while active.</summary>
public class SpinnerDots : Component
{
    public List<Image> Dots = new();

    public Color DotColor = Color.White;

    /// <summary>Turns per second.</summary>
    public float Speed = 1.1f;

    /// <summary>A ring of eight theme-coloured dots, 180 units wide, under the parent.</summary>
    public static RectTransform Build(SceneObject parent, string name)
    {
        RectTransform spinner = UiFactory.CreateRect(name, parent, 180, 180);
        SpinnerDots dots = spinner.Object.AddComponent<SpinnerDots>();
        dots.DotColor = UiTheme.Primary;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            RectTransform d = UiFactory.CreateRect("Dot" + i, spinner.Object, 34, 34);
            Image img = d.Object.AddComponent<Image>();
            img.Sprite = UiSprites.Circle(64);
            img.Color = UiTheme.Primary;
            img.RaycastTarget = false;
            ScreenKit.PlaceCentre(d, MathF.Sin(a) * 70f, MathF.Cos(a) * 70f, 34, 34);
            dots.Dots.Add(img);
        }

        return spinner;
    }

    protected override void Update()
    {
        int n = Dots.Count;
        if (n == 0)
        {
            return;
        }

        float head = Time.RealtimeSinceStartup * Speed * n;
        for (int i = 0; i < n; i++)
        {
            float behind = ((head - i) % n + n) % n;
            Dots[i].Color = DotColor.WithAlpha(Math.Clamp(1f - (behind / n), 0.15f, 1f));
        }
    }
}
