using Marquee.Platform.CameraFeed;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.AR;

/// <summary>
/// Shows the device camera's picture behind the AR camera's world: plays a camera feed and draws it,
/// filling the camera's viewport (cut to its aspect), just before the camera draws. The camera then
/// clears only depth. With the simulated room's lights off the picture is dark. Main thread.
/// </summary>
public sealed class ARCameraBackground : Component, IDrawable
{
    public int RequestedWidth = 640;

    public int RequestedHeight = 480;

    private WebCamTexture? _feed;
    private Camera? _camera;
    private bool _joined;

    public int DrawOrder => (_camera?.DrawOrder ?? 0) - 1;

    /// <summary>The playing feed (none while disabled).</summary>
    public WebCamTexture? Feed => _feed;

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera != null)
        {
            _camera.ClearFlags = CameraClearFlags.Depth;
        }

        _feed ??= new WebCamTexture(RequestedWidth, RequestedHeight, 30);
        _feed.Play();
        Renderer.Draws.Add(this);
        _joined = true;
    }

    protected internal override void OnDisable()
    {
        if (_joined)
        {
            Renderer.Draws.Remove(this);
            _joined = false;
        }

        _feed?.Stop();
    }

    protected internal override void OnDestroy()
    {
        _feed?.Dispose();
        _feed = null;
    }

    public void Draw(IRenderer renderer)
    {
        if (_feed == null || _camera is not { IsAlive: true, Enabled: true })
        {
            return;
        }

        Rect dest = _camera.PixelRect;
        Assets.Texture tex = _feed.Texture;
        if (dest.Width <= 0 || dest.Height <= 0 || tex.Width <= 0 || tex.Height <= 0)
        {
            return;
        }

        // Fill the viewport: cut the picture's longer side to the viewport's aspect.
        float want = dest.Width / dest.Height;
        float have = (float)tex.Width / tex.Height;
        Rect source = have > want
            ? new Rect((tex.Width - (tex.Height * want)) / 2f, 0, tex.Height * want, tex.Height)
            : new Rect(0, (tex.Height - (tex.Width / want)) / 2f, tex.Width, tex.Width / want);
        Color tint = SimulatedARDevice.Current.LightsOn ? Color.White : new Color(0.15f, 0.15f, 0.18f, 1f);
        renderer.DrawRect(dest, Color.Black);
        renderer.DrawTexture(tex, source, dest, tint);
    }
}
