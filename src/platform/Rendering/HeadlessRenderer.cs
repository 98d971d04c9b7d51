/*
 * Checks the order of rendering calls and logs them in place of drawing. Each drawing method works
 * out a destination box and a colour and hands them to Add, which demands an open frame, raises
 * the counters and, when recording, stores a command with the clip and target in force. BeginFrame
 * resets the state that the other methods share: the command list, both stacks, the per-frame
 * counters and the world flag. Mesh draws also need an open world pass, because BeginWorld
 * supplies the view that ScreenBox projects through. Clips and render targets nest, so each must
 * be ended in the reverse order of its start.
 */
using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// A renderer that makes no GPU calls: it counts draw calls per frame and, when <see cref="Record"/>
/// is on, keeps the last frame's calls as <see cref="DrawCommand"/>s for tests to inspect. Meshes are
/// recorded with the screen box of their vertices as the material's shader draws them (through the
/// shader's CPU twin when it has one); UI meshes with their triangles and a copy of their material.
/// Measures text with <see cref="HeadlessFontMetrics"/> unless given other metrics.
/// Lifecycle and threading as <see cref="IRenderer"/>.
/// </summary>
public sealed class HeadlessRenderer : IRenderer, IRenderer3D, IUiMeshRenderer
{
    /// <summary>
    /// Read only while _inWorld is true; EndWorld leaves the old view in place and just clears the
    /// flag.
    /// </summary>
    private WorldView _world;
    private bool _inWorld;
    private readonly ClipStack _clips = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly Stack<RenderTexture> _targets = new();
    private bool _inFrame;

    public HeadlessRenderer(int width = 540, int height = 960, IFontMetrics? metrics = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Metrics = metrics ?? HeadlessFontMetrics.Instance;
    }

    /// <summary>Screen size; the host keeps it equal to <c>Screen.Width/Height</c>.</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>
    /// Follows the innermost render target, so full-size clears and mesh projection use that
    /// target's pixels and return to the screen size once it is popped.
    /// </summary>
    public int Width => _targets.Count > 0 ? _targets.Peek().Width : ScreenWidth;

    public int Height => _targets.Count > 0 ? _targets.Peek().Height : ScreenHeight;

    public IFontMetrics Metrics { get; }

    /// <summary>Keep a list of this frame's draw calls (allocates; off by default so benchmarks stay clean).</summary>
    public bool Record { get; set; }

    /// <summary>Draw calls of the current (or last finished) frame, recorded or not.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Not reset by BeginFrame, unlike DrawCalls, so it runs on across frames.
    /// </summary>
    public long TotalDrawCalls { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>The recorded calls of the current (or last finished) frame, in order; empty unless <see cref="Record"/>.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public Rect? CurrentClip => _clips.Current;

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame inside a frame");
        }

