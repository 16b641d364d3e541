namespace Grimfield.Engine.Ui;

/// <summary>
/// Marks a panel that keeps keyboard and pad focus to itself while shown (a dialog): Tab and arrows move only
/// among its widgets, and its first widget takes focus when it appears. The newest shown one wins. Pair it
/// with a full-screen image that blocks the pointer to keep clicks off what lies behind.
/// </summary>
public sealed class UiModal : Component
{
    protected internal override void OnShown() => UiRegistry.For(World).Add(this);
    protected internal override void OnHidden() => UiRegistry.For(World).Remove(this);
}
