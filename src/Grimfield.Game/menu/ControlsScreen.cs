using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Shooter;

namespace Grimfield.Game.Menu;

/// <summary>One action's row on the controls screen.</summary>
public sealed record ControlsRow(string Action, UiText Name, UiButton Key, UiButton AltKey, UiButton Pad);

/// <summary>
/// The controls screen: every action of the kit with its two keys and its pad button. Pressing one of them
/// waits for the next key (or pad button); Escape gives up. An input another action uses is refused and that
/// action named, so nothing is ever moved without the player seeing it.
/// </summary>
public sealed class ControlsScreen : Component
{
    public static readonly Rgba WarningColor = new(232, 96, 80);

    public List<ControlsRow> Rows { get; } = new();
    public UiText? Message { get; set; }
    public List<UiButton> OtherButtons { get; } = new();

    public bool Capturing => _action is not null;
    public string? CapturingAction => _action;

    private string? _action;
    private BindingSlot _slot;
    private UiButton? _waiting;
    private int _startedFrame;

    protected override void OnShown() => Show(null);

    /// <summary>Starts waiting for the input of one action's key, second key or pad button.</summary>
    public void Capture(string action, BindingSlot slot)
    {
        var row = Rows.Find(r => r.Action == action);
        if (row is null) return;
        _action = action;
        _slot = slot;
        _waiting = slot switch { BindingSlot.Key => row.Key, BindingSlot.AltKey => row.AltKey, _ => row.Pad };
        _startedFrame = (int)Time.Frame;
        SetCaption(_waiting, "…");
        SetInteractable(false);
        Say(slot == BindingSlot.Pad ? $"Press a pad button for {action} (Escape gives up)." : $"Press a key for {action} (Escape gives up).",
            UiSkin.TextColor);
    }

    /// <summary>Binds one input as if it had been pressed while waiting (also what the frame does with a press).</summary>
    public void Take(Key key, PadButton? pad)
    {
        if (_action is not { } action) return;
        var input = ShooterInput.Of(World);
        var changed = KeyBindings.TryChange(input.Bindings, action, _slot, key, pad, out var clash);
        EndCapture();
        if (changed is null)
        {
            var what = _slot == BindingSlot.Pad ? $"Pad {pad}" : $"{key}";
            Show($"{what} is already used by {clash}. Change {clash} first, or choose another.");
            return;
        }
        input.Bindings = changed;
        KeyBindings.Save(World.Prefs, changed);
        Show(null);
    }

    public void ResetToDefaults()
    {
        EndCapture();
        ShooterInput.Of(World).Bindings = KeyBindings.Reset(World.Prefs);
        Show("Every control is back to its default.");
    }

    protected override void Update()
    {
        // The press that started the capture must not be taken as the new input.
        if (_action is null || Time.Frame == _startedFrame) return;
        var input = World.Input;
        if (input.WasPressed(Key.Escape))
        {
            EndCapture();
            Show(null);
            return;
        }
        if (_slot == BindingSlot.Pad)
        {
            for (var p = 0; p < (int)PadButton.Count; p++)
                if (input.WasPressed((PadButton)p)) { Take(Key.None, (PadButton)p); return; }
            return;
        }
        for (var k = 1; k < (int)Key.Count; k++)
            if (input.WasPressed((Key)k)) { Take((Key)k, null); return; }
    }

    private void EndCapture()
    {
        var edited = _waiting;
        _action = null;
        _waiting = null;
        SetInteractable(true);
        // Back on the input just changed, so the next arrow press goes on from there.
        if (edited is not null) UiSystem.Ensure(World).Focus(edited);
    }

    /// <summary>Writes every row's inputs and the message: the given one, else any clash the bindings hold.</summary>
    private void Show(string? message)
    {
        var bindings = ShooterInput.Of(World).Bindings;
        foreach (var row in Rows)
        {
            var b = bindings.All.First(x => x.Action == row.Action);
            row.Name.Text = b.Mouse is { } m ? $"{b.Action} (mouse {m})" : b.Action;
            SetCaption(row.Key, b.Key == Key.None ? "—" : b.Key.ToString());
            SetCaption(row.AltKey, b.AltKey == Key.None ? "—" : b.AltKey.ToString());
            SetCaption(row.Pad, b.Pad is { } p ? p.ToString() : "—");
        }
        var clashes = bindings.Clashes();
        if (message is not null) Say(message, message.Contains("already used", StringComparison.Ordinal) ? WarningColor : UiSkin.TextColor);
        else if (clashes.Count > 0) Say("Shared: " + string.Join("; ", clashes), WarningColor);
        else Say("Choose a key or pad button to change it.", UiSkin.MutedText);
    }

    private void Say(string text, Rgba color)
    {
        if (Message is null) return;
        Message.Text = text;
        Message.Color = color;
    }

    private void SetInteractable(bool on)
    {
        foreach (var row in Rows)
        {
            row.Key.Interactable = on;
            row.AltKey.Interactable = on;
            row.Pad.Interactable = on;
        }
        foreach (var b in OtherButtons) b.Interactable = on;
    }

    private static void SetCaption(UiButton? button, string text)
    {
        if (button?.GameObject.FindChild("Label")?.GetComponent<UiText>() is { } label) label.Text = text;
    }
}
