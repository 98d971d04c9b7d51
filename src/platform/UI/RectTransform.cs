using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by anchors
/// (fractions of the parent, (0,0) bottom-left, (1,1) top-right), a pivot (fraction of its own
/// rectangle), a size delta and an anchored position. Local space is y-up in canvas units, as scene
/// data describes it; screen points are pixels with the origin top-left (as <see cref="Input"/> gives them).
/// The rectangle is computed lazily and cached until any rect in the process changes.
/// Lifecycle as <see cref="Transform"/>; main thread only.
/// </summary>
public class RectTransform : Transform
{
    private static int _version = 1;
    private static int _applying;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Rect _rect;
    private int _cachedVersion;
    private Vector2 _appliedLocal;
    private bool _hasApplied;

    /// <summary>Bumped by every change of any rect; caches compare against it.</summary>
    internal static int Version => _version;

    /// <summary>Set by a root canvas: the rect's size is the screen's, in canvas units.</summary>
    internal Canvas? DrivingCanvas { get; set; }

    internal Vector2 DrivenSize { get; set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, layout: true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, layout: true);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, layout: true);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, layout: true);
    }

    /// <summary>The pivot's offset from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value, layout: false);
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Vector2 offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + (offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Vector2 offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + (offset * _pivot);
        }
    }

    /// <summary>The rectangle in local space: X/Y the lower-left corner (y up), relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureRect();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the anchors, pivot and size so the rect fills its parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parent = ParentSize();
        Vector2 sd = _sizeDelta;
        if (axis == 0)
        {
            sd.X = size - (parent.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            sd.Y = size - (parent.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = sd;
    }

    /// <summary>
    /// Places the rect along one axis at an inset from a parent edge with a size, anchoring it to that
    /// edge (layout groups use this; the top edge counts downwards, as rows are laid out).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 amin = _anchorMin;
        Vector2 amax = _anchorMax;
        Vector2 sd = _sizeDelta;
        Vector2 ap = _anchoredPosition;
        if (axis == 0)
        {
            amin.X = amax.X = anchor;
            sd.X = size;
            ap.X = end ? -inset - (size * (1f - _pivot.X)) : inset + (size * _pivot.X);
        }
        else
        {
            amin.Y = amax.Y = anchor;
            sd.Y = size;
            ap.Y = end ? -inset - (size * (1f - _pivot.Y)) : inset + (size * _pivot.Y);
        }

        AnchorMin = amin;
        AnchorMax = amax;
        SizeDelta = sd;
        AnchoredPosition = ap;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        Rect r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorld;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    public Vector3[] GetWorldCorners()
    {
        Vector3[] c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Where the rect lies on the screen: pixels, origin top-left (the axis-aligned bounds when rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            Canvas? canvas = RootCanvasOf(this);
            Vector2 min = new(float.MaxValue);
            Vector2 max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                Vector2 s = Canvas.WorldToScreen(canvas, c[i]);
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }

            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a screen point (pixels, origin top-left) lies inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(this, screenPoint, out Vector2 local) && Rect.Contains(local);

    /// <summary>The rect's (unrotated) bounds as Unity-style min/max in the root canvas's y-up world.</summary>
    internal static Canvas? RootCanvasOf(RectTransform rt)
    {
        Canvas? found = null;
        for (SceneObject? o = rt.Object; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    internal static void BumpVersion(bool layout)
    {
        _version++;
        if (layout)
        {
            LayoutRebuilder.MarkAllDirty();
        }
    }

    /// <summary>Writes the world placement a root canvas drives, without reading it back as a user move.</summary>
    internal void ApplyDriven(Vector3 position, Vector3 scale, Vector2 size)
    {
        if (position == Position && scale == LocalScale && size == DrivenSize && _pivot == new Vector2(0.5f, 0.5f))
        {
            return;
        }

        _applying++;
        try
        {
            _pivot = new Vector2(0.5f, 0.5f);
            DrivenSize = size;
            LocalScale = scale;
            Position = position;
            _appliedLocal = new Vector2(LocalPosition.X, LocalPosition.Y);
            _hasApplied = true;
        }
        finally
        {
            _applying--;
        }

        BumpVersion(layout: true);
    }

    /// <summary>Brings the rect and the transform's position up to date with anchors and parents now.</summary>
    public void ForceUpdateRectTransform() => EnsureRect();

    /// <summary>Applies every rect under <paramref name="obj"/> (the UI system does this before events and drawing).</summary>
    internal static void EnsureTree(SceneObject obj)
    {
        if (obj.Transform is RectTransform rt)
        {
            rt.EnsureRect();
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            EnsureTree(children[i]);
        }
    }

    internal void EnsureRect()
    {
        if (_cachedVersion == _version)
        {
            return;
        }

        int v = _version;
        _cachedVersion = v;
        Vector2 size;
        if (DrivingCanvas != null)
        {
            size = DrivenSize;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            return;
        }

        Rect parent = Parent is RectTransform p ? p.Rect : default;
        Vector2 pmin = parent.Min;
        Vector2 psize = parent.Size;
        size = (psize * (_anchorMax - _anchorMin)) + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        Vector2 anchorRef = pmin + (psize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
        Vector2 local = anchorRef + _anchoredPosition;
        Vector3 lp = LocalPosition;
        if (!_hasApplied || lp.X != local.X || lp.Y != local.Y)
        {
            _applying++;
            try
            {
                LocalPosition = new Vector3(local.X, local.Y, lp.Z);
            }
            finally
            {
                _applying--;
            }
        }

        _appliedLocal = local;
        _hasApplied = true;

        // Parents read while computing may have changed the version; keep this result valid for it.
        if (_version == v)
        {
            _cachedVersion = v;
        }
    }

    protected override void OnTransformChanged()
    {
        // Before its first placement a child's local position is only what scene data or cloning wrote
        // alongside the anchored position, so the anchored position stays the truth. A root (a world
        // canvas) has no parent rect: its position is always its own.
        if (_applying > 0 || DrivingCanvas != null || (!_hasApplied && Parent is RectTransform))
        {
            BumpIfIdle();
            return;
        }

        // Someone set LocalPosition directly: keep it, as an anchored position, like scene code expects.
        Vector3 lp = LocalPosition;
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
        {
            Rect parent = Parent is RectTransform p ? p.Rect : default;
            Vector2 anchorRef = parent.Min + (parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
            _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
            _appliedLocal = new Vector2(lp.X, lp.Y);
            _hasApplied = true;
        }

        BumpVersion(layout: true);
    }

    protected internal override void OnEnable() => BumpVersion(layout: true);

    protected internal override void OnDisable() => BumpVersion(layout: true);

    internal override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
            _anchoredPosition = r._anchoredPosition;
        }
        else
        {
            _anchoredPosition = new Vector2(other.LocalPosition.X, other.LocalPosition.Y);
        }

        BumpVersion(layout: true);
    }

    private static void BumpIfIdle()
    {
        if (_applying == 0)
        {
            BumpVersion(layout: true);
        }
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;

    private void Set(ref Vector2 field, Vector2 value, bool layout)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        BumpVersion(layout);
    }
}

/// <summary>An edge of a parent rect, for <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
