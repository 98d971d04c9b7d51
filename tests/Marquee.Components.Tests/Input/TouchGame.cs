using System.Numerics;
using Marquee.Components.Tests.Remote;
using Marquee.Components.Tests.Smartfox;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.Components.Tests.Input;

/// <summary>
/// A phone joined to the scripted host on the loopback game server, with the UI installed and a game
/// scene holding one pixel-sized screen canvas (540 x 960, one unit one pixel). Fingers are fed to the
/// engine and frames stepped one at a time (1/60 s of game time each), so the host sees one batch per frame.
/// </summary>
internal sealed class TouchGame : IAsyncDisposable
{
    private TouchGame(LiveGame game) => Game = game;

    public LiveGame Game { get; }

    public Canvas Canvas { get; private set; } = null!;

    public SceneObject Root => Canvas.Object;

    public InputSimulator Sim => Game.Engine.Input.Simulator;

    /// <summary>The centre of the screen, where a rect at anchored position (0, 0) sits.</summary>
    public static Vector2 Centre => new(270, 480);

    public static async Task<TouchGame> StartAsync(Action<TouchGame> build)
    {
        var game = new TouchGame(await HostDriven.JoinedAsync());
        UiSystem.Install(game.Game.Engine);
        HostDriven.LoadGameScene(_ =>
        {
            game.Canvas = UiFactory.CreateCanvas("Canvas");
            game.Canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
            build(game);
        });
        game.Step();
        return game;
    }

    /// <summary>A rect of a size at an anchored position (pixels from its parent's centre, y up).</summary>
    public RectTransform Rect(string name, float x, float y, float w, float h, SceneObject? parent = null, bool hittable = true)
    {
        RectTransform rt = UiFactory.CreateRect(name, parent ?? Root, w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        if (hittable)
        {
            rt.Object.AddComponent<Image>();
        }

        return rt;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Step();
        }
    }

    public void Down(Vector2 screen, int id = 0)
    {
        Sim.PointerDown(screen, id);
        Step();
    }

    public void Move(Vector2 screen, int id = 0)
    {
        Sim.PointerMove(screen, id);
        Step();
    }

    public void Up(Vector2 screen, int id = 0)
    {
        Sim.PointerUp(screen, id);
        Step();
    }

    /// <summary>Lets the last batches reach the host; then every batch holding the key, in order.</summary>
    public List<DataObject> Received(string key)
    {
        HostDriven.Settle(Game);
        return HostDriven.BatchesWith(Game, key);
    }

    /// <summary>Steps until the host has more batches with the key than <paramref name="count"/>; returns the newest.</summary>
    public DataObject Next(string key, int count)
    {
        Game.Until(() => HostDriven.BatchesWith(Game, key).Count > count);
        return HostDriven.BatchesWith(Game, key)[^1];
    }

    public int Count(string key) => HostDriven.BatchesWith(Game, key).Count;

    public static float[] Floats(DataObject m, string key) => m.GetFloatArray(key)!;

    public ValueTask DisposeAsync() => Game.DisposeAsync();
}
