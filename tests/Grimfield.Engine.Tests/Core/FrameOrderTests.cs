using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnShown() => Calls.Add("shown");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnHidden() => Calls.Add("hidden");
        protected internal override void OnRemoved() => Calls.Add("removed");
    }

    [Fact]
    public void A_component_runs_its_steps_in_the_documented_order()
    {
        var world = new World { RethrowErrors = true };
        var rec = world.Create("thing").AddComponent<Recorder>();
        world.Step(0.016f);
        world.Step(0.016f);
        world.Remove(rec.GameObject);
        world.Step(0.016f);

        Assert.Equal(["awake", "shown", "start", "update", "late", "update", "late", "hidden", "removed"], rec.Calls);
    }
}
