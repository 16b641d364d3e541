using System.Numerics;

namespace Grimfield.Engine;

/// <summary>
/// A view into the world from its object's position, looking along its forward (-Z). The window shows the
/// shown camera with the highest <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    public float Depth { get; set; }

    /// <summary>World cameras show the world; a first-person camera draws the first-person pass over it.</summary>
    public RenderPass Pass { get; set; } = RenderPass.World;

    public bool IsActive => RenderScene.Of(World).ActiveCamera == this;

    public Matrix4x4 View
    {
        get
        {
            var go = GameObject;
            var pos = go.Position;
            return Matrix4x4.CreateLookAt(pos, pos + go.Forward, go.Up);
        }
    }

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>Window pixel of a world point (origin top left); null when the point is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 point, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), View * Projection(screenSize.X / screenSize.Y));
        if (clip.W <= 1e-5f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * screenSize.X, (1f - ndc.Y) * 0.5f * screenSize.Y);
    }

    /// <summary>The ray from the camera through a window pixel, for picking and aiming.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        var go = GameObject;
        var ndcX = pixel.X / screenSize.X * 2f - 1f;
        var ndcY = 1f - pixel.Y / screenSize.Y * 2f;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenSize.X / screenSize.Y;
        var dir = go.Forward + go.Right * (ndcX * tanHalf * aspect) + go.Up * (ndcY * tanHalf);
        return (go.Position, Vector3.Normalize(dir));
    }

    protected internal override void OnShown() => RenderScene.Of(World).Add(this);
    protected internal override void OnHidden() => RenderScene.Of(World).Remove(this);
}
