/*
 * Checks how World.Instantiate copies an object tree: what is duplicated, what is redirected to
 * the copy, and what stays shared. MakeTemplate fills a Row with one example of each kind of
 * field, including references inside and outside the tree, collections, delegates, a plain object
 * and an excluded field. The tests then copy the inactive template, activate the copy where waking
 * matters, and compare both sides, since the template must come through unchanged.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Row : Behaviour
    {
        public Label? Title;               // inside the tree
        public SceneObject? Icon;          // inside the tree
        public Label? External;            // outside the tree: stays
        public List<Label> Labels = new();
        public Label[] LabelArray = [];
        public int[] Numbers = [];
        public Dictionary<string, Label> ByName = new();
        public Listeners OnPick = new();
        public Settings Shared = new();
        public string Text = "";
        public event Action? Clicked;
        [DontCopy] public int Cache;
        public int Awakes;
        /// <summary>
        /// Recorded during Awake itself, because a check made afterwards could not tell whether the
        /// references were already redirected when the copy woke.
        /// </summary>
        public bool TitleWasCopyInAwake;
        public void Click() => Clicked?.Invoke();
        protected override void Awake()
        {
            Awakes++;
            TitleWasCopyInAwake = Title is not null && Title.SceneObject.IsAlive && Title.Transform.IsChildOf(Transform);
        }
    }

    /// <summary>Copied per instance: each row has its own listeners, bound to its own labels.</summary>
    private sealed class Listeners : IInstantiateCopy
    {
        public Action? Handlers;
        /// <summary>
        /// RemapValue rebinds the delegate, so a handler that belongs to the template's title ends
        /// up on the copy's title. The result is a new Listeners, leaving the template's own
        /// untouched.
        /// </summary>
        public object CopyFor(InstantiateMap map) => new Listeners { Handlers = (Action?)map.RemapValue(Handlers) };
    }

    /// <summary>
    /// A plain class without IInstantiateCopy, so the template and its copies hold the same
    /// instance.
    /// </summary>
    private sealed class Settings
    {
    }

    private sealed class Label : Behaviour
    {
        public string Value = "";
        public int Clicks;
        public void OnClicked() => Clicks++;
    }

    /// <summary>
    /// The label passed in must live outside the template, as it stands for the references that
    /// copying has to leave alone. The returned components let tests compare the template with its
    /// copy.
    /// </summary>
    private static (SceneObject Template, Row Row, Label Title, Label Other) MakeTemplate(Label external)
    {
        var template = new SceneObject("row");
        template.SetActive(false); // templates stay inactive and never wake
        var row = template.AddComponent<Row>();
        var titleObj = new SceneObject("title");
        titleObj.SetParent(template);
        var title = titleObj.AddComponent<Label>();
        title.Value = "Hello";
        var otherObj = new SceneObject("icon");
        otherObj.SetParent(template);
        otherObj.Transform.LocalPosition = new Vector3(5, 6, 0);
        var other = otherObj.AddComponent<Label>();
        row.Title = title;
        row.Icon = otherObj;
        row.External = external;
        row.Labels.Add(title);
        row.Labels.Add(external);
        row.LabelArray = [other];
        row.Numbers = [1, 2, 3];
        row.ByName["title"] = title;
        row.OnPick.Handlers += title.OnClicked;
        row.Text = "text";
        // A value other than zero, so the copy's 0 shows that the field was skipped and not
        // copied.
        row.Cache = 99;
        row.Clicked += title.OnClicked;
        row.Clicked += external.OnClicked;
        return (template, row, title, other);
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        using var run = HeadlessRunner.Start();
        var external = new SceneObject("external").AddComponent<Label>();
        var (template, row, title, other) = MakeTemplate(external);
        var list = new SceneObject("list");

        // The copy starts inactive like its template, and the second argument becomes its parent.
        var copy = World.Instantiate(template, list);
        copy.SetActive(true);
        var copyRow = copy.GetComponent<Row>()!;
        var copyTitle = copy.Transform.Find("title")!.SceneObject.GetComponent<Label>()!;
        var copyIcon = copy.Transform.Find("icon")!.SceneObject;

        Assert.NotSame(row, copyRow);
        Assert.Same(copyTitle, copyRow.Title);
        Assert.Equal("Hello", copyTitle.Value);
        Assert.Same(copyIcon, copyRow.Icon);
        Assert.Equal(new Vector3(5, 6, 0), copyIcon.Transform.LocalPosition);
        Assert.Same(external, copyRow.External);
        // The list itself is new and its items are handled one by one: the title is swapped for
        // the copy's, the external label is kept.
        Assert.Equal([copyTitle, external], copyRow.Labels);
        Assert.NotSame(row.Labels, copyRow.Labels);
        Assert.Same(copyIcon.GetComponent<Label>(), copyRow.LabelArray[0]);
        Assert.NotSame(row.Numbers, copyRow.Numbers);
        Assert.Equal([1, 2, 3], copyRow.Numbers);
        Assert.Equal(0, copyRow.Cache);
        Assert.Same(copyTitle, copyRow.ByName["title"]);
        Assert.Same(title, row.ByName["title"]);
        Assert.Same(list.Transform, copy.Transform.Parent);

        // Template untouched.
        Assert.Same(title, row.Title);
        Assert.Same(other, row.LabelArray[0]);

        Assert.NotSame(row.OnPick, copyRow.OnPick);
        Assert.Same(row.Shared, copyRow.Shared);
        copyRow.OnPick.Handlers!();
        Assert.Equal((1, 0), (copyTitle.Clicks, title.Clicks));
        // Set back to zero so that the count after Click comes from the event alone.
        copyTitle.Clicks = 0;

        copyRow.Click();
        Assert.Equal(1, copyTitle.Clicks);
        Assert.Equal(0, title.Clicks);
        // The event had two handlers: the inner one moved to the copy's title, while the outer one
        // still reaches the same external label.
        Assert.Equal(1, external.Clicks);
    }

    [Fact]
    public void Copy_wakes_after_it_is_complete_and_only_when_active()
    {
        using var run = HeadlessRunner.Start();
        var external = new SceneObject("external").AddComponent<Label>();
        var (template, row, _, _) = MakeTemplate(external);
        Assert.Equal(0, row.Awakes); // inactive template never woke

        var copy = World.Instantiate(template);
        // Zero here rules out both an early Awake and a counter carried over from the template.
        Assert.Equal(0, copy.GetComponent<Row>()!.Awakes);
        copy.SetActive(true);
        var copyRow = copy.GetComponent<Row>()!;
        Assert.Equal(1, copyRow.Awakes);
        Assert.True(copyRow.TitleWasCopyInAwake);
        Assert.Equal(0, row.Awakes);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_counterpart()
    {
        using var run = HeadlessRunner.Start();
        var external = new SceneObject("external").AddComponent<Label>();
        var (_, row, _, _) = MakeTemplate(external);
        // Passing a component copies the whole object it sits on and returns the matching
        // component of the new object.
        var copy = World.Instantiate(row);
        Assert.NotSame(row, copy);
        Assert.Equal("text", copy.Text);
        Assert.NotSame(row.SceneObject, copy.SceneObject);
    }
}
