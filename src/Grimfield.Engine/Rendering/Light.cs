namespace Grimfield.Engine;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. A directional light shines along its object's forward and stands in for the scene's sun; a point
/// light fades to nothing at <see cref="Range"/>. The window uses the nearest few point lights to the camera.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnShown() => RenderScene.Of(World).Add(this);
    protected internal override void OnHidden() => RenderScene.Of(World).Remove(this);
}
