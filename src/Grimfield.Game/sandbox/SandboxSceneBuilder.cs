/*
 * Assembles the sandbox world: Prepare fetches the art, sounds and weapon data, and Build lays out
 * the scene from them. Build's order matters: the props must stand before the ground cover and the
 * walk grid, which go round them, and the player must exist before the enemies and the screen,
 * which hold references to it. Places in the yard are given as X and Z, with the height taken from
 * the terrain. Two small components work alongside at run time: one passes the number of dead
 * enemies to SandboxHud, the other refills the player's hit points.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Art.Sound;
using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Shooter;

namespace Grimfield.Game.Sandbox;

/// <summary>
/// A test yard for the kit: farmland with a farmhouse, a barn, fences, hay and crates, explosive barrels, a few of
/// every enemy kind, every weapon with grenades. Walk, look, shoot, throw, blow barrels, get hurt and die.
/// </summary>
public sealed class SandboxSceneBuilder : SceneBuilder
{
    /// <summary>
    /// BuildEnemies picks from this by position, so a change of order changes who appears.
    /// </summary>
    private static readonly string[] Kinds = ["walker", "runner", "brute", "wolf", "bear"];

    /// <summary>Metres round the player's start kept free of ground cover.</summary>
    private const float StartClearing = 4f;

    /// <summary>
    /// Filled by Prepare and read by Build and its helpers.
    /// </summary>
    private ArtLibrary? _art;
    private SoundLibrary? _sounds;
    private ShooterContent? _content;

    /// <summary>The enemy count of a yard opened from the menu of scenes (the command line's choice); 0 a few of each kind.</summary>
    public static int DefaultEnemyCount { get; set; }

    /// <summary>How many enemies; 0 places a few of each kind round the yard.</summary>
    public int EnemyCount { get; init; } = DefaultEnemyCount;

    /// <summary>Every enemy hunts the player from the start (the bench's crowd).</summary>
    public bool AllHunt { get; init; }

    /// <summary>The player cannot die (the bench).</summary>
    public bool Invulnerable { get; init; }

    /// <summary>Only the ground, the props and a still camera at the player's place: the bench's bare loop.</summary>
    public bool StaticOnly { get; init; }

    /// <summary>The player once built (tests and the bench read it).</summary>
    public PlayerController? Player { get; private set; }

    /// <summary>
    /// Sets _content last, so once that is there the art and sounds have been fetched too. The
    /// weapon and enemy data are read from the "content" folder beside the program.
    /// </summary>
    public override void Prepare(IProgress<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        _art = SharedArt.Library;
        progress.Report(0.6f);
        _sounds = SharedArt.Sounds;
        progress.Report(0.9f);
        _content = ShooterContent.Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content")));
        progress.Report(1f);
    }

    public override void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // A caller may skip Prepare; the loading then happens here, with nobody listening to the
        // progress.
        if (_art is null || _content is null) Prepare(new Progress<float>());
        var art = _art!;
        var content = _content!;
        ShooterHooks.Clear(world);
        // Input, clock and effects sound are settings of the world that SandboxHud changes on
        // pause. Setting them here makes the yard start running, whatever was left behind.
        ShooterInput.Of(world).Enabled = true;
        world.Time.Scale = 1f;
        AudioMixer.Of(world).EffectsPaused = false;
        RenderEffects.Of(world).Clear();
        SetSounds(world);
        var fx = RenderEffects.Of(world);
        fx.SetDecalPicture(DecalKind.BulletHole, art.Image("decal/bullet_hole"));
        fx.SetDecalPicture(DecalKind.Blood, art.Image("decal/blood_splat"));

        world.Create("Look").AddComponent<SceneLook>().Settings = StageLook.For(1);
        var terrain = art.Terrain(Setting.Farmland);
        BuildGround(world, terrain, art.SurfaceOf(terrain.Mesh.Name));
        var props = BuildProps(world, art, terrain);
        var start = new Vector3(0, 0, 22);
        // Five centimetres above the ground, so the player does not begin sunk into it.
        start.Y = terrain.HeightAt(start.X, start.Z) + 0.05f;
        // Nothing grows where the player first stands, so the yard opens on a clear view.
        var outside = GroundScatter.OutsideOf(props);
        // Compares squared distances on the flat, leaving height out. A plant 3 m off in X and 2 m
        // in Z gives 13, under 16, and is dropped; 3 m both ways gives 18 and stays if it is also
        // clear of the props.
        bool Keep(Vector3 p) => outside(p) && new Vector2(p.X - start.X, p.Z - start.Z).LengthSquared() > StartClearing * StartClearing;
        world.Create("Scatter").AddComponent(new GroundScatter { Set = art.Scatter(Setting.Farmland), Meshes = art.Mesh, Keep = Keep, CacheKey = "sandbox" });
        // Enemies find their way round the buildings on a walk grid of the yard's middle.
        world.Navigation.Build(new Grimfield.Engine.Navigation.NavGridSettings
        {
            CellSize = 0.6f,
            Area = new Aabb(new Vector3(-60, -20, -60), new Vector3(60, 40, 60)),
        });
        ShooterFx.Of(world).Prepare();

        // Leaves before the player, enemies and screen are made, so Player stays null in this
        // mode.
        if (StaticOnly)
        {
            var eye = world.Create("Eye");
            eye.LocalPosition = start + new Vector3(0, 1.62f, 0);
            eye.AddComponent(new Camera { FieldOfView = 70f, Far = 300f, Near = 0.05f });
            return;
        }
        var player = BuildPlayer(world, art, content, start);
        Player = player;
        BuildEnemies(world, art, content, terrain, player);

        // BuildPlayer has set Weapons by now, which the null-forgiving mark relies on.
        var hud = world.Create("Hud").AddComponent(new SandboxHud { Player = player, Belt = player.Weapons! });
        // Made after the enemies, since the counter gathers them once when it starts.
        world.Create("Kills").AddComponent(new KillCounter { Hud = hud });
    }

    /// <summary>
    /// Hands the library's clips to the kit's sound table; _sounds must have been fetched by then.
    /// </summary>
    private void SetSounds(World world)
    {
        var s = ShooterSounds.Of(world);
        var lib = _sounds!;
        // Turns a list of names into clips in the same order, for sounds that have several takes.
        SoundClip[] Takes(IReadOnlyList<string> names)
        {
            var clips = new SoundClip[names.Count];
            for (var i = 0; i < names.Count; i++) clips[i] = lib[names[i]];
            return clips;
        }
        s.StepsSoft = Takes(SoundNames.StepGrass);
        s.StepsHard = Takes(SoundNames.StepHard);
        s.Groans = Takes(SoundNames.ZombieGroan);
        s.Hurt = lib[SoundNames.PlayerHurt];
        s.Death = lib[SoundNames.PlayerDeath];
        s.Reload = lib[SoundNames.Reload];
        s.Empty = lib[SoundNames.EmptyClick];
        s.Throw = lib[SoundNames.GrenadeThrow];
        s.Bounce = lib[SoundNames.GrenadeBounce];
        s.Explosion = lib[SoundNames.Explosion];
        s.HitFlesh = lib[SoundNames.HitFlesh];
        s.HitWood = lib[SoundNames.HitWood];
        s.HitStone = lib[SoundNames.HitStone];
        // A gun's clip is stored under the very name it has in the library, so both sides look it
        // up with one key.
        foreach (var gun in SoundNames.Guns) s.Set(gun, lib[gun]);
        s.Set("call/wolf", lib[SoundNames.WolfGrowl]);
        s.Set("call/bear", lib[SoundNames.BearRoar]);
    }

    /// <summary>
    /// Draws the terrain and gives it a matching collider on a child object, with water on top if
    /// the patch has any.
    /// </summary>
    private static void BuildGround(World world, TerrainPatch terrain, PixelImage? detail)
    {
        var ground = world.Create("Ground");
        ground.Layer = Layers.Terrain;
        ground.Tag = "Grass";
        var r = ground.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = terrain.Mesh;
        r.Texture = detail;
        // The collider samples the same heights the mesh draws.
        var n = terrain.Shape.Cells + 1;
        // A patch of 50 cells has 51 samples a side, since both edges count. At a size of 100 that
        // makes a cell 2 wide and half the patch 50.
        var cell = terrain.Shape.Size / terrain.Shape.Cells;
        var half = terrain.Shape.Size * 0.5f;
        // Stored row by row, with j stepping along Z and i along X.
        var heights = new float[n * n];
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
                heights[j * n + i] = terrain.HeightAt(-half + i * cell, -half + j * cell);
        var colliderGo = world.Create("GroundCollider", ground);
        colliderGo.Layer = Layers.Terrain;
        // The patch is centred on the origin but the first sample lies at its corner, so the
        // collider moves back by half the size. Without this, walkers would stand on heights taken
        // from elsewhere.
        colliderGo.LocalPosition = new Vector3(-half, 0, -half);
        var field = new HeightFieldCollider();
        field.SetHeights(heights, n, n, cell);
        colliderGo.AddComponent(field);
        // Water is only drawn: it gets no collider, so the ground beneath is what holds things up.
        if (terrain.Water is { } water)
        {
            var w = world.Create("Water", ground).AddComponent<MeshRenderer>();
            w.Mesh = water;
            w.Tint = new Rgba(255, 255, 255, 210);
        }
    }

    /// <summary>
    /// X and Z are in metres and Turn is in degrees about the upright axis. The name does more than
    /// label: it picks the mesh under "prop/", and BuildProps chooses the tag and collider by it.
    /// </summary>
    private static readonly (string Name, float X, float Z, float Turn)[] Layout =
    [
        ("farmhouse", -16, 4, 90), ("barn", 18, -14, 20), ("fence", -4, 8, 0), ("fence", 2, 8, 0), ("fence", 8, 8, 0),
        ("hay_bale", 7, -3, 30), ("hay_bale", 9, -1, 75), ("hay_bale", -6, -10, 10), ("crate", 4, 14, 15), ("crate", 5, 15.5f, 50),
        ("orchard_tree", -24, -14, 0), ("orchard_tree", -28, -4, 90), ("orchard_tree", 26, 10, 45), ("orchard_tree", -10, -24, 120),
        ("wrecked_car", 12, 18, 30), ("rock", -12, 18, 0), ("bush", 3, 4, 0), ("bush", -9, 12, 40),
    ];

    /// <summary>
    /// The second number is the world's Z, although Vector2 calls it Y.
    /// </summary>
    private static readonly Vector2[] Barrels = [new(-3, 12), new(-2, 13.2f), new(6, 2), new(-8, -2), new(14, -4), new(0, -6)];

    /// <summary>
    /// Returns the parent of the props and barrels, from which Build works out where ground cover
    /// may not grow.
    /// </summary>
    private static GameObject BuildProps(World world, ArtLibrary art, TerrainPatch terrain)
    {
        var props = world.Create("Props");
        foreach (var (name, x, z, turn) in Layout)
        {
            var mesh = art.Mesh($"prop/{name}");
            var go = world.Create(name, props);
            go.LocalPosition = new Vector3(x, terrain.HeightAt(x, z), z);
            go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            // Only these four count as wood; the buildings, car, rock and bush stay untagged.
            go.Tag = name is "fence" or "crate" or "hay_bale" or "orchard_tree" ? "Wood" : "Untagged";
            var r = go.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = mesh;
            r.Texture = art.SurfaceOf(mesh.Name);
            // A bush gets no collider, so it stops neither walkers nor shots.
            if (name is "bush") continue;
            var (min, max) = mesh.Bounds();
            var size = max - min;
            // Trees stop shots and walkers at the trunk, not at the crown.
            if (name == "orchard_tree") { size = new Vector3(0.5f, size.Y, 0.5f); min = new Vector3(-0.25f, min.Y, -0.25f); }
            // The box is fitted in the prop's own frame and turns with it. For a tree the centre
            // comes to -0.25 + 0.25 = 0 in X and Z, a half-metre post on the trunk's axis.
            go.AddComponent(new BoxCollider { Size = size, Center = min + size * 0.5f });
        }
        var barrelMesh = art.Mesh("prop/explosive_barrel");
        // The barrels share one mesh, so it is measured once, outside the loop.
        var (bmin, bmax) = barrelMesh.Bounds();
        for (var i = 0; i < Barrels.Length; i++)
        {
            var at = Barrels[i];
            var go = world.Create("Barrel", props);
            go.LocalPosition = new Vector3(at.X, terrain.HeightAt(at.X, at.Y), at.Y);
            go.AddComponent<MeshRenderer>().Mesh = barrelMesh;
            go.AddComponent(new BoxCollider { Size = bmax - bmin, Center = (bmin + bmax) * 0.5f });
            go.AddComponent(new Explosive { Health = 40f, BlastDamage = 220f, Radius = 6.5f });
            go.AddComponent(new BlobShadow { Radius = 0.55f, Strength = 0.45f });
        }
        return props;
    }

    /// <summary>
    /// Makes the body, a head at eye height as its child, and a weapon camera under the head, so
    /// that guns follow the view. The weapon belt is filled last, as the guns need the head and
    /// that camera.
    /// </summary>
    private static PlayerController BuildPlayer(World world, ArtLibrary art, ShooterContent content, Vector3 start)
    {
        var go = world.Create("Player");
        go.LocalPosition = start;
        go.LocalRotation = Quaternion.Identity;
        // The mover is stopped by the layers of a default query, less the player's own, so it does
        // not collide with itself, and less the bodies layer. Layers.Bodies is a bit's index,
        // hence the shift.
        go.AddComponent(new CharacterMover { CollisionMask = Layers.AllBut(Layers.Player) & Layers.DefaultQueryMask & ~(1 << Layers.Bodies) });
        var player = go.AddComponent<PlayerController>();
        var head = world.Create("Head", go);
        head.LocalPosition = new Vector3(0, player.EyeHeight, 0);
        // The player's own view settings from the store, as in a mission.
        var view = ViewSettings.Read(world.Prefs);
        var camera = head.AddComponent<Camera>();
        // ViewSettings.Read has already brought this into 55 to 100.
        camera.FieldOfView = view.FieldOfView;
        camera.Far = 300f;
        camera.Near = 0.05f;
        head.AddComponent<AudioListener>();
        var look = head.AddComponent(new LookController { Body = go, InvertY = view.InvertY });
        look.Sensitivity = view.Sensitivity;
        look.WorkingSensitivity = Mission.MissionHooks.WorkingSensitivityShare * view.Sensitivity;
        player.Head = head;
        player.Look = look;
        var viewCamera = world.Create("WeaponCamera", head);
        // Guns are drawn in a pass of their own. Its near plane of 0.01 keeps parts close to the
        // eye from being cut off, and nothing in it needs to reach beyond 4 m.
        viewCamera.AddComponent(new Camera { Pass = RenderPass.FirstPerson, FieldOfView = 54f, Near = 0.01f, Far = 4f });
        // Given the same field of view as the world camera, the one the player chose.
        viewCamera.AddComponent(new AimZoom { Player = player, WorldCamera = camera, HipFieldOfView = view.FieldOfView, HideScopedBody = true });
        var belt = go.AddComponent(new WeaponBelt { Owner = player });
        player.Weapons = belt;

        var pool = world.Create("Pool").AddComponent<ObjectPool>();
        var grenadeTemplate = GrenadeTemplate(world, art);
        // The recycling callback below captures this variable, not its value, so it later sees the
        // index from Register and not this 0.
        var grenadeIndex = 0;
        // A spent grenade goes back to the pool to be thrown again.
        grenadeTemplate.GetComponent<Grenade>()!.Spent = g => pool.Recycle(grenadeIndex, g.GameObject);
        // Registered only after the callback is set on the template, which the pool uses as its
        // pattern for grenades.
        grenadeIndex = pool.Register(grenadeTemplate, 4);
        foreach (var stats in content.Weapons)
        {
            // The controllers share one melee setting and one eye, while the gun itself hangs
            // under the weapon camera.
            var w = WeaponRig.Build(world, art, new WeaponController { Stats = stats, Melee = content.Melee, Eye = head, Owner = player }, $"Weapon{stats.Name}", viewCamera);
            w.HaveWeapon = true;
            // The yard is for trying things: every gun comes with a full reserve.
            w.Reserve = w.MaxReserve;
            belt.Add(w);
        }
        // Grenades are a weapon too, but are kept in the belt's own Grenade slot and not added to
        // the guns. SandboxHud reads its reserve for the count.
        var grenade = new WeaponController { Stats = content.Grenade, Melee = content.Melee, HaveWeapon = true, Eye = head, Owner = player };
        world.Create("GrenadeWeapon", go).AddComponent(grenade);
        grenade.Reserve = 8;
        grenade.MaxReserve = 8;
        // A pooled grenade may have gone off before, so its explosive is reset before it is handed
        // out for the next throw.
        grenade.MakeProjectile = at =>
        {
            var g = pool.Spawn(grenadeIndex, at, Quaternion.Identity);
            g.GetComponent<Explosive>()?.Reset();
            return g;
        };
        belt.Grenade = grenade;
        return player;
    }

    private static GameObject GrenadeTemplate(World world, ArtLibrary art)
    {
        var t = world.Create("Grenade");
        // Switched off before it gets its parts, since it is a pattern for the pool and must not
        // fall or explode in the yard itself.
        t.SetActive(false);
        t.Layer = Layers.Projectiles;
        t.AddComponent<MeshRenderer>().Mesh = art.Mesh("weapon/Grenade");
        t.AddComponent(new SphereCollider { Radius = 0.06f });
        // Grenades bounce off the default and terrain layers only.
        t.AddComponent(new RigidBody { Bounciness = 0.4f, Friction = 2.2f, CollisionMask = (1 << Layers.Default) | (1 << Layers.Terrain) });
        // The object has to survive its own blast, because the pool takes it back and uses it
        // again.
        t.AddComponent(new Explosive { RemoveOnExplode = false });
        t.AddComponent<Grenade>();
        t.AddComponent(new BlobShadow { Radius = 0.12f, Strength = 0.4f });
        return t;
    }

    /// <summary>
    /// Places the enemies and joins up their parts. The player must have a head by now, as the
    /// bodies use it to judge near and far.
    /// </summary>
    private void BuildEnemies(World world, ArtLibrary art, ShooterContent content, TerrainPatch terrain, PlayerController player)
    {
        // A fixed seed gives the same facings and brain seeds on each build. Every enemy draws two
        // numbers in turn, so an extra draw would shift the ones for all that follow.
        var rng = new Rng(0x5A4D);
        var route = world.Create("Route").AddComponent<WaypointGroup>();
        foreach (var p in new[] { new Vector2(-8, -14), new Vector2(10, -20), new Vector2(22, -2), new Vector2(4, -4) })
            world.Create("Waypoint", route.GameObject).LocalPosition = new Vector3(p.X, terrain.HeightAt(p.X, p.Y), p.Y);
        // 12 is the size of the mixed group, and the choice of kinds below is laid out for exactly
        // that many.
        var count = EnemyCount > 0 ? EnemyCount : 12;
        for (var i = 0; i < count; i++)
        {
            // With a set count, every third is a runner, then every seventh a wolf and the rest
            // walkers: enemies 0 to 6 are walker, walker, runner, walker, walker, runner, wolf.
            // Number 20 fits both tests and is a runner. The mixed group has 4 walkers, 3 runners,
            // a brute, 2 wolves and 2 bears before the next line.
            var kind = EnemyCount > 0 ? Kinds[i % 3 == 2 ? 1 : i % 7 == 6 ? 3 : 0] : Kinds[i < 4 ? 0 : i < 7 ? 1 : i < 8 ? 2 : i < 10 ? 3 : 4];
            // Swaps the second bear for a second brute.
            if (EnemyCount == 0 && i == 11) kind = "brute";
            var stats = content.Enemy(kind);
            // The golden angle in radians, about 137.5 degrees, which spreads any number of
            // enemies without lining them up.
            var angle = i * 2.39996f;
            // Runs from 22 up to just under 48. Enemy 4 gets 29.2 % 26 = 3.2 and so stands at
            // 25.2.
            var dist = 22f + (i * 7.3f) % 26f;
            var x = MathF.Sin(angle) * dist;
            // The absolute value folds the ring onto one side, so Z never exceeds 4. The player
            // starts at 22 and so has at least 18 m of room, and all places fall inside the walk
            // grid's 60 m reach.
            var z = -MathF.Abs(MathF.Cos(angle)) * dist + 4f;
            var go = EnemyFactory.Create(world, stats, $"{kind}{i}");
            go.LocalPosition = new Vector3(x, terrain.HeightAt(x, z) + 0.05f, z);
            go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextFloat() * MathF.Tau);
            var charKind = kind switch { "runner" => CharacterKind.Runner, "brute" => CharacterKind.Brute, "wolf" => CharacterKind.Wolf, "bear" => CharacterKind.Bear, _ => CharacterKind.Walker };
            // The next line uses the body's renderer, which PosedBody makes in Awake, so Awake has
            // to run within AddComponent.
            var body = go.AddComponent(new PosedBody { Model = art.Character(charKind, i), Eye = player.Head });
            // The model faces +Z, so half a turn makes it face the enemy's own -Z. PosedBody reads
            // this child's rotation when it works out where a hit came from, so the turn is
            // allowed for there.
            body.Renderer!.GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var brain = go.GetComponent<EnemyBrain>()!;
            // From here the brain's animation requests go to the posed body.
            brain.Animation = body;
            brain.Seed = rng.NextULong();
            brain.HuntPlayer = AllHunt;
            // Enemies 1, 4, 7 and so on walk the route, unless the whole crowd is hunting.
            if (!AllHunt && i % 3 == 1) brain.Waypoints = route;
            go.AddComponent(new BlobShadow { Radius = stats.Radius * 1.7f, Strength = 0.5f });
        }
        if (Invulnerable) player.GameObject.AddComponent<Invulnerability>();
    }
}

/// <summary>Counts the kit's enemy deaths onto the sandbox's screen.</summary>
internal sealed class KillCounter : Component
{
    public required SandboxHud Hud { get; init; }
    /// <summary>
    /// Filled once in Start, so an enemy added to the world later would not be counted.
    /// </summary>
    private readonly List<EnemyHealth> _enemies = new();
    private int _dead;

    protected override void Start() => World.FindAll(_enemies);

    protected override void Update()
    {
        // Counts afresh from the enemies' own flags each frame, so two deaths in one frame are
        // both caught.
        var dead = 0;
        for (var i = 0; i < _enemies.Count; i++) if (_enemies[i].IsDead) dead++;
        // The screen and the log are touched only when the number changes. Both start from 0, so
        // nothing is written until the first death.
        if (dead == _dead) return;
        _dead = dead;
        Hud.Kills = dead;
        World.Log.Info($"Sandbox kills: {dead}");
    }
}

/// <summary>Keeps the player's hit points full (the bench's crowd must not end the run).</summary>
internal sealed class Invulnerability : Component
{
    /// <summary>
    /// Refills to the maximum once a frame, in the late pass, for wounds taken during the updates
    /// before it.
    /// </summary>
    protected override void LateUpdate()
    {
        var p = GameObject.GetComponent<PlayerController>();
        if (p is not null) p.HitPoints = p.MaxHitPoints;
    }
}

