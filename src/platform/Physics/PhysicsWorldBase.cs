namespace Marquee.Platform.Physics;

/// <summary>
/// The bookkeeping both worlds share: which colliders belong to which body, bodies and colliders
/// joining and leaving, and the sync before each step that brings the engine bodies in line
/// (removed and being-destroyed ones out, new ones in, shapes, settings and poses updated). The
/// 3D and the 2D world fill in the engine-specific parts. Stepped in the engine's fixed step;
/// main thread only.
/// </summary>
internal abstract class PhysicsWorldBase<TLink, TRigidbody, TCollider> : IFrameSystem
    where TLink : BodyLinkBase<TRigidbody, TCollider>
    where TRigidbody : Component
    where TCollider : Component
{
    private readonly Engine _engine;
    private readonly List<TCollider> _pendingColliders = new();

    protected PhysicsWorldBase(Engine engine) => _engine = engine;

    public CollisionMatrix Matrix { get; } = new();

    public bool QueriesHitTriggers { get; set; } = true;

    protected List<TLink> Links { get; } = new();

    protected float FixedDeltaTime => _engine.FixedDeltaTime;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.FixedStep)
        {
            Step(_engine.FixedDeltaTime);
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public abstract void Step(float dt);

    public void AddCollider(TCollider c)
    {
        SetLink(c, null);
        if (!_pendingColliders.Contains(c))
        {
            _pendingColliders.Add(c);
        }
    }

    public void RemoveCollider(TCollider c)
    {
        _pendingColliders.Remove(c);
        Detach(c);
    }

    public void ColliderChanged(TCollider c)
    {
        if (LinkOf(c) is { } link)
        {
            link.ShapesChanged = true;
        }

        OnCollidersChanged();
    }

    public void AddRigidbody(TRigidbody rb)
    {
        TLink link = NewLink(rb, null);
        SetLink(rb, link);
        Links.Add(link);

        // Colliders below now belong to this body, unless a nearer body sits between.
        foreach (TCollider c in rb.GetComponentsInChildren<TCollider>())
        {
            if (c.IsActiveAndEnabled)
            {
                Detach(c);
                AddCollider(c);
            }
        }
    }

    public void RemoveRigidbody(TRigidbody rb)
    {
        if (LinkOf(rb) is not { } link)
        {
            return;
        }

        KeepVelocities(link);
        link.Dead = true;
        SetLink(rb, null);

        // Its colliders go to the next body up, or stand alone as static ones.
        foreach (TCollider c in link.Colliders.ToArray())
        {
            Detach(c);
            if (c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }
    }

    protected abstract TLink? LinkOf(TCollider c);

    protected abstract void SetLink(TCollider c, TLink? link);

    protected abstract TLink? LinkOf(TRigidbody rb);

    protected abstract void SetLink(TRigidbody rb, TLink? link);

    protected abstract TLink NewLink(TRigidbody? rb, TCollider? staticCollider);

    /// <summary>The body is leaving: its component keeps the velocities it had.</summary>
    protected abstract void KeepVelocities(TLink link);

    protected abstract void CreateBody(TLink link);

    protected abstract void DestroyBody(TLink link);

    /// <summary>A collider's scale or placement changed without a setter: its shapes are stale.</summary>
    protected abstract bool ShapeMoved(TLink link);

    protected abstract void BuildShapes(TLink link);

    protected abstract void ApplySettings(TLink link);

    /// <summary>Moves the engine body where code put the transform and applies pending moves and forces.</summary>
    protected abstract void SyncPose(TLink link, float dt);

    /// <summary>Moves the engine body to its transform when code moved it; true when it did.</summary>
    protected abstract bool PlaceWhereMoved(TLink link);

    /// <summary>After a move outside the step: the shapes' boxes in the engine's tree, so queries find them there.</summary>
    protected virtual void RefreshQueryBoxes(TLink link)
    {
    }

    protected virtual void OnCollidersChanged()
    {
    }

    /// <summary>Brings the engine bodies in line with the components before a step.</summary>
    protected void Sync(float dt) => Sync(dt, forQuery: false);

    /// <summary>
    /// Before a query: colliders and bodies made, changed, moved or removed by code since the last
    /// step take their places now, so a query sees what is drawn. Forces and moves wait for the step;
    /// a body made now still joins the simulation in the next step.
    /// </summary>
    protected void SyncForQuery() => Sync(0f, forQuery: true);

    private void Sync(float dt, bool forQuery)
    {
        AttachPending();
        for (int i = Links.Count - 1; i >= 0; i--)
        {
            TLink link = Links[i];
            if (link.Dead || ObjectLife.IsPendingDestroy(link.Owner) || (link.IsStatic && link.Colliders.Count == 0))
            {
                RemoveLink(i);
                continue;
            }

            bool rebuilt = false;
            if (!link.HasBody)
            {
                CreateBody(link);
                link.ShapesChanged = link.SettingsChanged = link.TeleportPending = true;
            }

            if (link.ShapesChanged || ShapeMoved(link))
            {
                link.ShapesChanged = false;
                BuildShapes(link);
                link.SettingsChanged = true;
                rebuilt = true;
            }

            if (link.SettingsChanged)
            {
                link.SettingsChanged = false;
                ApplySettings(link);
            }

            if (!forQuery)
            {
                SyncPose(link, dt);
            }
            else if (PlaceWhereMoved(link) || rebuilt)
            {
                RefreshQueryBoxes(link);
            }
        }
    }

    private void Detach(TCollider c)
    {
        if (LinkOf(c) is not { } link)
        {
            return;
        }

        link.Colliders.Remove(c);
        link.ShapesChanged = true;
        if (link.IsStatic)
        {
            link.Dead = true;
        }

        SetLink(c, null);
        OnCollidersChanged();
    }

    private void AttachPending()
    {
        if (_pendingColliders.Count == 0)
        {
            return;
        }

        foreach (TCollider c in _pendingColliders)
        {
            if (!c.IsActiveAndEnabled || LinkOf(c) != null)
            {
                continue;
            }

            TRigidbody? rb = c.GetComponentInParent<TRigidbody>();
            TLink link;
            if (rb != null && rb.IsActiveAndEnabled && LinkOf(rb) is { Dead: false } rbLink)
            {
                link = rbLink;
            }
            else
            {
                link = NewLink(null, c);
                Links.Add(link);
            }

            link.Colliders.Add(c);
            link.ShapesChanged = true;
            SetLink(c, link);
        }

        _pendingColliders.Clear();
        OnCollidersChanged();
    }

    private void RemoveLink(int index)
    {
        TLink link = Links[index];
        link.Dead = true;
        if (link.HasBody)
        {
            DestroyBody(link);
        }

        foreach (TCollider c in link.Colliders)
        {
            if (LinkOf(c) == link)
            {
                SetLink(c, null);
            }
        }

        if (link.Rigidbody is { } rb && LinkOf(rb) == link)
        {
            SetLink(rb, null);
        }

        Links.RemoveAt(index);
        OnCollidersChanged();
    }
}
