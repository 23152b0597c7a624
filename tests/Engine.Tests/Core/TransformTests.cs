/*
 * Checks how transforms combine through the parent chain and what a change of parent does to
 * position, sibling order and enabled state. The tests build small trees of SceneObjects in a
 * headless run, change local values or parents, and read the results back without running a frame,
 * so changes must show at once.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotation goes through floating-point sine and cosine, so positions are compared by distance
    /// and not for exact equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_scale_rotation_and_translation()
    {
        using var run = HeadlessRunner.Start();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Worked through: (1, 0, 0) scaled by 2 is (2, 0, 0), turned 90 degrees about Z is (0, 2,
        // 0), and moved by the parent is (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.RotationZ, 3);

        parent.Transform.LocalPosition = new Vector3(0, 0, 0); // cached world values follow
        Near(new Vector3(0, 2, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_values(bool keepWorld)
    {
        using var run = HeadlessRunner.Start();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        a.Transform.LocalRotation = new Vector3(0, 0, 30);
        var obj = new SceneObject("o");
        obj.Transform.LocalPosition = new Vector3(1, 2, 0);
        // With keepWorld the object stays at (1, 2, 0) unrotated, so its local values must absorb
        // the parent's offset and 30 degree turn. Without it the local values stay and the world
        // position moves.
        obj.SetParent(a, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 0), obj.Transform.Position);
            Assert.Equal(0f, obj.Transform.RotationZ, 3);
        }
        else
        {
            Near(new Vector3(1, 2, 0), obj.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Sibling_order_and_cycles()
    {
        using var run = HeadlessRunner.Start();
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" }.Select(n => { var o = new SceneObject(n); o.SetParent(root); return o; }).ToArray();
        names[2].Transform.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Children.Select(c => c.Name));
        // The index is the final place: c goes from 0 to 2, and a and b move up.
        names[2].Transform.SiblingIndex = 2;
        Assert.Equal(["a", "b", "c"], root.Children.Select(c => c.Name));
        // names[0] is a child of root, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(names[0]));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        using var run = HeadlessRunner.Start();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("o");
        var counter = obj.AddComponent<EnableCounter>();
        obj.SetParent(hidden);
        // The first enable comes from AddComponent while the object was active; the one disable
        // comes from the move under the hidden parent.
        Assert.Equal((1, 1), (counter.Enables, counter.Disables));
        obj.SetParent(null);
        Assert.Equal((2, 1), (counter.Enables, counter.Disables));
        // An object without a parent is listed as a root of its scene again.
        Assert.Contains(obj, Scenes.ActiveScene!.RootObjects);
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }
}
