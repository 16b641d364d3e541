using Grimfield.Engine;

namespace Grimfield.Engine.Tests;

/// <summary>Writes every step it receives into a shared journal as "name:step".</summary>
internal sealed class Recorder : Component
{
    public string Label { get; set; } = "";
    public Journal Journal { get; set; } = new();

    /// <summary>Runs inside this component's Update (after the entry is written).</summary>
    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string step) => Journal.Add(Label.Length == 0 ? step : $"{Label}:{step}");

    protected internal override void Awake() => Note("awake");
    protected internal override void OnShown() => Note("shown");
    protected internal override void Start() => Note("start");
    protected internal override void Update()
    {
        Note("update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("late");
    protected internal override void OnHidden() => Note("hidden");
    protected internal override void OnRemoved() => Note("removed");
}

/// <summary>A shared list of entries; its own type so copies of a component keep writing into it.</summary>
internal sealed class Journal : List<string>;

internal static class Worlds
{
    public const float Frame = 1f / 60f;

    public static World New() => new() { RethrowErrors = true };

    public static void Run(this World world, int frames, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) world.Step(delta);
    }

    public static Recorder Record(this GameObject go, Journal journal, string label = "") =>
        go.AddComponent(new Recorder { Label = label, Journal = journal });
}
