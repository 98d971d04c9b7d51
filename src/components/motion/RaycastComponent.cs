using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;

namespace Tivora.MobileComponents;

/// <summary>
/// What lies under the primary pointer in the 3D world: the hit point, surface normal and transform of
/// the main camera's ray (100 units, <see cref="LayerMask"/>) go to the click lists when the button goes
/// down, else to the drag lists while it is held or to the hover lists. Only lists with listeners bound
/// in scene data are raised. Lifecycle: scene component casting once per frame in Update. Main thread only.
/// </summary>
public class RaycastComponent : BaseEventComponent
{
    public const float RayLength = 100f;

    public LayerMask LayerMask = LayerMask.Everything;

    public EventList<Vector3> OnClickPosition = new();

    public EventList<Vector3> OnClickNormal = new();

    public EventList<Vector3> OnDragPosition = new();

    public EventList<Vector3> OnDragNormal = new();

    public EventList<Vector3> OnHoverPosition = new();

    public EventList<Vector3> OnHoverNormal = new();

    public EventList<Transform> OnClickTransform = new();

    public EventList<Transform> OnDragTransform = new();

    public EventList<Transform> OnHoverTransform = new();

    public bool hasDragListeners;

    public bool hasHoverListeners;

    protected override void Start()
    {
        hasDragListeners = OnDragPosition.PersistentCount + OnDragNormal.PersistentCount + OnDragTransform.PersistentCount > 0;
        hasHoverListeners = OnHoverPosition.PersistentCount + OnHoverNormal.PersistentCount + OnHoverTransform.PersistentCount > 0;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (Cast(out RaycastHit hit))
            {
                Raise("Click", hit, OnClickPosition, OnClickNormal, OnClickTransform);
            }
        }
        else if ((hasDragListeners || hasHoverListeners) && Cast(out RaycastHit hit))
        {
            if (Input.GetMouseButton(0))
            {
                Raise("Drag", hit, OnDragPosition, OnDragNormal, OnDragTransform);
            }
            else
            {
                Raise("Hover", hit, OnHoverPosition, OnHoverNormal, OnHoverTransform);
            }
        }
    }

    private bool Cast(out RaycastHit hit)
    {
        hit = default;
        return Camera.Main is { } cam && Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out hit, RayLength, LayerMask);
    }

    private void Raise(string kind, RaycastHit hit, EventList<Vector3> position, EventList<Vector3> normal, EventList<Transform> transform)
    {
        if (position.PersistentCount > 0)
        {
            LogRaise(kind + "Position", hit.Point, position);
            position.Invoke(hit.Point);
        }

        if (normal.PersistentCount > 0)
        {
            LogRaise(kind + "Normal", hit.Normal, normal);
            normal.Invoke(hit.Normal);
        }

        if (transform.PersistentCount > 0 && hit.Transform is { } t)
        {
            LogRaise(kind + "Transform", t.Name, transform);
            transform.Invoke(t);
        }
    }

    private void LogRaise(string name, object value, EventListBase list) =>
        Log(string.Format(CultureInfo.InvariantCulture, "RaycastComponent.On{0} {1}\n{2}", name, value, Util.GetEventPersistentListenersInfo(list)));
}
