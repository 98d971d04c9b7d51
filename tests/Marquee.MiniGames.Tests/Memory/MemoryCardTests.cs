/*
 * Checks a single memory card apart from the game: its state after Setup, its highlight, and the
 * routines that spawn, turn, move and remove it. NewCard builds the card with its front and
 * highlight children, and each test calls Setup before anything else is asked of the card.
 * Routines are started on the card and driven by world steps of chosen lengths. The swap also
 * depends on the static MemoryController.IsLevelActive, which that test sets itself.
 */
using System.Numerics;
using Marquee.MiniGames.Memory;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.Memory;

public class MemoryCardTests
{
    private static MemoryCard NewCard(string name = "Card")
    {
        var o = new SceneObject(name);
        MemoryCard card = o.AddComponent<MemoryCard>();
        var front = new SceneObject("Front", o);
        card.FrontRenderer = front.AddComponent<MeshRenderer>();
        card.FrontRenderer.SharedMaterial = new Material("Unlit/Texture");
        card.SelectableFeedback = new SceneObject("Highlight", o);
        return card;
    }

    [Fact]
    public void A_set_up_card_is_locked_invisible_and_has_a_face_of_its_own()
    {
        using var world = new TestWorld();
        MemoryCard a = NewCard("A");
        MemoryCard b = NewCard("B");
        Material shared = b.FrontRenderer!.SharedMaterial!;
        // Both cards start with the same material, so writing a face straight into it would show
        // on both. Setup has to give each card a material of its own and leave the shared one
        // without a texture.
        a.FrontRenderer!.SharedMaterial = shared;
        var faceA = new Texture(2, 2);
        var faceB = new Texture(2, 2);
        a.Setup(3, "1", new Vector3(1.6f, 2.2f, 0), faceA);
        b.Setup(4, "1", new Vector3(0, 0, 0), faceB);
        world.Step(1);
        Assert.Equal((3, "1", true, false), (a.Index, a.CardType, a.Locked, a.Selected));
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        Assert.False(a.SelectableFeedback!.ActiveSelf);
        Assert.Same(faceA, a.FrontRenderer.SharedMaterial!.MainTexture);
        Assert.Same(faceB, b.FrontRenderer.SharedMaterial!.MainTexture);
        Assert.Null(shared.MainTexture);

        // The highlight shows exactly while the card can be picked.
        a.Locked = false;
        // The highlight follows Locked and Selected during a step, so each change needs one before
        // it is checked.
        world.Step(1);
        Assert.True(a.SelectableFeedback.ActiveSelf);
        a.Selected = true;
        world.Step(1);
        Assert.False(a.SelectableFeedback.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 60f, true)]
    [InlineData(1f / 7f, true)]
    [InlineData(0.33f, false)]
    public void A_swap_ends_exactly_on_its_point_and_unlocks_only_in_a_running_level(float dt, bool levelActive)
    {
        using var world = new TestWorld();
        MemoryCard card = NewCard();
        card.Setup(0, "0", new Vector3(-1.6f, 1.1f, 0), null);
        // Setup leaves the card at scale zero; full size is set by hand because the spawn routine
        // is not run here.
        card.Transform.LocalScale = Vector3.One;
        MemoryController.IsLevelActive = levelActive;
        Routine r = card.StartRoutine(card.MoveObject(5, new Vector3(1.6f, -1.1f, 0), 1f, 0.6f));
        world.Step(1, dt);
        Assert.True(card.Locked);
        // The cap stops a routine that never finishes from hanging the test; the check after the
        // loop then fails instead.
        for (int f = 0; f < 2000 && !r.IsDone; f++)
        {
            world.Step(1, dt);
        }

        Assert.True(r.IsDone);
        Assert.Equal((new Vector3(1.6f, -1.1f, 0), 5, !levelActive), (card.Transform.LocalPosition, card.Index, card.Locked));
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        // The flag is static and would otherwise carry over into later tests.
        MemoryController.IsLevelActive = false;
    }

    [Fact]
    public void Spawn_turn_and_remove_end_on_their_exact_poses()
    {
        using var world = new TestWorld();
        MemoryCard card = NewCard();
        card.Setup(0, "0", Vector3.Zero, null);
        Routine spawn = card.StartRoutine(card.SpawnObject());
        world.Step(10, 1f / 30f);
        Assert.True(spawn.IsDone);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);

        Routine turn = card.StartRoutine(card.TurnObject(180f));
        world.Step(5, 0.1f);
        Assert.True(turn.IsDone);
        Assert.Equal(180f, card.Transform.LocalEulerAngles.Y, 0.01f);

        card.Locked = false;
        card.StartRoutine(card.RemoveObject());
        // No step has run yet, so the lock is set as soon as the routine starts and the card can't
        // be picked while it disappears.
        Assert.True(card.Locked);
        world.Step(20, 1f / 30f);
        Assert.False(card.Object.ActiveSelf);
        // The card is hidden first; its object is gone after these further four seconds.
        world.Step(4, 1f);
        Assert.False(card.IsAlive);
    }
}
