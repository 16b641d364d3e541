using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>
/// Gives its button the keyboard and pad focus whenever it is shown and nothing else has focus, so Enter or
/// the pad's A always has something to press on a panel that appears by itself.
/// </summary>
public sealed class FocusWhenIdle : Component
{
    public UiSelectable? Target;

    protected override void Update()
    {
        if (Target is not { CanTakeInput: true }) return;
        var events = World.FindFirst<UiEventSystem>();
        if (events is null || events.Focused is not null) return;
        if (UiRegistry.For(World).TopModal is { } modal && !IsInside(Target.GameObject, modal.GameObject)) return;
        events.Focus(Target);
    }

    private static bool IsInside(GameObject go, GameObject root)
    {
        for (var p = go; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}

/// <summary>Runs an action when a key or pad button is pressed while its object is shown (the HUD's shortcuts).</summary>
public sealed class KeyShortcut : Component
{
    public Key Key;
    public PadButton? Pad;
    public Action? Action;

    /// <summary>Only while this is true (for example: play is not frozen).</summary>
    public Func<bool>? When;

    protected override void Update()
    {
        var input = World.Input;
        if (!input.WasPressed(Key) && !(Pad is { } p && input.WasPressed(p))) return;
        if (When is not null && !When()) return;
        Action?.Invoke();
    }
}
