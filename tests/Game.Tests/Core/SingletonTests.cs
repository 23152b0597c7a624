/*
 * Checks how a MonobehSingleton finds, replaces and loses its instance, using small managers on a
 * headless engine. Objects are created directly or by a registered scene, and stepping the engine
 * lets starts, destruction and scene loads take effect before the asserts.
 */
using Orvek;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Core;

public sealed class TestManager : MonobehSingleton<TestManager>
{
    public int ownCreationWork;
    public int starts;

    protected override void Awake()
    {
        // The base call deals with a duplicate, yet the line after it still runs, which the
        // counter makes visible.
        base.Awake();
        ownCreationWork++;
    }

    protected override void Start() => starts++;
}

/// <summary>
/// No test adds it to a scene object, so its lookup has nothing to find.
/// </summary>
public sealed class AbsentManager : MonobehSingleton<AbsentManager>;

public class SingletonTests
{
    [Fact]
    public void A_second_copy_finishes_its_creation_work_then_is_gone_at_the_end_of_the_frame()
    {
        using var engine = HeadlessRunner.Start();
        var first = new SceneObject("first").AddComponent<TestManager>();
        engine.Step();
        Assert.Same(first, TestManager.Instance);

        var second = new SceneObject("second").AddComponent<TestManager>();
        // Awake has already run inside AddComponent, before any step. The duplicate goes during
        // the next step, without its Start being called.
        Assert.Equal(1, second.ownCreationWork);
        engine.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(0, second.starts);
        Assert.Same(first, TestManager.Instance);
        Assert.Equal(1, first.ownCreationWork);
    }

    [Fact]
    public void HasInstance_is_false_without_an_object_while_Instance_fails_naming_the_type()
    {
        using var engine = HeadlessRunner.Start();
        Assert.False(AbsentManager.HasInstance);
        var error = Assert.Throws<MissingReferenceException>(() => AbsentManager.Instance);
        Assert.Contains(nameof(AbsentManager), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_access_finds_the_new_one()
    {
        using var engine = HeadlessRunner.Start();
        var first = new SceneObject("first").AddComponent<TestManager>();
        engine.Step();
        // Takes effect with the step that follows, after which the singleton must not hold on to
        // the dead object.
        World.Destroy(first.SceneObject);
        engine.Step();
        Assert.False(TestManager.HasInstance);

        var next = new SceneObject("next").AddComponent<TestManager>();
        Assert.Same(next, TestManager.Instance);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_flag_set_on_the_scene_object_decides_survival_of_a_scene_load(bool keep, bool survives)
    {
        using var engine = HeadlessRunner.Start();
        TestManager? made = null;
        Scenes.Register(0, "boot", _ =>
        {
            made = new SceneObject("manager").AddComponent<TestManager>();
            // Set after Awake has run, so the flag must still count when the next scene is loaded.
            made.isDontDestroy = keep;
        });
        Scenes.Register(1, "menu", _ => new SceneObject("menu object"));
        Scenes.Load(0);
        engine.Step();
        Scenes.Load(1);
        engine.Step();

        Assert.Equal(survives, made!.IsAlive);
        Assert.Equal(survives, TestManager.HasInstance);
    }
}
