/*
 * Covers World.Copy: the copied tree and its settings, references, delegates, containers,
 * lifecycle, pending removals and nested copying. Build makes a turret with links both into its
 * own tree and to an outside object, and several tests copy it and compare the two sides. The rule
 * under test is that a link into the copied tree moves to the matching copy, while a link out of
 * it is kept. PrepareCopies is checked separately, for leaving the world as it was.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class CopyTests
{
    private sealed class Gun : Component
    {
        /// <summary>
        /// Counts calls, which shows whose Gun a delegate is really bound to.
        /// </summary>
        public int Shots;
        public void Shoot() => Shots++;
    }

    private sealed class Turret : Component
    {
        public GameObject? Barrel;
        public Gun? Gun;
        public GameObject? Target;
        public Gun? OutsideGun;
        public List<GameObject> Points = new();
        public GameObject[] Slots = [];
        public readonly List<int> Ammo = new();
        public int[] Damage = [];
        public Action? Fire;
        public Action? Alarm;
        public event Action? Fired;
        public int Awakened;
        public CopyMap? SeenMap;

        /// <summary>
        /// C# lets an event be raised only from inside its declaring type, so the tests need this
        /// method.
        /// </summary>
        public void RaiseFired() => Fired?.Invoke();
        /// <summary>
        /// Increments instead of setting a flag, so a copied value can be told apart from a fresh
        /// run: the source reaches 1, and the copy starts at 1 and reaches 2.
        /// </summary>
        protected internal override void Awake() => Awakened++;
        /// <summary>
        /// Keeps the map so a test can ask it for the copy of a given source component.
        /// </summary>
        protected internal override void OnCopied(CopyMap map) => SeenMap = map;
    }

    private sealed class CopiesOnAwake : Component
    {
        public GameObject? Template;
        public GameObject? Made;
        /// <summary>
        /// Starts a second copy while the first may still be in progress, which is the nesting that
        /// the launcher test relies on.
        /// </summary>
        protected internal override void Awake() => Made = Template is null ? null : World.Copy(Template);
    }

    /// <summary>
    /// Each kind of link comes in an inside and an outside version: Barrel and Target, Gun and
    /// OutsideGun, Fire and Alarm, and mixed entries in Points and Slots. Returns the outside
    /// objects too, so tests can check that they were kept.
    /// </summary>
    private static (World World, Turret Turret, GameObject Outside, Gun OutsideGun) Build()
    {
        var world = Worlds.New();
        var outside = world.Create("outside");
        var outsideGun = outside.AddComponent<Gun>();
        var root = world.Create("turret");
        root.Tag = "Turret";
        root.Layer = 4;
        root.LocalPosition = new Vector3(1, 2, 3);
        var barrel = world.Create("barrel", root);
        barrel.LocalScale = new Vector3(2);
        var hidden = world.Create("spare", root);
        // Hidden on purpose, so the tests also show that inactive children are copied and stay
        // inactive.
        hidden.SetActive(false);
        var gun = barrel.AddComponent<Gun>();
        var turret = root.AddComponent<Turret>();
        turret.Barrel = barrel;
        turret.Gun = gun;
        turret.Target = outside;
        turret.OutsideGun = outsideGun;
        turret.Points.AddRange([barrel, outside]);
        turret.Slots = [hidden, outside];
        turret.Ammo.Add(30);
        turret.Damage = [5, 7];
        turret.Fire = gun.Shoot;
        turret.Alarm = outsideGun.Shoot;
        turret.Fired += gun.Shoot;
        return (world, turret, outside, outsideGun);
    }

    [Fact]
    public void The_copy_has_the_same_tree_settings_and_component_values()
    {
        var (world, turret, _, _) = Build();
        var copy = world.Copy(turret.GameObject);

        Assert.NotSame(turret.GameObject, copy);
        // With no parent given, the copy of this root object becomes a root itself.
        Assert.Contains(copy, world.Roots);
        Assert.Equal(("turret", "Turret", 4, new Vector3(1, 2, 3)), (copy.Name, copy.Tag, copy.Layer, copy.LocalPosition));
        Assert.Equal(["barrel", "spare"], copy.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(2), copy.Children[0].LocalScale);
        Assert.False(copy.Children[1].ActiveSelf);
        Assert.NotNull(copy.Children[0].GetComponent<Gun>());
        Assert.Equal(2, copy.GetComponent<Turret>()!.Awakened); // the copied count plus its own Awake
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_outside_ones_stay()
    {
        var (world, turret, outside, outsideGun) = Build();
        var copyRoot = world.Copy(turret.GameObject);
        var copy = copyRoot.GetComponent<Turret>()!;
        var copiedBarrel = copyRoot.Children[0];
        var copiedGun = copiedBarrel.GetComponent<Gun>()!;

        Assert.Same(copiedBarrel, copy.Barrel);
        Assert.Same(copiedGun, copy.Gun);
        Assert.Same(outside, copy.Target);
        Assert.Same(outsideGun, copy.OutsideGun);
        Assert.Equal([copiedBarrel, outside], copy.Points);
        Assert.Equal([copyRoot.Children[1], outside], copy.Slots);
        // The map given to OnCopied leads from a source component to its copy.
        Assert.Same(copy.SeenMap!.Get(turret.Gun!), copiedGun);

        // The original keeps its own references.
        Assert.Same(turret.Barrel, turret.GameObject.Children[0]);
        Assert.Same(turret.GameObject.Children[1], turret.Slots[0]);
    }

    [Fact]
    public void Delegates_bound_to_copied_components_are_rebound_and_others_kept()
    {
        var (world, turret, _, outsideGun) = Build();
        var copy = world.Copy(turret.GameObject).GetComponent<Turret>()!;

        copy.Fire!();
        copy.RaiseFired();
        copy.Alarm!();

        // Fire and the Fired event each shoot the copied gun once, making 2. Alarm is bound to a
        // gun outside the tree, so its shot lands on that same gun.
        Assert.Equal(2, copy.Gun!.Shots);
        Assert.Equal(0, turret.Gun!.Shots);
        Assert.Equal(1, outsideGun.Shots);
    }

    [Fact]
    public void Copied_lists_and_arrays_are_the_copy_s_own()
    {
        var (world, turret, _, _) = Build();
        var copy = world.Copy(turret.GameObject).GetComponent<Turret>()!;

        // Changes each container in a different way, by adding, overwriting an element and
        // clearing, so sharing any of them would show in the source.
        copy.Ammo.Add(99);
        copy.Damage[0] = 100;
        copy.Points.Clear();

        Assert.Equal([30], turret.Ammo);
        Assert.Equal([5, 7], turret.Damage);
        Assert.Equal(2, turret.Points.Count);
    }

    [Fact]
    public void The_copy_runs_its_own_lifecycle_and_goes_under_the_given_parent()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var source = world.Create("source");
        source.Record(journal, "src");
        var hiddenParent = world.Create("holder");
        hiddenParent.SetActive(false);
        // Lets the source pass its start first, so the start entry seen later can come only from
        // the copy.
        world.Step(Worlds.Frame);
        journal.Clear();

        var copy = world.Copy(source, hiddenParent);
        Assert.Same(hiddenParent, copy.Parent);
        Assert.False(copy.ActiveInHierarchy);
        world.Step(Worlds.Frame);
        // Awake runs while copying even under a hidden parent, but shown and start wait. The
        // update and late entries belong to the source, which is still visible.
        Assert.Equal(["src:awake", "src:update", "src:late"], journal);

        journal.Clear();
        hiddenParent.SetActive(true);
        world.Step(Worlds.Frame);
        // Source and copy write to one journal under the same label, so the doubled update and
        // late entries are one from each. The single start is the copy's.
        Assert.Equal(["src:shown", "src:start", "src:update", "src:update", "src:late", "src:late"], journal);
    }

    [Fact]
    public void Children_and_components_being_removed_are_not_copied()
    {
        var world = Worlds.New();
        var root = world.Create("root");
        var doomed = world.Create("doomed", root);
        root.AddComponent<Gun>();
        var doomedGun = root.AddComponent<Gun>();
        // No frame runs between the removals and the copy, so both are still pending rather than
        // gone when the tree is read.
        world.Remove(doomed);
        world.Remove(doomedGun);

        var copy = world.Copy(root);
        Assert.Empty(copy.Children);
        Assert.Single(copy.Components);
    }

    [Fact]
    public void A_copy_made_from_an_Awake_while_another_is_being_made_leaves_both_whole()
    {
        var world = Worlds.New();
        var pellet = world.Create("pellet");
        pellet.AddComponent<Gun>();
        world.Create("tip", pellet).AddComponent<Gun>();
        var launcher = world.Create("launcher");
        // Adding the component runs Awake at once, so the launcher already has a Made pellet
        // before it is copied. Each copy's own Awake then replaces the Made value it was given.
        launcher.AddComponent(new CopiesOnAwake { Template = pellet });
        world.Create("barrel", launcher).AddComponent<Gun>();

        // Copies the same launcher twice, so state left over from the first nested copy would
        // disturb the second.
        var copies = new[] { world.Copy(launcher), world.Copy(launcher) };

        foreach (var copy in copies)
        {
            Assert.Single(copy.Children[0].Components);
            var made = copy.GetComponent<CopiesOnAwake>()!.Made!;
            Assert.NotSame(pellet, made);
            // The nested copy must be complete: one child "tip", one component on the pellet and
            // one on the tip.
            Assert.Equal(("tip", 1, 1), (made.Children.Single().Name, made.Components.Count, made.Children[0].Components.Count));
        }
        Assert.NotSame(copies[0].GetComponent<CopiesOnAwake>()!.Made, copies[1].GetComponent<CopiesOnAwake>()!.Made);
    }

    [Fact]
    public void Working_out_copies_ahead_changes_nothing_in_the_world()
    {
        var (world, turret, outside, _) = Build();
        var wall = world.Create("wall");
        wall.Position = new Vector3(0, 0, -5);
        wall.AddComponent<Grimfield.Engine.Physics.BoxCollider>();
        world.Step(Worlds.Frame);

        // Must not add, move or rebind anything visible: the checks below cover the collider, the
        // references, the delegate and the child order.
        world.PrepareCopies();

        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit) && hit.Collider.GameObject == wall);
        Assert.Equal([turret.Barrel!, outside], turret.Points);
        // One shot on the source's own gun shows that its delegate was not redirected by the
        // preparation.
        turret.Fire!();
        Assert.Equal(1, turret.Gun!.Shots);
        Assert.Equal(turret.Barrel, turret.GameObject.Children[0]);
        // A real copy after preparing still has to link to its own barrel.
        var copy = world.Copy(turret.GameObject).GetComponent<Turret>()!;
        Assert.Same(copy.GameObject.Children[0], copy.Barrel);
    }
}
