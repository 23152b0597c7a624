/*
 * Pins down which objects the world and component searches can see. Activity in the hierarchy
 * decides visibility, while a behaviour's own Enabled flag does not, and objects kept across loads
 * count like the others. Each test builds a small tree in a fresh runner and queries it directly,
 * stepping a frame only where a deferred destroy has to take effect.
 */
namespace Storyloom.Engine.Tests.Core;

public class FindTests
{
    private sealed class Thing : Behaviour
    {
    }

    [Fact]
    public void Find_by_type_skips_inactive_objects_but_sees_disabled_behaviours_and_kept_objects()
    {
        using var run = HeadlessRunner.Start();
        // Two ways of being inactive are covered: one object sits under an inactive parent, the
        // other is switched off itself. Together they make the 2 found with includeInactive.
        var hiddenParent = new SceneObject("hidden");
        hiddenParent.SetActive(false);
        var underHidden = new SceneObject("under-hidden");
        underHidden.SetParent(hiddenParent);
        underHidden.AddComponent<Thing>();
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Thing>();
        inactive.SetActive(false);

        Assert.Null(World.FindByType<Thing>());
        Assert.Empty(World.FindAllByType<Thing>());
        Assert.Equal(2, World.FindAllByType<Thing>(includeInactive: true).Length);

        var disabled = new SceneObject("disabled").AddComponent<Thing>();
        disabled.Enabled = false;
        var kept = new SceneObject("kept");
        World.KeepAcrossLoads(kept);
        var keptThing = kept.AddComponent<Thing>();

        Assert.Same(disabled, World.FindByType<Thing>());
        // Sequences are compared in order, so the scene object must come before the kept one.
        Assert.Equal([disabled, keptThing], World.FindAllByType<Thing>());
    }

    /// <summary>
    /// A bare name matches at any depth, as button does two levels down. A path is followed level
    /// by level and yields its last object. Null marks a broken path, an inactive object or an
    /// unknown name.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "panel", "panel" },
        { "button", "button" },
        { "canvas/panel/button", "button" },
        { "canvas/missing", null },
        { "hidden-child", null },
        { "nothing", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Find_by_name_or_path_sees_only_active_objects(string query, string? expected)
    {
        using var run = HeadlessRunner.Start();
        var canvas = new SceneObject("canvas");
        var panel = new SceneObject("panel");
        panel.SetParent(canvas);
        var button = new SceneObject("button");
        button.SetParent(panel);
        var hidden = new SceneObject("hidden-child");
        hidden.SetParent(canvas);
        hidden.SetActive(false);
        Assert.Equal(expected, World.Find(query)?.Name);
    }

    [Fact]
    public void Find_with_tag_ignores_destroyed_objects()
    {
        using var run = HeadlessRunner.Start();
        var a = new SceneObject("a") { Tag = "Player" };
        var b = new SceneObject("b") { Tag = "Player" };
        Assert.Same(a, World.FindWithTag("Player"));
        World.Destroy(a);
        // Destroy takes effect at the end of a frame, so a step is needed before the tag search
        // can pass over the first object.
        run.Step();
        Assert.Same(b, World.FindWithTag("Player"));
        Assert.Single(World.FindAllWithTag("Player"));
    }

    [Fact]
    public void Get_component_in_children_respects_the_inactive_switch()
    {
        using var run = HeadlessRunner.Start();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        var thing = child.AddComponent<Thing>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Thing>());
        Assert.Same(thing, root.GetComponentInChildren<Thing>(includeInactive: true));
        // The upward search begins at the object itself and finds the component there, even though
        // that object is inactive.
        Assert.Same(thing, child.GetComponentInParent<Thing>());
    }
}
