/*
 * Drives one enemy from frame to frame. Update advances the timers, lets Look refresh what is
 * seen, then the current state picks a direction and speed, and Steer turns these into mover
 * velocity, facing and animation. State changes go through Enter, which resets the state's clock
 * and blow flag. Outside events arrive through HearShot, OnHit and OnDeath, which set the last
 * known position or the state for the next Update to act on. Shown brains of a world share one
 * list, used for hearing and for keeping apart.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Grimfield.Engine;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// An enemy's behaviour, a small state machine on game time: idle or patrol, notice the player (sight within a cone
/// and range with a clear line, or a shot heard), hunt to where they were, chase, attack in reach, flinch from hits.
/// Walkers shamble, runners sprint, brutes hit hard and slowly, wolves circle and lunge, bears charge after a
/// visible wind-up. A time scale of 0 freezes it. It walks with the character mover on its object.
/// </summary>
public sealed class EnemyBrain : Component
{
    /// <summary>
    /// One list per world, held weakly so that it goes when the world does. OnShown and OnHidden
    /// keep it up to date.
    /// </summary>
    private static readonly ConditionalWeakTable<World, List<EnemyBrain>> ByWorld = new();

    private CharacterMover? _mover;
    private NavAgent? _agent;
    private EnemyHealth? _health;
    private PlayerController? _player;
    private Rng _rng = new(1);
    /// <summary>
    /// Seconds since the last Enter; the timings within a state are measured from it.
    /// </summary>
    private float _inState;
    private float _sightTimer;
    /// <summary>
    /// Holds the result of the latest sight check until the next one, up to a quarter of a second
    /// later.
    /// </summary>
    private bool _seesPlayer;
    /// <summary>
    /// Where Hunt goes. Sight, a heard shot, a hit and a hunting start each overwrite it, so the
    /// newest clue wins.
    /// </summary>
    private Vector3 _lastKnown;
    private int _waypoint;
    private float _stuckFor;
    private float _detourLeft;
    private float _detourSide = 1f;
    /// <summary>
    /// Allows one blow per attack or burst; Enter clears it.
    /// </summary>
    private bool _blowLanded;
    /// <summary>
    /// Counts down past zero and holds Chase back from circling or winding up again until it gets
    /// there.
    /// </summary>
    private float _burstCooldown;
    private Vector3 _burstDir;
    private float _circleSide = 1f;
    private float _groanIn;
    private EnemyState _beforeFlinch;
    /// <summary>
    /// Matches the kind of the default _stats below, for a brain whose Stats are never set.
    /// </summary>
    private string _callName = "call/walker";

    public override int UpdateOrder => UpdateOrders.Enemies;

    /// <summary>What an enemy's mover bumps into: the world. Not the player or other enemies (steering keeps a crowd
    /// apart) and not its own head.</summary>
    public const int MoverMask = (1 << Layers.Default) | (1 << Layers.Terrain);

    public EnemyStats Stats
    {
        get => _stats;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _stats = value;
            // Named once here, so the first call in play makes no string (copies share it).
            _callName = "call/" + value.Kind;
        }
    }

    private EnemyStats _stats = new() { Kind = "walker" };

    public EnemyState State { get; private set; } = EnemyState.Idle;

    /// <summary>The route to walk while the player is unseen; none stands idle.</summary>
    public WaypointGroup? Waypoints { get; set; }

    /// <summary>Hunts the player from the start, wherever they are (a spawned enemy).</summary>
    public bool HuntPlayer { get; set; }

    /// <summary>The animated model to drive.</summary>
    public IEnemyAnimation? Animation { get; set; }

    /// <summary>Layers that block its sight.</summary>
    public int SightBlockMask { get; set; } = (1 << Layers.Default) | (1 << Layers.Terrain);

    /// <summary>Where it is going now (for tests and the minimap).</summary>
    public Vector3 Goal { get; private set; }

    /// <summary>
    /// Notice and Flinch count as alerted too, because everything but the three states listed does.
    /// </summary>
    public bool Alerted => State is not (EnemyState.Idle or EnemyState.Patrol or EnemyState.Dead);

    public PlayerController? Target => _player;

    /// <summary>Seeds its choices (circling side, groans), so each enemy differs but replays the same.</summary>
    public ulong Seed { set => _rng = new Rng(value); }

    /// <summary>Every shown brain of a world, for hearing shots.</summary>
    public static IReadOnlyList<EnemyBrain> All(World world) => ByWorld.GetValue(world, static _ => new List<EnemyBrain>());

    /// <summary>A loud noise at a point: every enemy within hearing range × loudness comes to look.</summary>
    public static void HearShot(World world, Vector3 at, float loudness)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (loudness <= 0f) return;
        var list = All(world);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.State == EnemyState.Dead) continue;
            // Loudness scales the radius: hearing range 45 at loudness 0.5 reaches 22.5 metres.
            // Walls play no part.
            var range = b.Stats.HearingRange * loudness;
            if (Vector3.DistanceSquared(b.GameObject.Position, at) <= range * range) b.Heard(at);
        }
    }

    /// <summary>
    /// The cast holds because All creates the entry as a List. A hidden enemy drops out, so it
    /// hears no shots and pushes nobody aside.
    /// </summary>
    protected override void OnShown() => ((List<EnemyBrain>)All(World)).Add(this);
    protected override void OnHidden() => ((List<EnemyBrain>)All(World)).RemoveSame(this);

    protected override void Start()
    {
        _mover = GameObject.GetComponent<CharacterMover>();
        _agent = GameObject.GetComponent<NavAgent>();
        // The agent is used for directions alone. Steer sets the mover's velocity, and two writers
        // would fight over it.
        if (_agent is not null) _agent.DriveMover = false;
        _health = GameObject.GetComponent<EnemyHealth>();
        // Looked up once and kept, so a player added to the world later is not noticed.
        _player = World.FindFirst<PlayerController>();
        // A random first delay spreads the sight checks of enemies started together over different
        // frames.
        _sightTimer = _rng.NextFloat() * 0.25f;
        _groanIn = 2f + _rng.NextFloat() * 6f;
        _circleSide = _rng.Chance(0.5f) ? 1f : -1f;
        // Hunting comes before patrolling, so a hunting enemy with a route still goes for the
        // player first and takes up the route once the hunt ends.
        if (HuntPlayer && _player is not null)
        {
            _lastKnown = _player.GameObject.Position;
            Enter(EnemyState.Hunt);
        }
        else if (Waypoints is { Count: > 0 } w)
        {
            _waypoint = w.Nearest(GameObject.Position);
            Enter(EnemyState.Patrol);
        }
        else Enter(EnemyState.Idle);
    }

    /// <summary>
    /// Entering the current state again is a real restart: Attack does it to begin the next swing
    /// with a fresh clock and blow.
    /// </summary>
    private void Enter(EnemyState state)
    {
        State = state;
        _inState = 0f;
        _blowLanded = false;
        switch (state)
        {
            case EnemyState.Idle:
            case EnemyState.Notice:
                Animation?.Play(EnemyAnimations.Idle);
                break;
            case EnemyState.Patrol:
                Animation?.Play(EnemyAnimations.Walk);
                break;
            case EnemyState.Hunt:
            case EnemyState.Chase:
            case EnemyState.Circle:
                Animation?.Play(Stats.ChaseSpeed > 2.5f ? EnemyAnimations.Run : EnemyAnimations.Walk);
                break;
            case EnemyState.Attack:
                // The restart matters when one attack follows another, since the clip is then
                // already the current one.
                Animation?.Play(EnemyAnimations.Attack, restart: true);
                break;
            case EnemyState.WindUp:
                Animation?.Play(EnemyAnimations.Attack, restart: true);
                Call(0.9f);
                break;
            case EnemyState.Burst:
                Animation?.Play(EnemyAnimations.Run, restart: true);
                break;
            case EnemyState.Flinch:
                Animation?.Play(EnemyAnimations.Damage, restart: true);
                break;
            case EnemyState.Dead:
                Animation?.Play(EnemyAnimations.Death, restart: true);
                break;
        }
    }

    /// <summary>A hit landed: flinch (brutes and bears barely), and know where the player is.</summary>
    public void OnHit(Vector3 direction, bool blast)
    {
        if (State == EnemyState.Dead) return;
        if (_player is not null) _lastKnown = _player.GameObject.Position;
        else _lastKnown = GameObject.Position - direction * 10f;
        // A charging bear is not stopped by bullets; anything else flinches.
        if (State == EnemyState.Burst && !blast) return;
        // An enemy that does not flinch keeps doing what it was doing, but a hit still wakes it
        // from idling or patrolling.
        if (Stats.FlinchSeconds <= 0f)
        {
            if (!Alerted) Enter(EnemyState.Hunt);
            return;
        }
        // Picks what follows the flinch. Unaware states become Chase, as does Flinch itself, so a
        // second hit cannot make the enemy return to flinching for good.
        _beforeFlinch = State is EnemyState.Flinch or EnemyState.Idle or EnemyState.Patrol or EnemyState.Notice ? EnemyState.Chase : State;
        Enter(EnemyState.Flinch);
    }

    /// <summary>Death: the fall plays and the brain stops.</summary>
    public void OnDeath()
    {
        Enter(EnemyState.Dead);
        if (_mover is not null) _mover.WalkVelocity = Vector3.Zero;
    }

    private void Heard(Vector3 at)
    {
        if (State is EnemyState.Dead) return;
        _lastKnown = at;
        // An unaware enemy stops to look first and a hunting one changes course. In other states
        // the sound is just remembered, for when they lose sight and hunt.
        if (State is EnemyState.Idle or EnemyState.Patrol) Enter(EnemyState.Notice);
        else if (State == EnemyState.Hunt) Goal = at;
    }

    protected override void Update()
    {
        var dt = Time.Delta;
        // A stopped clock leaves timers, state and mover velocity untouched. A dead enemy has its
        // walking velocity cleared again each frame, in case something set it after OnDeath.
        if (dt <= 0f || State == EnemyState.Dead)
        {
            if (State == EnemyState.Dead && _mover is not null) _mover.WalkVelocity = Vector3.Zero;
            return;
        }
        _inState += dt;
        _burstCooldown -= dt;
        var me = GameObject.Position;
        // A dead player counts as none, which sends chasing, attacking and circling enemies back
        // to Idle.
        var player = _player is { IsDead: false } p ? p : null;
        // With no player the target is the enemy itself and the distance 0, which would pass every
        // reach test. The states that strike therefore check for a null player first.
        var target = player?.GameObject.Position ?? me;
        var toPlayer = target - me;
        toPlayer.Y = 0;
        var distance = toPlayer.Length();
        Look(player, distance, dt);

        var wish = Vector3.Zero;
        var speed = 0f;
        // Measured to the edge of the player's body: the default reach 1.5 plus a radius of 0.4
        // gives 1.9 metres.
        var reach = Stats.AttackReach + (player?.Mover?.Radius ?? 0.4f);
        switch (State)
        {
            case EnemyState.Idle:
                if (_seesPlayer) Enter(EnemyState.Notice);
                else if (Waypoints is { Count: > 0 }) Enter(EnemyState.Patrol);
                break;
            case EnemyState.Patrol:
                if (_seesPlayer) { Enter(EnemyState.Notice); break; }
                if (Waypoints is not { Count: > 0 } route) { Enter(EnemyState.Idle); break; }
                Goal = route[_waypoint];
                // Moves on within 0.8 metres, as a mover seldom stops exactly on a point. The
                // remainder wraps the route round: with 3 points, 2 is followed by 0.
                if (Flat(Goal - me).Length() < 0.8f) _waypoint = (_waypoint + 1) % route.Count;
                wish = Route(Goal, me);
                speed = Stats.WalkSpeed;
                break;
            case EnemyState.Notice:
                Face(_seesPlayer ? toPlayer : _lastKnown - me, dt);
                if (_inState > 0.45f) Enter(_seesPlayer ? EnemyState.Chase : EnemyState.Hunt);
                if (_inState < dt * 1.5f) Call(0.7f);
                break;
            case EnemyState.Hunt:
                if (_seesPlayer) { Enter(EnemyState.Chase); break; }
                Goal = _lastKnown;
                // Ends the hunt on arrival, or after 25 seconds for a spot that cannot be reached.
                if (Flat(Goal - me).Length() < 1.2f || _inState > 25f) { Enter(Waypoints is { Count: > 0 } ? EnemyState.Patrol : EnemyState.Idle); break; }
                wish = Route(Goal, me);
                speed = Stats.ChaseSpeed * 0.85f;
                break;
            case EnemyState.Chase:
                if (player is null) { Enter(EnemyState.Idle); break; }
                // The first second of a chase is exempt, so an enemy that was hit from behind can
                // turn and find the player before it falls back to hunting.
                if (!_seesPlayer && _inState > 1f) { Enter(EnemyState.Hunt); break; }
                Goal = target;
                if (distance <= reach) { Enter(EnemyState.Attack); break; }
                // Circling starts outside the ring to leave room to settle into it: a ring of 6 is
                // taken up from 9.6 metres.
                if (Stats.Style == EnemyStyle.Circle && distance < Stats.CircleDistance * 1.6f && _burstCooldown <= 0f) { Enter(EnemyState.Circle); break; }
                // A charge needs a run-up as well as nearness: with reach 1.9 and CircleDistance 6
                // it starts between 3.8 and 6 metres.
                if (Stats.Style == EnemyStyle.Charge && distance < Stats.CircleDistance && distance > reach * 2f && _burstCooldown <= 0f && _seesPlayer) { Enter(EnemyState.WindUp); break; }
                wish = Route(target, me);
                speed = Stats.ChaseSpeed;
                break;
            case EnemyState.Attack:
                if (player is null) { Enter(EnemyState.Idle); break; }
                Face(toPlayer, dt);
                if (!_blowLanded && _inState >= Stats.AttackHitAt)
                {
                    // Spent whether or not it hits, so stepping out of reach or behind the enemy
                    // at that moment dodges the whole swing.
                    _blowLanded = true;
                    // A quarter more than the starting reach, 2.375 metres for 1.9, so a small
                    // step back is not enough.
                    if (distance <= reach * 1.25f && FacingWithin(toPlayer, 70f)) player.ApplyDamage(Stats.AttackDamage, me + Vector3.UnitY);
                }
                if (_inState >= Stats.AttackSeconds)
                {
                    // Re-entering Attack restarts the swing; otherwise circling enemies go back to
                    // their ring and others give chase.
                    if (distance <= reach) Enter(EnemyState.Attack);
                    else Enter(Stats.Style == EnemyStyle.Circle ? EnemyState.Circle : EnemyState.Chase);
                }
                else if (distance > reach * 1.6f && _inState > Stats.AttackHitAt) Enter(EnemyState.Chase);
                break;
            case EnemyState.Circle:
                if (player is null) { Enter(EnemyState.Idle); break; }
                {
                    // Keep to the ring round the player, sideways along it, then lunge.
                    var away = distance > 0.01f ? -toPlayer / distance : Vector3.UnitX;
                    // At right angles to the line to the player, so following it runs round the
                    // ring; _circleSide picks the direction.
                    var side = Vector3.Cross(Vector3.UnitY, away) * _circleSide;
                    // Positive outside the ring and negative inside. At 8 metres from a ring of 6
                    // it is 1.2, which outweighs the sideways part and pulls the enemy in.
                    var radial = (distance - Stats.CircleDistance) * 0.6f;
                    wish = Vector3.Normalize(side - away * radial + new Vector3(0.0001f, 0, 0));
                    speed = Stats.ChaseSpeed * 0.55f;
                    Goal = target;
                    if (_inState > 1.6f + (_rng.NextFloat() * 0.02f) && _seesPlayer) Enter(EnemyState.WindUp);
                    // Tested last so that closeness wins: a player in reach is attacked even if
                    // the wind-up was entered just above.
                    if (distance <= reach) Enter(EnemyState.Attack);
                }
                break;
            case EnemyState.WindUp:
                if (player is null) { Enter(EnemyState.Idle); break; }
                // Doubling the time step doubles the turning speed, so the enemy can keep its aim
                // on a moving player.
                Face(toPlayer, dt * 2f);
                if (_inState >= Stats.WindUpSeconds)
                {
                    // Fixed at launch and not corrected during the burst, so a sidestep can avoid
                    // it. When they stand on the same spot there is no direction, and the enemy's
                    // own forward is used.
                    _burstDir = distance > 0.01f ? toPlayer / distance : GameObject.Forward;
                    Enter(EnemyState.Burst);
                }
                break;
            case EnemyState.Burst:
                wish = _burstDir;
                speed = Stats.BurstSpeed;
                if (player is not null && !_blowLanded && distance <= reach * 1.1f)
                {
                    _blowLanded = true;
                    player.ApplyDamage(Stats.AttackDamage * (Stats.Style == EnemyStyle.Charge ? 1.3f : 1f), me + Vector3.UnitY);
                }
                var maxBurst = Stats.Style == EnemyStyle.Charge ? 1.6f : 0.7f;
                // Ends on time, once a blow has landed and 0.25 seconds have passed, or on running
                // into something sideways. The 0.3 second wait keeps a wall already being touched
                // at launch from ending it at once. At speed 9 a full charge covers 14.4 metres,
                // another style's lunge 6.3.
                if (_inState >= maxBurst || (_blowLanded && _inState > 0.25f) || (_mover is not null && (_mover.LastFlags & MoveFlags.Sides) != 0 && _inState > 0.3f))
                {
                    _burstCooldown = Stats.Style == EnemyStyle.Charge ? 5f : 2.5f;
                    // The next round goes the other way, so the circling is harder to predict.
                    _circleSide = -_circleSide;
                    Enter(Stats.Style == EnemyStyle.Circle ? EnemyState.Circle : EnemyState.Chase);
                }
                break;
            case EnemyState.Flinch:
                // An interrupted strike is not resumed half-way; it starts over from Chase.
                if (_inState >= Stats.FlinchSeconds) Enter(_beforeFlinch is EnemyState.Attack or EnemyState.Burst or EnemyState.WindUp ? EnemyState.Chase : _beforeFlinch);
                break;
        }
        Steer(wish, speed, dt);
        Groan(dt);
    }

    /// <summary>
    /// Checks sight four times a second instead of every frame, cheapest test first and the line
    /// cast last. The cone applies while idle or patrolling; an alerted enemy sees all round.
    /// </summary>
    private void Look(PlayerController? player, float distance, float dt)
    {
        _sightTimer -= dt;
        if (_sightTimer > 0f) return;
        _sightTimer = 0.25f;
        _seesPlayer = false;
        if (player is null || distance > Stats.SightRange) return;
        var toPlayer = Flat(player.GameObject.Position - GameObject.Position);
        // Very close, it senses the player whatever way it faces; otherwise only within the cone.
        if (distance > 2.5f && State is EnemyState.Idle or EnemyState.Patrol && !FacingWithin(toPlayer, Stats.SightAngle * 0.5f)) return;
        var eye = GameObject.Position + new Vector3(0, Stats.HeadHeight, 0);
        var head = player.Head?.Position ?? player.GameObject.Position + new Vector3(0, 1.6f, 0);
        // Any hit on the blocking layers between eye and head means no sight, so a player whose
        // head is covered is hidden even if the body shows.
        if (World.Physics.Linecast(eye, head, out _, SightBlockMask)) return;
        _seesPlayer = true;
        _lastKnown = player.GameObject.Position;
    }

    private bool FacingWithin(Vector3 flatDir, float degrees)
    {
        // With no direction to compare, as when both stand on one spot, it counts as facing;
        // normalizing a zero vector would give NaN.
        if (flatDir.LengthSquared() < 1e-6f) return true;
        var f = Flat(GameObject.Forward);
        if (f.LengthSquared() < 1e-6f) return true;
        var cos = Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(flatDir));
        // Compares cosines, which fall as the angle grows: for 60 degrees the dot product must be
        // at least 0.5. The limit applies to each side, so callers pass half of a full cone.
        return cos >= MathF.Cos(degrees * MathF.PI / 180f);
    }

    /// <summary>
    /// The way towards a goal: along the walk grid's path round buildings and fences when the enemy has a path agent
    /// (its direction is worked out for the next step), straight at it when it has none or the way is open.
    /// </summary>
    private Vector3 Route(Vector3 goal, Vector3 me)
    {
        // Tells Steer that this update follows a path. Route must therefore run before Steer,
        // which clears the flag.
        _routing = true;
        if (_agent is null) return Toward(goal - me);
        _agent.SetDestination(goal);
        var d = _agent.DesiredVelocity;
        if (_agent.NoWay || d.LengthSquared() < 1e-4f) return Toward(goal - me);
        // Reduced to a unit direction, since Steer applies the speed itself.
        return Toward(d);
    }

    private bool _routing;

    private void Steer(Vector3 wish, float speed, float dt)
    {
        if (_agent is not null)
        {
            // The state did not ask for a route this update, so an old destination is dropped
            // rather than left active.
            if (!_routing && _agent.HasDestination) _agent.Stop();
            _agent.Speed = MathF.Max(speed, 0.1f);
        }
        _routing = false;
        if (_mover is null) return;
        if (speed <= 0f || wish.LengthSquared() < 1e-6f)
        {
            // A standing enemy can still be nudged out of a crowd, more gently than a walking one.
            _mover.WalkVelocity = Separation() * 0.8f;
            _stuckFor = 0f;
            // Keeps a strike or flinch clip going, which the idle clip would otherwise cut off.
            Animation?.Play(State is EnemyState.Attack or EnemyState.Flinch or EnemyState.WindUp ? CurrentPose() : EnemyAnimations.Idle);
            return;
        }
        // Blocked for a while although it wants to walk: step round the obstacle along one side, then the other.
        if (_detourLeft > 0f)
        {
            _detourLeft -= dt;
            wish = Rotate(wish, 75f * _detourSide);
        }
        var moved = Flat(_mover.Velocity).Length();
        // Below 30 percent of the wanted speed counts as stuck: under 0.9 for a speed of 3. Time
        // moving freely wears the count down instead of clearing it, so short slips do not hide a
        // real block.
        if (moved < speed * 0.3f) _stuckFor += dt; else _stuckFor = MathF.Max(0f, _stuckFor - dt);
        // With an agent that has a way, the path already leads round obstacles and a detour would
        // pull against it.
        if (_stuckFor > 0.6f && _detourLeft <= 0f && (_agent is null || _agent.NoWay))
        {
            _detourLeft = 0.9f;
            _detourSide = -_detourSide;
            _stuckFor = 0f;
        }
        var velocity = wish * speed + Separation() * 1.5f;
        _mover.WalkVelocity = velocity;
        Face(velocity, dt);
        if (Animation is not null)
        {
            // Matches the steps to the ground really covered, so a blocked enemy does not run on
            // the spot at full pace. Moving at 1.5 of a wanted 3 plays at 0.5.
            Animation.Speed = Math.Clamp(moved / MathF.Max(0.5f, speed), 0.5f, 1.4f) * (speed > 2.5f ? 1f : 1.2f);
            // Burst is left out so that it keeps the run clip Enter started.
            if (State is EnemyState.Patrol or EnemyState.Hunt or EnemyState.Chase or EnemyState.Circle)
                Animation.Play(speed > 2.5f ? EnemyAnimations.Run : EnemyAnimations.Walk);
        }
    }

    private string CurrentPose() => State switch
    {
        EnemyState.Flinch => EnemyAnimations.Damage,
        _ => EnemyAnimations.Attack,
    };

    /// <summary>A push away from enemies standing too close, so a crowd spreads out instead of stacking.</summary>
    private Vector3 Separation()
    {
        var list = All(World);
        var me = GameObject.Position;
        var push = Vector3.Zero;
        var room = Stats.Radius * 2.6f;
        for (var i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == this || other.State == EnemyState.Dead) continue;
            var d = Flat(me - other.GameObject.Position);
            // With both radii 0.35 the wanted gap is 0.91 + 0.35 = 1.26 metres. The push grows
            // from 0 there towards 1 at contact of centres, and is 0.5 at 0.63.
            var want = room + other.Stats.Radius;
            var len = d.Length();
            // Two enemies on exactly the same spot are skipped, because there is no direction to
            // push in and dividing would give NaN.
            if (len >= want || len < 1e-4f) continue;
            push += d / len * (1f - len / want);
        }
        return push;
    }

    private void Face(Vector3 direction, float dt)
    {
        direction = Flat(direction);
        if (direction.LengthSquared() < 1e-6f) return;
        // Yaw 0 faces along -Z, hence the two minus signs.
        var want = MathF.Atan2(-direction.X, -direction.Z);
        var f = GameObject.Forward;
        var have = MathF.Atan2(-f.X, -f.Z);
        // Wrapped below into half a turn either way, so the enemy takes the short way round: from
        // -170 to 170 degrees is 340, which becomes -20.
        var diff = want - have;
        while (diff > MathF.PI) diff -= MathF.Tau;
        while (diff < -MathF.PI) diff += MathF.Tau;
        // The most it may turn this frame: 240 degrees per second over 0.02 seconds is 4.8
        // degrees.
        var step = Stats.TurnSpeed * MathF.PI / 180f * dt;
        var turn = Math.Clamp(diff, -step, step);
        // Set from yaw alone, which also keeps the enemy upright.
        GameObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, have + turn);
    }

    private void Groan(float dt)
    {
        _groanIn -= dt;
        if (_groanIn > 0f) return;
        // Alerted enemies groan sooner and, below, louder. The random wait keeps a group from
        // falling into step.
        _groanIn = Alerted ? 3f + _rng.NextFloat() * 5f : 6f + _rng.NextFloat() * 10f;
        Call(Alerted ? 0.7f : 0.45f);
    }

    private void Call(float volume)
    {
        var sounds = ShooterSounds.Of(World);
        var clip = sounds.Get(_callName);
        // A kind without its own call borrows a random groan. That costs an extra draw, so adding
        // a sound for a kind changes its later random choices.
        if (clip is null && sounds.Groans.Length > 0) clip = sounds.Groans[_rng.Range(0, sounds.Groans.Length)];
        PositionalSound.PlayClipAt(World, clip, GameObject.Position + Vector3.UnitY * Stats.HeadHeight, volume, 1f, 0.9f + _rng.NextFloat() * 0.2f, 2f, 60f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 Toward(Vector3 v)
    {
        v = Flat(v);
        var len = v.Length();
        // A length of 1, or zero when already there; Steer takes zero as standing still.
        return len > 1e-4f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Turns about the vertical axis and keeps the length of a flat vector: (1, 0, 0) by 90 degrees
    /// becomes (0, 0, 1).
    /// </summary>
    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector3(v.X * c - v.Z * s, 0, v.X * s + v.Z * c);
    }
}
