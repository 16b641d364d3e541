/*
 * Equips a mission scene with what plays on the shooter kit: colliders for ground and props, the
 * player and weapons, enemies with their bodies and drops, survival spawners, and the links to
 * hooks, sounds and HUD. BuildPlayer has to run before BuildEnemies or BuildSpawners, because it
 * fills gc.Ammo, from which both take the drops. Either path makes its enemies through Enemy:
 * placed one by one for the story, or as templates that spawners copy in survival. AfterSetUp
 * comes last, since it reads the player, controller, HUD and art already stored on the scene.
 * Scene.Enemies gathers the enemies of both paths, and the minimap reads it live.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Art.Sound;
using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Game.Items;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes.Content;
using Grimfield.Shooter;

namespace Grimfield.Game.Scenes;

// The parts of a game scene that play on the shooter kit: ground and building colliders, the player with the
// weapon list, the enemies and their bodies, barrels, survival spawners and the hooks.
public sealed partial class MissionSceneBuilder
{
    /// <summary>Seconds a dead body lies before it leaves its pickup and goes.</summary>
    public const float BodySeconds = 6f;

    /// <summary>
    /// Loaded by the first call to Shooter and kept for the builder's life, so the world passed on
    /// later calls is not looked at.
    /// </summary>
    private ShooterContent? _shooter;
    /// <summary>
    /// Null until AfterSetUp creates the hooks and shares the same object with the kit and the
    /// scene.
    /// </summary>
    private MissionHooks? _hooks;

    private ShooterContent Shooter(World world) => _shooter ??= ShooterContent.Load(world.Resources);

    /// <summary>
    /// Samples the terrain at the corners of its cells, so there is one more sample per side than
    /// cells. With Size 100 and Cells 50, n is 51, cell is 2 and the samples run from -50 to 50.
    /// Heights are stored row by row, with x changing fastest.
    /// </summary>
    private static void AddGroundCollider(GameObject ground, TerrainPatch terrain)
    {
        var shape = terrain.Shape;
        var n = shape.Cells + 1;
        var cell = shape.Size / shape.Cells;
        var half = shape.Size / 2f;
        var heights = new float[n * n];
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
                heights[j * n + i] = terrain.HeightAt(-half + i * cell, -half + j * cell);
        var go = ground.World.Create("GroundCollider", ground);
        go.Layer = Layers.Terrain;
        // The first sample was taken at (-half, -half), so the collider's origin moves to that
        // corner; without the shift the collision surface would sit half a patch away from the
        // ground.
        go.LocalPosition = new Vector3(-half, 0, -half);
        go.AddComponent<HeightFieldCollider>().SetHeights(heights, n, n, cell);
        // Walls round the edge of the ground, so nothing walks off the world.
        for (var side = 0; side < 4; side++)
        {
            // Sides 0 and 1 are long in x and stand at -z and +z; sides 2 and 3 are long in z and
            // stand at -x and +x. Each is 2 units in from the edge, so on ground 100 wide they
            // stand at -48 and 48. A height of 40 centred on 10 reaches from -10 to 30, which
            // covers dips as well as jumps.
            var wall = ground.World.Create("Edge", ground);
            var along = side < 2;
            var sign = side % 2 == 0 ? -1 : 1;
            wall.LocalPosition = along ? new Vector3(0, 10, sign * (half - 2)) : new Vector3(sign * (half - 2), 10, 0);
            wall.AddComponent(new BoxCollider { Size = along ? new Vector3(shape.Size, 40, 1) : new Vector3(1, 40, shape.Size) });
        }
    }

    /// <summary>One box round a building or prop's model; trees, tufts and bushes stop nothing but their trunks.</summary>
    private static void AddPropCollider(GameObject go, MeshData mesh, string name)
    {
        if (name is "grass_tuft" or "bush") return;
        var (min, max) = mesh.Bounds();
        var size = max - min;
        var centre = (min + max) / 2f;
        if (name is "orchard_tree" or "pine")
        {
            // Keeps the model's full height but narrows the box to 0.6, so one can walk under the
            // branches. The centre takes the model to stand on y = 0: a tree 6 high gets a box
            // from 0 to 6, whatever its bounds' lowest point.
            size = new Vector3(0.6f, size.Y, 0.6f);
            centre = new Vector3(0, size.Y / 2f, 0);
        }
        go.AddComponent(new BoxCollider { Size = size, Center = centre });
    }

    /// <summary>
    /// Gives the crate a solid box and a larger trigger round it. The solid box keeps a body
    /// outside the model, so the trigger has to stick out to be touched: 1.1 further on each side
    /// in x and z, and 0.5 above and below. The mesh must already be on the object, as its bounds
    /// are read without a null check.
    /// </summary>
    private static void AddCrateTrigger(GameObject go, AmmoBox box)
    {
        var (min, max) = go.GetComponent<MeshRenderer>()!.Mesh!.Bounds();
        go.AddComponent(new BoxCollider { Size = max - min, Center = (min + max) / 2f });
        var trigger = go.World.Create("Reach", go);
        trigger.AddComponent(new BoxCollider { Size = (max - min) + new Vector3(2.2f, 1f, 2.2f), Center = (min + max) / 2f, IsTrigger = true });
        trigger.AddComponent(new CrateReach { Box = box });
    }

    /// <summary>
    /// The box spans y from -0.1 to 1.1, dipping a little below the pickup's origin so that it
    /// still meets a body on slightly uneven ground.
    /// </summary>
    private static void AddPickupTrigger(GameObject go, Component pickup)
    {
        go.Layer = Layers.Pickups;
        go.AddComponent(new BoxCollider { Size = new Vector3(1.1f, 1.2f, 1.1f), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        _ = pickup;
    }

    /// <summary>
    /// Needs the mesh renderer in place first, because the solid box is cut from the mesh's bounds.
    /// </summary>
    private static void AddBarrel(GameObject go)
    {
        var (min, max) = go.GetComponent<MeshRenderer>()!.Mesh!.Bounds();
        go.AddComponent(new BoxCollider { Size = max - min, Center = (min + max) / 2f });
        go.AddComponent(new Explosive { Health = 30f, BlastDamage = 200f, Radius = 6.5f });
    }

    /// <summary>The player at entry 0 of the start points: mover, look, the weapon belt with every weapon number and the grenade.</summary>
    private GameObject BuildPlayer(World world, GameController gc, ArtLibrary art, MissionScene scene)
    {
        var stats = Shooter(world);
        var go = world.Create("Player");
        go.AddComponent<CharacterMover>();
        var player = go.AddComponent<PlayerController>();
        go.AddComponent(new MissionPlayer { Player = player });
        var head = world.Create("Head", go);
        head.LocalPosition = new Vector3(0, player.EyeHeight, 0);
        head.AddComponent(new Camera { Far = 400f, FieldOfView = 70f });
        head.AddComponent<AudioListener>();
        var look = head.AddComponent<LookController>();
        look.Body = go;
        player.Head = head;
        player.Look = look;
        // The field of view is the player's (set when the look starts); the scope hook hides the scoped gun itself.
        head.AddComponent(new AimZoom { Player = player, WorldCamera = head.GetComponent<Camera>()! });
        // A child of the head, so the first-person view turns and moves with the look. Its near
        // plane of 0.02 keeps a gun held close to the eye from being cut away, and nothing beyond
        // 5 units is drawn in this pass.
        var weaponCam = world.Create("WeaponCam", head);
        weaponCam.AddComponent(new Camera { Pass = RenderPass.FirstPerson, FieldOfView = 55f, Near = 0.02f, Far = 5f });
        gc.WeaponCam = weaponCam;
        var belt = go.AddComponent<WeaponBelt>();
        belt.Owner = player;
        player.Weapons = belt;

        // The belt, gc.Weapons and gc.Ammo are filled in step, one entry each per weapon, and the
        // ammo template carries the same number n. Skipping or reordering an entry in one list
        // would pair a weapon with another's ammunition.
        for (var n = 0; n < stats.Weapons.Count; n++)
        {
            var w = AddWeapon(world, head, weaponCam, player, stats.Weapons[n], stats.Melee, art);
            belt.Add(w);
            gc.Weapons.Add(w.GameObject);
            gc.Ammo.Add(AmmoTemplate(world, n, art));
        }
        // The grenade goes through the same set-up but stays out of the belt's list and
        // gc.Weapons, so it takes no weapon number. It is owned from the start, and
        // gc.GrenadeCount must exist by now because its counter is given the grenade's
        // MissionWeapon here.
        var grenade = AddWeapon(world, head, weaponCam, player, stats.Grenade, stats.Melee, art);
        grenade.HaveWeapon = true;
        grenade.MakeProjectile = GrenadeThrower(world, art);
        belt.Grenade = grenade;
        gc.GrenadeCount!.Frag_Granade = grenade.GameObject.GetComponent<MissionWeapon>();

        var spawner = world.Create("AmmoSpawner");
        spawner.AddComponent<ItemsSpawner>();
        gc.ammospawner = spawner;
        scene.Player = go;
        scene.PlayerController = player;
        scene.Belt = belt;
        scene.Look = look;
        return go;
    }

    private static WeaponController AddWeapon(World world, GameObject head, GameObject weaponCam, PlayerController player, WeaponStats stats, MeleeStats melee, ArtLibrary art)
    {
        // Each weapon draws its seed from the world's generator, so adding or moving a draw
        // changes the seeds handed out after it.
        var weapon = new WeaponController { Stats = stats, Eye = head, Owner = player, Seed = GameRandom.For(world).NextULong() };
        weapon.Configure(stats, melee);
        WeaponRig.Build(world, art, weapon, stats.ObjectName, weaponCam);
        // The weapon's object is read only after WeaponRig.Build, which is given the bare
        // controller and the object name; the components below need that object.
        var go = weapon.GameObject;
        go.AddComponent(new MissionWeapon { Weapon = weapon });
        go.AddComponent<bulletTrail>();
        return weapon;
    }

    private static GameObject AmmoTemplate(World world, int number, ArtLibrary art)
    {
        var go = world.Create("AmmoPickup" + number);
        // Only the mesh choice is clamped: a weapon number past the last gun name borrows the last
        // gun's pickup model, while WeaponNumber below keeps the real number.
        var gun = WeaponGenerator.GunNames[Math.Clamp(number, 0, WeaponGenerator.GunNames.Length - 1)];
        go.AddComponent(new MeshRenderer { Mesh = art.Mesh("pickup/Ammo_" + gun) });
        go.Layer = Layers.Pickups;
        go.AddComponent(new BoxCollider { Size = new Vector3(1.1f, 1.2f, 1.1f), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        go.AddComponent(new AmmoClip { WeaponNumber = number, pickupSound = SharedArt.Sounds[SoundNames.Pickup] });
        go.AddComponent(new BlobShadow { Radius = 0.4f, Strength = 0.4f });
        // Stays inactive because it is a pattern for drops, not a pickup lying in the world.
        go.SetActive(false);
        return go;
    }

    /// <summary>Thrown grenades come from a few kept ready and go back once they have blown up, so a throw builds nothing in play.</summary>
    private static Func<Vector3, GameObject> GrenadeThrower(World world, ArtLibrary art)
    {
        var template = world.Create("ThrownGrenade");
        template.SetActive(false);
        template.Layer = Layers.Projectiles;
        template.AddComponent(new MeshRenderer { Mesh = art.Weapon(WeaponGenerator.GrenadeName).Mesh });
        template.AddComponent(new RigidBody());
        template.AddComponent(new SphereCollider { Radius = 0.08f });
        template.AddComponent(new Explosive { RemoveOnExplode = false });
        var pool = world.Create("GrenadePool").AddComponent<ObjectPool>();
        // The Spent callback captures this variable, not its value at that moment. It can
        // therefore be written before Register returns the real index, and it reads that index
        // when a grenade is spent.
        var index = 0;
        // Set before Register so that the grenades the pool makes from the template know how to
        // return. RemoveOnExplode is false for the same reason: a grenade that removed itself
        // could not be used again.
        template.AddComponent<Grenade>().Spent = g => pool.Recycle(index, g.GameObject);
        index = pool.Register(template, 3);
        return at =>
        {
            var thrown = pool.Spawn(index, at, Quaternion.Identity);
            // A recycled grenade has already gone off once, so its explosive is reset before each
            // throw.
            thrown.GetComponent<Explosive>()!.Reset();
            return thrown;
        };
    }

    /// <summary>The stage's waiting enemies (story only), each with its own patrol route.</summary>
    private void BuildEnemies(World world, GameController gc, StageDef def, TerrainPatch terrain, ArtLibrary art, MissionScene scene, bool survival)
    {
        if (survival) return;
        var group = gc.Zombies[def.Stage];
        // One drop list is shared by all the stage's enemies, and the pool is sized from their
        // number.
        var drops = StoryDrops(world, gc, art, def.Enemies.Count);
        var i = 0;
        foreach (var e in def.Enemies)
        {
            var go = Enemy(world, e.Kind, i++, art, group, drops, null);
            go.Position = Ground(terrain, new Vector2(e.X, e.Z));
            // The route hangs from the stage's group rather than from the enemy, so the waypoints
            // stay put while the enemy walks.
            var route = world.Create("Route", group);
            foreach (var w in e.Waypoints) world.Create("Waypoint", route).Position = Ground(terrain, w);
            var brain = go.GetComponent<EnemyBrain>()!;
            brain.Waypoints = route.AddComponent<WaypointGroup>();
            brain.Seed = GameRandom.For(world).NextULong();
            scene.Enemies.Add(go.GetComponent<Ai_Damaged>()!);
        }
    }

    /// <summary>
    /// Builds one enemy with its hidden corpse. Story enemies pass storyDrops and a null
    /// survivalDrops; survival templates pass an empty list and the ammunition pair instead.
    /// </summary>
    private GameObject Enemy(World world, CharacterKind kind, int variant, ArtLibrary art, GameObject? parent, List<GameObject> storyDrops,
        (GameObject Primary, List<GameObject> Secondary)? survivalDrops)
    {
        var stats = Shooter(world).Enemy(kind.ToString().ToLowerInvariant());
        var go = EnemyFactory.Create(world, stats, parent: parent);
        var character = art.Character(kind, variant);
        // The variant wraps, so enemies that look alike share a key: with 3 variants of a kind,
        // variants 1 and 4 both end in _1.
        var bodyKey = $"{kind}_{variant % ArtLibrary.VariantsOf(kind)}";
        var model = go.AddComponent(new EnemyModel { Character = character, BodyKey = bodyKey });
        go.GetComponent<EnemyBrain>()!.Animation = model;
        // Turns off the health component's own removal, since the Body child made below has the
        // remover with the timer and the drops.
        go.GetComponent<EnemyHealth>()!.RemoveBody = false;
        // A soft shadow at its feet ties it to the ground.
        go.AddComponent(new BlobShadow { Radius = stats.Radius * 1.7f, Strength = 0.5f });
        var body = world.Create("Body", go);
        // every fall's body is posed and sent to the card now, not on the frame of the kill
        foreach (var fall in Enum.GetValues<DeathFall>()) RenderScene.Of(world).Preload(EnemyModel.BodyMesh(character, bodyKey, fall));
        body.AddComponent(new MeshRenderer { Mesh = EnemyModel.BodyMesh(character, bodyKey) });
        var remover = body.AddComponent(new bodyRemoving { RemoverTime = BodySeconds, DropAmmoandLife = storyDrops });
        if (survivalDrops is { } s)
        {
            remover.primaryAmmo = s.Primary;
            remover.secondaryAmmo = s.Secondary;
        }
        // Hidden while the enemy lives; Ai_Damaged holds the reference to it as Dead_Dear.
        body.SetActive(false);
        go.AddComponent(new Ai_Damaged { My_Health = stats.Health, Dead_Dear = body, name = stats.Kind });
        return go;
    }

    /// <summary>Each story body drops one of these; as many of each are kept ready as the stage has enemies, so
    /// drops left lying never run the pool dry.</summary>
    private static List<GameObject> StoryDrops(World world, GameController gc, ArtLibrary art, int bodies)
    {
        var health = HealthTemplate(world, null, art);
        health.SetActive(false);
        // Story ammunition suits the weapon saved in the preferences, not the weapon in hand when
        // an enemy falls.
        var ammo = gc.Ammo[ChosenAmmo(world, gc)];
        // Without a drop pool the templates are still returned, only nothing is registered for
        // them.
        if (Items.DropPool.Of(world) is { } pool)
        {
            pool.Register(ammo, bodies);
            pool.Register(health, bodies);
        }
        return [ammo, health];
    }

    /// <summary>
    /// A missing setting gives 0, and a saved number out of range moves to the nearest entry: 9
    /// with five templates becomes 4. With gc.Ammo empty the upper bound would be -1 and Math.Clamp
    /// would throw.
    /// </summary>
    private static int ChosenAmmo(World world, GameController gc) =>
        Math.Clamp(world.Prefs.GetInt(Progress.ProgressKeys.Weapon, 0), 0, gc.Ammo.Count - 1);

    /// <summary>Posed bodies kept ready for each survival kind: a kind first spawned late in a run needs one at once, and
    /// later ones mostly reuse the bodies of the fallen.</summary>
    private const int SparesPerKind = 2;

    /// <summary>The survival spawners, round the stage in play; they hunt the player from the start.</summary>
    private void BuildSpawners(World world, GameController gc, SceneContent content, int active, TerrainPatch terrain, ArtLibrary art, MissionScene scene)
    {
        var group = world.Create("Enemyspawner");
        // Being inactive, the group holds back the spawners under it until it is switched on
        // through gc.Enemyspawner.
        group.SetActive(false);
        gc.Enemyspawner = group;
        var templates = world.Create("EnemyTemplates");
        // The templates themselves are left active and hidden only by this parent, so they do not
        // act here, yet a copy placed under an active parent can.
        templates.SetActive(false);
        // Spawner positions are laid out round the start of stage StagesPerScene, so they move by
        // the difference between the two starts. If that start is (40, 25) and the active one (10,
        // 5), the offset is (-30, -20) and a spawner at (45, 20) goes to (15, 0).
        var offset = content.Stage(active).Start - content.Stage(SceneContent.StagesPerScene).Start;
        var primary = gc.Ammo[0];
        var byKind = new Dictionary<CharacterKind, GameObject>();
        foreach (var def in content.Spawners)
        {
            var go = world.Create("Spawner", group);
            go.Position = Ground(terrain, new Vector2(def.X, def.Z) + offset);
            var spawner = go.AddComponent(new EnemySpawner { StartDelay = def.Delay, HuntPlayer = true, Seed = GameRandom.For(world).NextULong() });
            foreach (var kind in def.Kinds)
            {
                // Each kind is built once and shared by the spawners that list it. The
                // dictionary's count before the insert serves as the variant, so the first kind
                // gets 0 and the second 1.
                if (!byKind.TryGetValue(kind, out var template))
                {
                    template = Enemy(world, kind, byKind.Count, art, templates, [], (primary, gc.Ammo));
                    byKind[kind] = template;
                    if (template.GetComponent<EnemyModel>() is { } model) EnemyModel.KeepSpares(model.Character, SparesPerKind);
                }
                spawner.Templates.Add(template);
            }
            // Spawned enemies join the scene's list as they are made; the templates never do, so
            // they are not shown on the minimap.
            spawner.Made += (_, made) => scene.Enemies.Add(made.GetComponent<Ai_Damaged>()!);
            scene.Spawners.Add(go);
        }
    }

    /// <summary>After the controller's set-up: the kit's hooks, sounds and effects, and the HUD's driver.</summary>
    private void AfterSetUp(World world, MissionScene scene)
    {
        var hooks = _hooks = new MissionHooks(world)
        {
            CrosshairImage = scene.Hud.Crosshair,
            CrosshairPictures = [.. Enumerable.Range(0, IconGenerator.CrosshairCount).Select(i => scene.Art.Image($"crosshair/{i}"))],
            PickupPicture = scene.Art.Image("hud/pickup"),
            SensitivityRange = _sensitivityRange,
        };
        ShooterHooks.Register(world, hooks);
        scene.Hooks = hooks;
        KitSounds(world);
        ShooterFx.Of(world).Prepare();
        // This handler is static and outlives a scene, so it is cleared to keep one set for an
        // earlier world from being called in this one.
        PickupPool.Recycle = null;
        var driver = world.Create("HudDriver").AddComponent(new MissionHudDriver { Scene = scene });
        _ = driver;
        var minimap = scene.Controller.mm!;
        minimap.Player = scene.Player;
        // The list is looked up on each call, so enemies spawned later appear too. An index past
        // the end, a dead enemy or an inactive one gives null.
        minimap.EnemyAt = i => i < scene.Enemies.Count && scene.Enemies[i] is { IsAlive: true } e && e.GameObject.ActiveInHierarchy ? e.GameObject.Position : null;
    }

    /// <summary>
    /// Fixed events get their own properties, while guns and enemy voices are stored under their
    /// names with Set. The grenade throw is stored both ways.
    /// </summary>
    private static void KitSounds(World world)
    {
        var lib = SharedArt.Sounds;
        var s = ShooterSounds.Of(world);
        s.StepsSoft = [.. SoundNames.StepGrass.Select(n => lib[n])];
        s.StepsHard = [.. SoundNames.StepHard.Select(n => lib[n])];
        s.Groans = [.. SoundNames.ZombieGroan.Select(n => lib[n])];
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
        foreach (var gun in SoundNames.Guns) s.Set(gun, lib[gun]);
        s.Set(SoundNames.GrenadeThrow, lib[SoundNames.GrenadeThrow]);
        s.Set(SoundNames.ZombieAttack, lib[SoundNames.ZombieAttack]);
        s.Set(SoundNames.WolfGrowl, lib[SoundNames.WolfGrowl]);
        s.Set(SoundNames.BearRoar, lib[SoundNames.BearRoar]);
    }
}

/// <summary>The reach of an ammunition crate: walking into it uses the crate.</summary>
internal sealed class CrateReach : Component, ITriggerHandler
{
    public required AmmoBox Box { get; init; }

    /// <summary>
    /// Passes on whatever object enters without checking who it is, so any such test is up to the
    /// box.
    /// </summary>
    public void OnTriggerEnter(Collider other) => Box.OnEnter(other.GameObject);

    /// <summary>
    /// Required by the interface; leaving the reach changes nothing.
    /// </summary>
    public void OnTriggerExit(Collider other) { }
}