        _inFrame = true;
        // The list behind Commands is reused, so a caller who wants to keep a frame's calls must
        // copy them before the next BeginFrame.
        _commands.Clear();
        _clips.Clear();
        _targets.Clear();
        DrawCalls = 0;
        MeshDraws = 0;
        _inWorld = false;
        // Comes after the resets so that it is recorded unclipped and against the screen. It
        // counts as a draw call, so a frame that draws nothing else reports 1.
        Add(DrawKind.Clear, new Rect(0, 0, ScreenWidth, ScreenHeight), clear);
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame");
        }

        // Unbalanced pushes are only logged; the stacks stay as they are until the next BeginFrame
        // empties them.
        if (_clips.Depth != 0 || _targets.Count != 0)
        {
            Log.Warning($"Frame ended with {_clips.Depth} clip(s) and {_targets.Count} render target(s) still pushed");
        }

        _inFrame = false;
        FramesDrawn++;
    }

    public void Clear(Color color) => Add(DrawKind.Clear, new Rect(0, 0, Width, Height), color);

    public void DrawRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);

    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(DrawKind.RectOutline, rect, color);

    public void DrawRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);

    /// <summary>
    /// The record keeps the destination as passed in, before rotation; source, rotation and origin
    /// are not stored.
    /// </summary>
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotation = 0f, Vector2 origin = default) =>
        Add(DrawKind.Texture, dest, tint, texture: texture);

    public void DrawNineSlice(Sprite sprite, Rect dest, Color tint, float borderScale = 1f) =>
        Add(DrawKind.NineSlice, dest, tint, texture: sprite.Texture, sprite: sprite);

    /// <summary>
    /// The command's Target is the surface being drawn into, not the render texture passed here.
    /// </summary>
    public void DrawRenderTexture(RenderTexture target, Rect source, Rect dest, Color tint) =>
        Add(DrawKind.RenderTexture, dest, tint);

    public void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0f)
    {
        // Measuring text costs time, so it is done only when the box will be stored.
        Rect dest = Record ? new Rect(position.X, position.Y, 0, 0) : default;
        if (Record)
        {
            Vector2 extent = Metrics.MeasureText(font, text, size, spacing);
            dest = new Rect(position.X, position.Y, extent.X, extent.Y);
        }

        Add(DrawKind.Text, dest, color, text: text);
    }

    /// <summary>
    /// The box spans the two end points and ignores thickness, so a horizontal line is recorded
    /// with zero height.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(DrawKind.Line, Rect.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color);

    /// <summary>
    /// A centre of (10, 10) with radius 4 gives a box at (6, 6) that is 8 wide and 8 high.
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color) =>
        Add(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color);

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        Rect bounds = default;
        if (Record && points.Length > 0)
        {
            Vector2 min = points[0];
            Vector2 max = points[0];
            foreach (Vector2 p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            bounds = Rect.FromMinMax(min, max);
        }

        Add(DrawKind.Polygon, bounds, color);
    }

    public void PushClip(Rect rect) => _clips.Push(rect);

    public void PopClip() => _clips.Pop();

    public void BeginRenderTexture(RenderTexture target, Color? clear = null)
    {
        // Pushed before the clear, so that Clear takes its size from this target and is recorded
        // against it.
        _targets.Push(target);
        if (clear is { } c)
        {
            Clear(c);
        }
    }

    public void EndRenderTexture()
    {
        if (_targets.Count == 0)
        {
            throw new InvalidOperationException("EndRenderTexture without BeginRenderTexture");
        }

        _targets.Pop();
    }

    /// <summary>
    /// Nothing was rasterised, so there are no pixels to copy; the result carries over just the
    /// target's size and name.
    /// </summary>
    public Texture ReadPixels(RenderTexture target) => new(target.Width, target.Height) { Name = target.Name };

    /// <summary>Meshes drawn in the current (or last finished) frame.</summary>
    public int MeshDraws { get; private set; }

    public void BeginWorld(in WorldView view)
    {
        if (_inWorld)
        {
            throw new InvalidOperationException("BeginWorld inside a world pass");
        }

        _world = view;
        _inWorld = true;
    }

    /// <summary>
    /// Does nothing, as no depth buffer is kept, and does not count as a draw call.
    /// </summary>
    public void ClearDepth()
    {
    }

    public void DrawMesh(in MeshDraw draw)
    {
        if (!_inWorld)
        {
            throw new InvalidOperationException("DrawMesh outside BeginWorld/EndWorld");
        }

        MeshDraws++;
        if (!Record)
        {
            // Still goes through Add, so the counters and the frame check behave the same with
            // recording off; the projection of every vertex is skipped.
            Add(DrawKind.Mesh, default, draw.Tint);
            return;
        }

        Rect dest = ScreenBox(draw);
        Color color = draw.Tint * draw.Material.Color;
        // Stores the material itself, not a copy as DrawUiMesh does, so later changes to it show
        // through the recorded mesh info; the colour was already worked out above.
        Add(DrawKind.Mesh, dest, color, texture: draw.Material.MainTexture,
            mesh: new MeshDrawInfo(draw.Mesh, draw.SubMesh, draw.Material, draw.World, _world.Camera, draw.Source));
    }

    public void DrawUiMesh(ReadOnlySpan<UIVertex> triangles, in Matrix4x4 localToScreen, Material material, Texture? texture)
    {
        if (!Record)
        {
            Add(DrawKind.UiMesh, default, Color.White);
            return;
        }

        // The span belongs to the caller and cannot be kept, so the vertices are copied; copying
        // the material fixes its uniforms as they are at this draw.
        var info = new UiMeshDrawInfo(triangles.ToArray(), new Material(material), localToScreen);
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        for (int i = 0; i < info.Vertices.Length; i++)
        {
            Vector2 p = info.ScreenPoint(i);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        // With no vertices min stays at plus infinity and max at minus infinity, so this test
        // fails and the box is empty.
        Rect dest = min.X <= max.X ? Rect.FromMinMax(min, max) : default;
        // The first vertex's colour stands for the whole draw, and the material's main texture is
        // used when none is passed.
        Add(DrawKind.UiMesh, dest, triangles.Length > 0 ? triangles[0].Color : Color.White, texture: texture ?? material.MainTexture, uiMesh: info);
    }

    public void EndWorld()
    {
        if (!_inWorld)
        {
            throw new InvalidOperationException("EndWorld without BeginWorld");
        }

        _inWorld = false;
    }

    // The pixel box around the sub-mesh's vertices in front of the camera, as the shader places them.
    private Rect ScreenBox(in MeshDraw draw)
    {
        Matrix4x4 toClip = _world.ViewProjection;
        Rect vp = new(0, 0, Width, Height);
        Shader shader = draw.Material.Shader;
        ReadOnlySpan<Vector3> vertices = draw.Mesh.VertexSpan;
        ReadOnlySpan<int> triangles = draw.Mesh.TriangleSpan(draw.SubMesh);
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        // Walks the sub-mesh's indices, so vertices used only by other sub-meshes do not widen the
        // box.
        foreach (int i in triangles)
        {
            // The shader's transform takes a world position, so the object matrix must be applied
            // first and the projection after.
            Vector3 world = shader.TransformVertex(Vector3.Transform(vertices[i], draw.World), draw.Material);
            Vector4 c = Vector4.Transform(new Vector4(world, 1f), toClip);
            // At or behind the camera plane the divide by W would blow up or mirror the point.
            // Only that vertex is skipped, so a mesh crossing the plane gets a box around its
            // front vertices.
            if (c.W <= 1e-6f)
            {
                continue;
            }

            // Maps -1..1 to pixels and flips Y, since clip space points up and pixels count down:
            // on a 540 by 960 screen, (0.5, 0.5) lands at (405, 240).
            Vector2 p = new(vp.X + ((c.X / c.W) + 1f) * 0.5f * vp.Width, vp.Y + (1f - (c.Y / c.W)) * 0.5f * vp.Height);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return min.X <= max.X ? Rect.FromMinMax(min, max) : default;
    }

    private void Add(DrawKind kind, Rect dest, Color color, Texture? texture = null, Sprite? sprite = null, ReadOnlySpan<char> text = default, MeshDrawInfo? mesh = null, UiMeshDrawInfo? uiMesh = null)
    {
        // Checked before the counters change, so a rejected draw is not counted.
        if (!_inFrame)
        {
            throw new InvalidOperationException($"{kind} drawn outside BeginFrame/EndFrame");
        }

        DrawCalls++;
        TotalDrawCalls++;
        if (Record)
        {
            RenderTexture? target = _targets.Count > 0 ? _targets.Peek() : null;
            // The text becomes a string only here, so unrecorded text draws allocate none. Clip
            // and target are captured now because later pushes and pops change them.
            _commands.Add(new DrawCommand(kind, dest, color, _clips.Current, texture, sprite, kind == DrawKind.Text ? text.ToString() : null, target, mesh, uiMesh));
        }
    }
}
