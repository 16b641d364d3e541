namespace Grimfield.Engine.Ui;

/// <summary>A clickable rectangle; its looks are tints of the image on the same object.</summary>
public sealed class UiButton : UiSelectable
{
    public Action? OnClick { get; set; }

    public Rgba NormalTint { get; set; } = Rgba.White;
    public Rgba HoverTint { get; set; } = new(255, 236, 200);
    public Rgba PressedTint { get; set; } = new(190, 180, 165);
    public Rgba DisabledTint { get; set; } = new(140, 140, 140, 150);

    /// <summary>The tint for the current state; the backend multiplies the image colour by it.</summary>
    public Rgba CurrentTint =>
        !Interactable ? DisabledTint
        : IsPressed ? PressedTint
        : IsHovered || IsFocused ? HoverTint
        : NormalTint;

    /// <summary>Runs the click action when the button can take input (what a mouse click or Enter does).</summary>
    public void Click()
    {
        if (!CanTakeInput) return;
        OnClick?.Invoke();
    }

    internal override void Submit(UiEventSystem events) => Click();
}
