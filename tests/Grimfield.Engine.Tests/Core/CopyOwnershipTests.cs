/*
 * Pins down what a copied component owns and what it shares with its source. Enemy holds
 * containers, references and state behind concrete types, interfaces and plain object; the first
 * test fills them, copies the tree, changes the copy and checks that the source is untouched.
 * References to objects inside the copied tree must lead to their copies, while those to outside
 * objects stay. The second test makes many copies of one template and checks that they do not
 * share a dictionary.
 */
namespace Grimfield.Engine.Tests.Core;

public sealed class CopyOwnershipTests
{
    private interface ITarget
    {
        int Hits { get; set; }
    }

    private sealed class Dummy : Component, ITarget
    {
        public int Hits { get; set; }
    }

    /// <summary>State of its own, one per copy.</summary>
    private sealed class Memory : ICopyOwned
    {
        public int Seen;
        /// <summary>
        /// Called for the copy's instance; the new object starts with the current Seen value, 4 in
        /// the test, and then changes independently.
        /// </summary>
        public object CopyFor(CopyMap map) => new Memory { Seen = Seen };
    }

    /// <summary>A shared asset: every copy points at the one instance.</summary>
    private sealed class Mesh
    {
        /// <summary>
        /// Mesh does not implement ICopyOwned and is neither a container nor part of the tree, so
        /// the copy keeps the same reference.
        /// </summary>
        public int Vertices = 3;
    }

    private sealed class Enemy : Component
    {
        public readonly Dictionary<string, int> Ammo = new() { ["rifle"] = 30 };
        public readonly HashSet<GameObject> Seen = new();
        public readonly Dictionary<GameObject, float> Threat = new();
        public readonly Queue<int> Orders = new([1, 2]);
        /// <summary>
        /// Target, Anything, Route and Parts hide their runtime type, so a copy that went by the
        /// declared type alone would miss the objects to remap.
        /// </summary>
        public ITarget? Target;
        public object? Anything;
        public IList<GameObject>? Route;
        public IReadOnlyList<Component>? Parts;
        public Memory Memory = new();
        public Mesh Mesh = new();
        public string Name = "walker";
    }

    [Fact]
    public void A_copy_owns_its_containers_state_and_references_whatever_their_declared_type()
    {
        var world = Worlds.New();
        var outside = world.Create("player");
        var root = world.Create("enemy");
        var head = world.Create("head", root);
        var dummy = head.AddComponent<Dummy>();
        var enemy = root.AddComponent<Enemy>();
        // One member lies inside the copied tree and one outside, so the same set shows both
        // remapping and keeping.
        enemy.Seen.Add(head);
        enemy.Seen.Add(outside);
        enemy.Threat[head] = 1f;
        enemy.Target = dummy;
        enemy.Anything = new List<GameObject> { head };
        enemy.Route = new List<GameObject> { head, outside };
        enemy.Parts = new[] { dummy };
        enemy.Memory.Seen = 4;

        var copyRoot = world.Copy(root);
        var copy = copyRoot.GetComponent<Enemy>()!;
        var copyHead = copyRoot.Children[0];

        copy.Ammo["rifle"] = 1;
        copy.Orders.Dequeue();
        copy.Memory.Seen = 9;
        Assert.Equal(30, enemy.Ammo["rifle"]);
        Assert.Equal([1, 2], enemy.Orders);
        Assert.Equal(4, enemy.Memory.Seen);

        Assert.Equal(new HashSet<GameObject> { copyHead, outside }, copy.Seen);
        Assert.NotSame(enemy.Seen, copy.Seen);
        // The key itself is remapped: looking up the copied head must work in the copy's
        // dictionary, not the source's head.
        Assert.Equal(copyHead, Assert.Single(copy.Threat).Key);
        Assert.Same(copyHead.GetComponent<Dummy>(), copy.Target);
        Assert.Equal([copyHead], Assert.IsType<List<GameObject>>(copy.Anything));
        Assert.Equal([copyHead, outside], copy.Route!);
        Assert.Same(copyHead.GetComponent<Dummy>(), copy.Parts![0]);
        Assert.NotSame(enemy.Parts, copy.Parts);

        Assert.Same(enemy.Mesh, copy.Mesh);
        Assert.Same(enemy.Name, copy.Name);

        // Writes through the interface to the copied Dummy; the source's Dummy stays at 0.
        copy.Target!.Hits++;
        Assert.Equal(0, dummy.Hits);
    }

    [Fact]
    public void Many_copies_from_one_template_stay_apart()
    {
        var world = Worlds.New();
        var template = world.Create("bullet");
        template.AddComponent<Enemy>();
        template.SetActive(false);
        // ToList makes all 50 copies once, before any write; a lazy Select would copy again on
        // each enumeration.
        var copies = Enumerable.Range(0, 50).Select(_ => world.Copy(template).GetComponent<Enemy>()!).ToList();
        for (var i = 0; i < copies.Count; i++) copies[i].Ammo["rifle"] = i;
        // Read only after all the writes, so a shared dictionary would show 49 everywhere instead
        // of 0 to 49.
        Assert.Equal(Enumerable.Range(0, 50), copies.Select(c => c.Ammo["rifle"]));
        Assert.Equal(30, template.GetComponent<Enemy>()!.Ammo["rifle"]);
    }
}
