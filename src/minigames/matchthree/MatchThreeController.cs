/*
 * Keeps the board's state in three flags: selectionActive while an item is picked, touchFeedback
 * while it follows the pointer, and swapActive while a routine animates. StartGame spawns the
 * cells into activeItems, and each item's trigger calls ItemActivated. That method picks a first
 * item, then starts SwapItems for a different one or ReturnItem for the same one, while Update
 * moves the picked item and sends it back when it strays. Both routines clear the flags when they
 * end, which lets the next pick begin. The match search works apart from this, on the grid
 * placements in activeItems.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.MatchThree;

/// <summary>
/// The match-three prototype: after the game-centre start it fills a grid with random item kinds; the
/// player picks an item, drags it, and swaps it with the item the pointer enters next (or it slides back
/// when dragged too far or re-entered). It keeps no score and never ends, so no session is saved; H runs
/// the developer check for runs of equal items. Lifecycle: Start wires the shared pointer-enter entry;
/// the scene binds <see cref="StartGame"/> to the start event. Main thread only.
/// </summary>
public class MatchThreeController : Component
{
    /// <summary>Viewport distance to local units for the picked item's follow.</summary>
    public const float FollowScale = 400f;

    public int GridX;
    public int GridY;
    public float SpacingX;
    public float SpacingY;
    /// <summary>
    /// How far the picked item may stray on either axis, in local units, before it slides back.
    /// </summary>
    public float ItemResetDistance;
    public RectTransform? ItemContainer;
    public SceneObject? ItemTemplate;
    public List<Sprite> ItemList = new();
    public bool selectionActive;
    public bool touchFeedback;
    public bool swapActive;
    /// <summary>
    /// A copy taken when the item was picked; later changes to its activeItems entry do not reach
    /// it.
    /// </summary>
    public MatchItem firstSelected;
    public MatchItem secondSelected;
    /// <summary>
    /// Where the drag began, as a share of the screen's width and height; Update measures the
    /// pointer from here.
    /// </summary>
    public Vector3 activationPoint;
    public List<MatchItem> activeItems = new();
    public List<MatchItem> comboItems = new();
    public int currentNumber;

    /// <summary>
    /// One entry shared by all spawned items, so the single listener added in Start serves the
    /// whole board.
    /// </summary>
    private readonly EventTriggerEntry clickedOnItem = new() { EventId = EventTriggerType.PointerEnter };

    public void StartGame()
    {
        currentNumber = 0;
        comboItems.Clear();
        for (int r = 0; r < GridY; r++)
        {
            for (int c = 0; c < GridX; c++)
            {
                // Rows run downwards and placements count from 1: with spacings of 100, r = 1 and
                // c = 2 give position (200, -100) and placement (3, 2).
                StartRoutine(SpawnItem(new Vector3(c * SpacingX, -r * SpacingY, 0), new Vector2(c + 1, r + 1)));
            }
        }
    }

    public IEnumerator SpawnItem(Vector3 targetPos, Vector2 targetGridPos)
    {
        currentNumber++;
        if (ItemTemplate == null || ItemContainer == null || ItemList.Count == 0)
        {
            yield break;
        }

        SceneObject item = Objects.Instantiate(ItemTemplate, ItemContainer.Object);
        // Start switches the template off, so a copy of it has to be switched on.
        item.SetActive(true);
        if (item.Transform is RectTransform rect)
        {
            // A fresh copy's place is its anchored position until the layout first places it.
            rect.AnchoredPosition = new Vector2(targetPos.X, targetPos.Y);
        }
        else
        {
            item.Transform.LocalPosition = targetPos;
        }

        // The kind is both the MatchID and the index into ItemList, so items with equal IDs show
        // the same picture.
        int kind = Random.Shared.Next(ItemList.Count);
        (item.GetComponent<EventTrigger>() ?? item.AddComponent<EventTrigger>()).Triggers.Add(clickedOnItem);
        item.Name = PlacementName(targetGridPos);
        if (item.FindDeep("Image_Item")?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = ItemList[kind];
        }

        activeItems.Add(new MatchItem { MatchID = kind, GridPlacement = targetGridPos, Object = item, OriginalPos = item.Transform.Position });
    }

    /// <summary>
    /// Handles a pressed pointer entering a board item, unless an animation is running. The first
    /// entry picks an item, entering another one swaps the two, and entering the picked one again
    /// sends it back.
    /// </summary>
    public void ItemActivated(BaseEventData data)
    {
        // On a phone only a finger on the glass enters an item; a window's mouse also enters by hovering.
        if (swapActive || data is not PointerEventData { IsPressed: true } pointer || ItemObjectAt(pointer.PointerEnter) is not { } entered)
        {
            return;
        }

        if (selectionActive && ReferenceEquals(entered, firstSelected.Object))
        {
            StartRoutine(ReturnItem(firstSelected));
            return;
        }

        int i = activeItems.FindIndex(m => ReferenceEquals(m.Object, entered));
        if (i < 0)
        {
            return;
        }

        MatchItem item = activeItems[i];
        ShowActive(item, true);
        // The local position at this moment becomes the item's home for the drag, swap or return,
        // replacing the value stored at spawn.
        item.OriginalPos = entered.Transform.LocalPosition;
        // MatchItem is a struct, so the changed copy has to be written back to the list.
        activeItems[i] = item;
        if (!selectionActive)
        {
            firstSelected = item;
            // The entering pointer is the touch of this frame (the touch list may not hold it yet when the UI runs first).
            activationPoint = Viewport(pointer.Position);

            selectionActive = true;
            touchFeedback = true;
        }
        else
        {
            secondSelected = item;
            StartRoutine(SwapItems());
        }
    }

    /// <summary>
    /// Trades the two items' places on screen, then their placements and names. It works on
    /// firstSelected and secondSelected, so ItemActivated must have set both.
    /// </summary>
    public IEnumerator SwapItems()
    {
        // Update must stop moving the picked item, or it would work against the animation.
        touchFeedback = false;
        swapActive = true;
        yield return new WaitForSeconds(0.1f);
        SceneObject a = firstSelected.Object!;
        SceneObject b = secondSelected.Object!;
        // The picked item sets off from where it was dragged to, while the other leaves from its
        // home.
        Vector3 from = a.Transform.LocalPosition;
        for (float elapsed = 0f; elapsed < 0.25f; elapsed += Time.DeltaTime)
        {
            // A quarter second times 4 makes 1. With frames of 0.1, t runs 0, 0.4, 0.8 and the
            // loop ends, so the exact end positions are set after it.
            float t = Math.Clamp(elapsed * 4f, 0f, 1f);
            a.Transform.LocalPosition = Vector3.Lerp(from, secondSelected.OriginalPos, t);
            b.Transform.LocalPosition = Vector3.Lerp(secondSelected.OriginalPos, firstSelected.OriginalPos, t);
            yield return null;
        }

        a.Transform.LocalPosition = secondSelected.OriginalPos;
        b.Transform.LocalPosition = firstSelected.OriginalPos;
        ShowActive(firstSelected, false);
        ShowActive(secondSelected, false);
        // The selected copies hold no index, so the entries are found again by object; the match
        // search sees the swap only through these entries.
        int ia = activeItems.FindIndex(m => ReferenceEquals(m.Object, a));
        int ib = activeItems.FindIndex(m => ReferenceEquals(m.Object, b));
        if (ia >= 0 && ib >= 0)
        {
            MatchItem first = activeItems[ia];
            MatchItem second = activeItems[ib];
            (first.GridPlacement, second.GridPlacement) = (second.GridPlacement, first.GridPlacement);
            first.OriginalPos = a.Transform.LocalPosition;
            second.OriginalPos = b.Transform.LocalPosition;
            a.Name = PlacementName(first.GridPlacement);
            b.Name = PlacementName(second.GridPlacement);
            activeItems[ia] = first;
            activeItems[ib] = second;
        }

        yield return new WaitForSeconds(0.1f);
        // Cleared only after the pause, so entries during the animation cannot start a second one.
        selectionActive = false;
        swapActive = false;
    }

    /// <summary>
    /// Slides an item home over a quarter second and ends the selection. The highlight is taken off
    /// firstSelected, which is also the item the callers here pass in.
    /// </summary>
    public IEnumerator ReturnItem(MatchItem tempItem)
    {
        touchFeedback = false;
        swapActive = true;
        if (tempItem.Object is { } o)
        {
            Vector3 from = o.Transform.LocalPosition;
            var to = new Vector3(tempItem.OriginalPos.X, tempItem.OriginalPos.Y, 0f);
            for (float elapsed = 0f; elapsed < 0.25f; elapsed += Time.DeltaTime)
            {
                o.Transform.LocalPosition = Vector3.Lerp(from, to, elapsed / 0.25f);
                yield return null;
            }

            o.Transform.LocalPosition = to;
        }

        ShowActive(firstSelected, false);
        yield return new WaitForSeconds(0.1f);
        selectionActive = false;
        swapActive = false;
    }

    /// <summary>The developer check: looks for runs of equal items, logging each step, and removes runs of four or more.</summary>
    public void CheckIfAnyValidMatch()
    {
        for (int r = 1; r <= GridY; r++)
        {
            for (int c = 1; c <= GridX; c++)
            {
                var at = new Vector2(c, r);
                // Goes by index because SearchForMatch writes entries back into activeItems, which
                // would break a foreach over it.
                for (int i = 0; i < activeItems.Count; i++)
                {
                    // Placements are floats, hence the small tolerance. An item already marked by
                    // an earlier search does not start one of its own.
                    if (Vector2.Distance(activeItems[i].GridPlacement, at) > 0.00001f || activeItems[i].MarkedForMatch)
                    {
                        continue;
                    }

                    Log.Warning("Check");
                    SearchForMatch(activeItems[i], true);
                    Log.Warning(comboItems.Count.ToString(CultureInfo.InvariantCulture));
                    if (comboItems.Count >= 4)
                    {
                        Log.Warning("Check2");
                        SearchForMatch(comboItems[0], false);
                        SearchForMatch(comboItems[^1], false);
                        foreach (MatchItem m in activeItems)
                        {
                            // Compared by object, since the copies in comboItems were taken before
                            // their entries were marked.
                            if (m.Object is { IsAlive: true } o && comboItems.Exists(k => ReferenceEquals(k.Object, o)))
                            {
                                Log.Warning(PlacementName(m.GridPlacement));
                                SceneObject.Destroy(o);
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Walks from the item's cell to the right, or downwards when not Horizontal, marking each
    /// neighbour of the same kind. It stops at the first cell without one or past the grid's edge.
    /// </summary>
    public void SearchForMatch(MatchItem item, bool Horizontal)
    {
        Log.Warning("Search");
        Vector2 step = Horizontal ? new Vector2(1, 0) : new Vector2(0, 1);
        for (Vector2 next = item.GridPlacement + step; ; next += step)
        {
            Log.Warning("Searching");
            // Placements start at 1, so in a grid 6 wide column 6 is still searched and 7 ends the
            // walk.
            if (Horizontal ? next.X > GridX : next.Y > GridY)
            {
                if (Horizontal)
                {
                    Log.Warning(PlacementName(next) + " " + GridX.ToString(CultureInfo.InvariantCulture));
                }

                return;
            }

            if (!CheckItemMatchID(item.MatchID, next))
            {
                Log.Warning("No Match");
                return;
            }

            Log.Warning("Match");
            // Always finds an entry, because CheckItemMatchID has just found one by the same test.
            int i = activeItems.FindIndex(m => Vector2.Distance(m.GridPlacement, next) <= 0.00001f && m.MatchID == item.MatchID);
            MatchItem marked = activeItems[i];
            marked.MarkedForMatch = true;
            activeItems[i] = marked;
        }
    }

    /// <summary>
    /// More than a question: a hit is also added to comboItems, so each successful call makes that
    /// list longer.
    /// </summary>
    public bool CheckItemMatchID(int targetMatchID, Vector2 targetPos)
    {
        foreach (MatchItem m in activeItems)
        {
            if (m.MatchID == targetMatchID && Vector2.Distance(m.GridPlacement, targetPos) <= 0.00001f)
            {
                comboItems.Add(m);
                Log.Warning("Added Item");
                return true;
            }
        }

        return false;
    }

    protected override void Start()
    {
        selectionActive = false;
        touchFeedback = false;
        swapActive = false;
        clickedOnItem.Callback.AddListener(ItemActivated);
        ItemTemplate?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.H))
        {
            CheckIfAnyValidMatch();
        }

        if (!touchFeedback || firstSelected.Object is not { IsAlive: true } picked)
        {
            return;
        }

        Vector3 p = picked.Transform.LocalPosition;
        // Tests the place the item was given in an earlier frame, before this frame's move;
        // straying on one axis is enough.
        if (MathF.Abs(p.X - firstSelected.OriginalPos.X) > ItemResetDistance || MathF.Abs(p.Y - firstSelected.OriginalPos.Y) > ItemResetDistance)
        {
            StartRoutine(ReturnItem(firstSelected));
            return;
        }

        // Without a touch the pointer counts as (0, 0). A drag begun at (0.5, 0.5) then gets an
        // offset of -200 on both axes, and the next frame's check sends the item home if
        // ItemResetDistance is smaller.
        Vector3 pointer = Input.TouchCount > 0 ? Viewport(Input.GetTouch(0).Position) : Vector3.Zero;
        // Dragging across a tenth of the screen moves the item 40 local units.
        Vector3 offset = (pointer - activationPoint) * FollowScale;
        picked.Transform.LocalPosition = new Vector3(firstSelected.OriginalPos.X + offset.X, firstSelected.OriginalPos.Y + offset.Y, 0f);
    }

    /// <summary>The board item an entered object belongs to (the item itself or one of its pictures).</summary>
    private SceneObject? ItemObjectAt(SceneObject? entered)
    {
        // Climbs the parents until one is a board item; past the top the result is null, and
        // ItemActivated ignores the entry.
        for (SceneObject? o = entered; o != null; o = o.Transform.Parent?.Object)
        {
            if (activeItems.Exists(m => ReferenceEquals(m.Object, o)))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>
    /// On a screen 1080 wide, x = 540 gives 0.5. The lower bound of 1 avoids dividing by a size of
    /// 0.
    /// </summary>
    private static Vector3 Viewport(Vector2 screen) => new(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), 0f);

    private static string PlacementName(Vector2 placement) =>
        "(" + placement.X.ToString("0.0", CultureInfo.InvariantCulture) + ", " + placement.Y.ToString("0.0", CultureInfo.InvariantCulture) + ")";

    private static void ShowActive(MatchItem item, bool shown) => item.Object?.FindDeep("Image_Active")?.SetActive(shown);

    /// <summary>One item on the board (copied by value).</summary>
    public struct MatchItem
    {
        public int MatchID;
        /// <summary>
        /// Column in X and row in Y, both from 1.
        /// </summary>
        public Vector2 GridPlacement;
        public SceneObject? Object;
        /// <summary>
        /// The item's home in local units once ItemActivated or SwapItems has set it.
        /// </summary>
        public Vector3 OriginalPos;
        public bool MarkedForMatch;
    }
}
