using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter.Tests;

/// <summary>A flat yard with a player who can be given weapons, and enemies of any kind, stepped at 60 Hz.</summary>
internal sealed class Yard
{
    public const float Frame = 1f / 60f;

    public Yard()
    {
        World = new World { RethrowErrors = true };
        Content = ShooterContent.Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content")));
        var floor = World.Create("floor");
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0 and a position with y
        // = 0 stands on the ground.
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    public World World { get; }
    public ShooterContent Content { get; }
    public PlayerController? Player { get; private set; }
    public WeaponBelt? Belt { get; private set; }

    public void Run(float seconds)
    {
        // Rounding matters because 1/60 is not exact in a float: 0.1 s must come out as 6 frames
        // even if the quotient falls just below 6.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public PlayerController AddPlayer(Vector3 at)
    {
        var go = World.Create("Player");
        go.LocalPosition = at;
        go.AddComponent<CharacterMover>();
        var player = go.AddComponent<PlayerController>();
        // The head is a child of the body, so it moves and turns with it. Its 1.62 m is the eye
        // height that the tests aim from.
        var head = World.Create("Head", go);
        head.LocalPosition = new Vector3(0, 1.62f, 0);
        head.AddComponent<Camera>();
        var look = head.AddComponent<LookController>();
        look.Body = go;
        player.Head = head;
        player.Look = look;
        var belt = go.AddComponent<WeaponBelt>();
        belt.Owner = player;
        player.Weapons = belt;
        Player = player;
        Belt = belt;
        return player;
    }

    public WeaponController AddWeapon(WeaponStats stats, bool have = true)
    {
        var go = World.Create(stats.Name, Player!.GameObject);
        // Stats, eye and owner are set before the component is attached, so it has them from its
        // first frame.
        var w = new WeaponController { Stats = stats, HaveWeapon = have, Eye = Player.Head, Owner = Player };
        go.AddComponent(w);
        Belt!.Add(w);
        return w;
    }

    public EnemyHealth AddEnemy(string kind, Vector3 at, float facingYawDegrees = 0f)
    {
        var stats = Content.Enemy(kind);
        var go = EnemyFactory.Create(World, stats);
        go.LocalPosition = at;
        // Yaw 0 looks along -Z, and 180 degrees becomes pi and looks along +Z.
        go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facingYawDegrees * MathF.PI / 180f);
        var health = go.GetComponent<EnemyHealth>()!;
        return health;
    }

    public BoxCollider Wall(Vector3 center, Vector3 size)
    {
        var go = World.Create("wall");
        go.LocalPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}

/// <summary>Keys the test holds down, and taps that last one poll, fed to the world as the window would.</summary>
internal sealed class HeldKeys : IInputSource
{
    private readonly HashSet<Key> _down = new();
    /// <summary>
    /// What the last poll reported as held. Poll needs it to send a release just once, and only for
    /// keys it had pressed: after Hold(W), a poll and Release(W), the next poll sends W up and
    /// later ones send nothing for it.
    /// </summary>
    private readonly HashSet<Key> _was = new();
    private readonly List<Key> _taps = new();

    public void Hold(params Key[] keys) => _down.UnionWith(keys);
    public void Release(params Key[] keys) => _down.ExceptWith(keys);
    public void Tap(Key key) => _taps.Add(key);

    /// <summary>One notch of the wheel for the next poll (negative: towards the player).</summary>
    public float Wheel { get; set; }

    public void Poll(InputState input)
    {
        foreach (var k in _was) if (!_down.Contains(k)) input.SetKey(k, false);
        foreach (var k in _down) input.SetKey(k, true);
        // A tap is marked as pressed without being held, and the list is emptied right after, so
        // it lasts for a single poll.
        foreach (var k in _taps) input.MarkPressed(k);
        _taps.Clear();
        input.Wheel = Wheel;
        Wheel = 0;
        // The copy is taken last, because the release loop above still needs the previous set.
        _was.Clear();
        _was.UnionWith(_down);
    }
}

/// <summary>Hooks that write down every call.</summary>
internal sealed class RecordingHooks : IShooterHooks
{
    /// <summary>
    /// Entries are formatted during the call, so health and reserve appear as they were at that
    /// moment, not as they are when the test reads the list.
    /// </summary>
    public List<string> Calls { get; } = new();
    public bool HandleWeaponHits { get; set; }
    public bool Spawn { get; set; } = true;

    public void EnemyKilled(EnemyHealth enemy) => Calls.Add($"killed {enemy.Stats.Kind}");
    public void PlayerDied(PlayerController player) => Calls.Add("player died");
    public void PlayerHealed(PlayerController player) => Calls.Add($"healed {player.HitPoints}");
    public void PlayerDamaged(PlayerController player) => Calls.Add($"damaged {player.HitPoints}");
    public void ShotFired(WeaponController weapon) => Calls.Add("shot");
    public void GrenadeSpent(WeaponController weapon) => Calls.Add($"grenade {weapon.Reserve}");
    public void WeaponStarted(WeaponController weapon) => Calls.Add($"start {weapon.WeaponName}");
    /// <summary>
    /// The return value decides who deals the damage: false leaves it to the kit, true claims the
    /// hit for the game.
    /// </summary>
    public bool WeaponHit(WeaponController weapon, in WeaponHitInfo hit)
    {
        Calls.Add(hit.IsHead ? "hit head" : $"hit {hit.GameObject.Name}");
        return HandleWeaponHits;
    }
    public bool ExplosionHit(Explosive explosive, Collider target, float damage)
    {
        Calls.Add($"blast {target.GameObject.Name} {damage:0}");
        return false;
    }
    public bool MaySpawn(EnemySpawner spawner)
    {
        Calls.Add("may spawn");
        return Spawn;
    }
}
