using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Armory;

namespace Grimfield.Game.Scenes.Shop;

/// <summary>
/// The armory's window onto the menu's world: the entry on show turns on a stand just behind it, hung from the
/// menu's camera so it stays in the window however the view sways. An entry without a model shows its picture.
/// </summary>
public sealed class ArmoryShowcase : Component
{
    /// <summary>How far in front of the camera the stand stands, in metres.</summary>
    public const float Distance = 2.2f;

    /// <summary>Share of the window's width a model takes side on, and most of its height any model takes.</summary>
    public const float WidthShare = 0.7f;
    public const float HeightShare = 0.75f;

    // Tipped a little towards the viewer, so the pedestal's top shows under the model.
    private static readonly Quaternion Tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * MathF.PI / 180f);

    public required WeaponInfoShow Armory { get; init; }
    public required RectTransform Window { get; init; }
    public required Camera Camera { get; init; }
    public required GameObject Stand { get; init; }

    /// <summary>Each entry's turning place by serial number (null where there is no model), and the model's height on it.</summary>
    public required IReadOnlyList<GameObject?> Places { get; init; }
    public required IReadOnlyList<float> Heights { get; init; }

    /// <summary>The entry's picture: shown only for an entry with no model.</summary>
    public UiImage? Picture { get; init; }

    private int _shown = -1;
    private Vector2 _placedFor;
    private Vector2 _placedAt;

    protected override void OnShown() => _shown = -1;

    protected override void OnHidden() => Stand.SetActive(false);

    protected override void LateUpdate()
    {
        var n = Armory.currentWeaponNo;
        if (n != _shown)
        {
            _shown = n;
            for (var i = 0; i < Places.Count; i++) Places[i]?.SetActive(i == n);
            var hasModel = n >= 0 && n < Places.Count && Places[n] is not null;
            Picture?.GameObject.SetActive(!hasModel);
            Stand.SetActive(hasModel);
            _placedFor = default;
        }
        if (Stand.ActiveSelf) Place(Heights[n]);
    }

    /// <summary>Stands the model in the middle of the window, sized to it; only worked out again when the window moves.</summary>
    private void Place(float modelHeight)
    {
        var screen = World.Input.ScreenSize;
        var px = Window.PixelRect;
        if (screen.X <= 0 || screen.Y <= 0 || px.Height <= 0) return;
        var at = new Vector2(px.X, px.Y);
        if (_placedFor == screen && _placedAt == at) return;
        _placedFor = screen;
        _placedAt = at;

        var tanHalf = MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
        var aspect = screen.X / screen.Y;
        var ndc = new Vector2((px.X + px.Width / 2) / screen.X * 2f - 1f, 1f - (px.Y + px.Height / 2) / screen.Y * 2f);
        var centre = new Vector3(ndc.X * tanHalf * aspect * Distance, ndc.Y * tanHalf * Distance, -Distance);
        // The window's size in metres at the stand's distance.
        var height = 2f * Distance * tanHalf * px.Height / screen.Y;
        var width = height * px.Width / px.Height;
        var scale = MathF.Min(WidthShare * width / Menu.WeaponStand.ModelLength, HeightShare * height / MathF.Max(0.05f, modelHeight));
        var up = Vector3.Transform(Vector3.UnitY, Tilt);
        Stand.LocalRotation = Tilt;
        Stand.LocalScale = new Vector3(scale);
        Stand.LocalPosition = centre - up * (modelHeight / 2f * scale);
    }
}
