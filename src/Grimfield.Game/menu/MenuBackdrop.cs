using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Menu;

/// <summary>
/// Puts the menu's generated art in place once it is ready: the farmland round the camera, the carousel's
/// weapon models on their stand, the weapon and item pictures, the music and the click. Until then the
/// panels work on the sky alone.
/// </summary>
public sealed class MenuBackdrop : Component
{
    private Task<MenuArt> _art = null!;

    public required MenuManager Menu { get; init; }
    public required GameObject World3D { get; init; }
    public GameObject? Camera { get; init; }
    public GameObject? Stand { get; init; }
    public required IReadOnlyList<string> WeaponNames { get; init; }
    public AudioSource? MusicSource { get; init; }
    public AudioSource? ClickSource { get; init; }

    public bool IsReady { get; private set; }

    protected override void Awake() => _art = MenuArt.Shared;

    protected override void Update()
    {
        if (IsReady || !_art.IsCompleted) return;
        IsReady = true;
        if (_art.IsFaulted)
        {
            Log.Error($"The menu's art could not be made: {_art.Exception?.GetBaseException().Message}");
            return;
        }
        Place(_art.Result);
    }

    private static Vector3 OnGround(MenuArt art, Vector3 at, float height) =>
        new(at.X, MathF.Max(art.Terrain.HeightAt(at.X, at.Z), art.Terrain.WaterLevel) + height, at.Z);

    private void Place(MenuArt art)
    {
        // The camera and the stand were placed before the ground existed; stand them on it now.
        if (Camera is not null) Camera.LocalPosition = OnGround(art, Camera.LocalPosition, 1.8f);
        if (Stand is not null && Camera is not null)
        {
            var p = Stand.LocalPosition;
            Stand.LocalPosition = new Vector3(p.X, Camera.LocalPosition.Y + Scenes.MenuSceneBuilder.StandOffset.Y, p.Z);
        }
        var ground = World.Create("Ground", World3D);
        var terrain = ground.AddComponent<MeshRenderer>();
        terrain.Static = true;
        terrain.Mesh = art.Terrain.Mesh;
        foreach (var (mesh, at, turn) in art.Props)
        {
            var go = World.Create(mesh.Name, ground);
            go.LocalPosition = at;
            go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            var r = go.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = mesh;
        }

        for (var i = 0; i < Menu.Guns.Count && i < WeaponNames.Count; i++)
        {
            if (!art.Weapons.TryGetValue(WeaponNames[i], out var model)) continue;
            _ = WeaponStand.Mount(Menu.Guns[i], model.Mesh);
            while (Menu.GunSprite.Count <= i) Menu.GunSprite.Add(null);
            Menu.GunSprite[i] = art.WeaponPictures.GetValueOrDefault(WeaponNames[i]);
        }
        if (Menu.SelectedGun is not null && Menu.Gunindex >= 0 && Menu.Gunindex < Menu.GunSprite.Count)
            Menu.SelectedGun.Picture = Menu.GunSprite[Menu.Gunindex];

        for (var i = 0; i < Menu.collectableItemNames.Count; i++)
        {
            while (Menu.collectableItemImages.Count <= i) Menu.collectableItemImages.Add(null);
            Menu.collectableItemImages[i] = art.ItemPictures.GetValueOrDefault(Menu.collectableItemNames[i]);
        }

        if (ClickSource is not null) ClickSource.Clip = art.Click;
        if (MusicSource is not null)
        {
            MusicSource.Clip = art.Music;
            if (MusicSource.IsShown) MusicSource.Play();
        }
    }
}

/// <summary>Turns its object slowly about the vertical axis (a weapon on its stand).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 24f;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + DegreesPerSecond * Time.RealDelta) % 360f;
        GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}

/// <summary>Plays the menu music once its clip is there, and again whenever music is switched back on.</summary>
public sealed class MusicWhenReady : Component
{
    private AudioSource? _source;

    protected override void Awake() => _source = GameObject.GetComponent<AudioSource>();

    protected override void Update()
    {
        if (_source is { Clip: not null, IsPlaying: false }) _source.Play();
    }
}

/// <summary>Shows one object exactly while another is hidden (the "Owned" note in place of the buy button).</summary>
public sealed class ShownWhileHidden : Component
{
    public required GameObject Watched { get; init; }
    public required GameObject Shown { get; init; }

    protected override void LateUpdate()
    {
        if (Shown.ActiveSelf == Watched.ActiveSelf) Shown.SetActive(!Watched.ActiveSelf);
    }
}
