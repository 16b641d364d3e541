namespace Grimfield.Engine.Ui;

/// <summary>Text standing in the 3D world (over an object or on a sign), centred on its object's position.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Height { get; set; } = 0.3f;
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Turns to face the camera; otherwise it faces along its object's forward axis.</summary>
    public bool FacesCamera { get; set; } = true;
    public bool Bold { get; set; }

    protected internal override void OnShown() => UiRegistry.For(World).Add(this);
    protected internal override void OnHidden() => UiRegistry.For(World).Remove(this);
}
