/*
 * Builds a chain of three inactive scene objects and checks that activating the leaf also
 * activates its parents, and that paths start with the scene name.
 */
using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.Tests.BackendClient;

public sealed class ObjectTreeHelpersTests
{
    [Fact]
    public void EnsureActive_activates_the_object_and_every_parent_and_the_path_names_them_from_the_scene()
    {
        _ = new Engine(new ManualClock());
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root);
        var leaf = new SceneObject("Leaf", middle);
        root.SetActive(false);
        middle.SetActive(false);
        leaf.SetActive(false);

        ObjectTreeHelpers.EnsureActive(leaf);

        // The leaf counts as active in the hierarchy only when its parents are active too.
        Assert.True(root.ActiveSelf && middle.ActiveSelf && leaf.ActiveInHierarchy);
        Assert.Equal(root.Scene!.Name + "/Root/Middle/Leaf", ObjectTreeHelpers.GetScenePath(leaf, '/'));
        Assert.Equal(root.Scene.Name + ">Root", ObjectTreeHelpers.GetScenePath(root, '>'));
    }
}
