using Storyloom.Engine;

namespace Storyloom.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        using var run = HeadlessRunner.Start();
        var r = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        run.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update"], r.Calls);
    }
}
