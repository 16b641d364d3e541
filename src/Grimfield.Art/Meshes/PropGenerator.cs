/*
 * Turns a prop name into a finished low-poly mesh. Build looks the name up in a fixed table, gives
 * a new MeshBuilder to the matching method and returns it filled with boxes, limbs, frustums and
 * ellipsoids. The methods keep no state of their own: geometry, the random stream and the
 * transform stack live in the builder passed to them. A Push has to be matched by a Pop in the
 * same method, or later shapes inherit its transform. Small helpers at the end place doors,
 * windows and flat panels on walls, using coordinates the caller works out from the wall's half
 * size.
 */
using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>
/// Buildings and props of the three settings, standing on y = 0 and centred on the origin, +Z their front.
/// Each stays within <see cref="TriangleBudget"/> so a stage can merge many of them into few draw calls.
/// </summary>
public static class PropGenerator
{
    public const int TriangleBudget = 800;

    /// <summary>
    /// Maps public names to build methods. Keys compare by ordinal, so "barn" is found and "Barn"
    /// is not. A new prop needs its method and an entry here, which also makes it appear in Names.
    /// </summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> Builders = new(StringComparer.Ordinal)
    {
        ["farmhouse"] = Farmhouse, ["barn"] = Barn, ["church"] = Church, ["mill"] = Mill, ["fence"] = Fence,
        ["hay_bale"] = HayBale, ["orchard_tree"] = OrchardTree,
        ["lumber_camp"] = LumberCamp, ["cabin"] = Cabin, ["ranger_station"] = RangerStation, ["lodge"] = Lodge,
        ["pine"] = PineTree, ["rock"] = RockPile, ["log"] = Log, ["cave_mouth"] = CaveMouth,
        ["ruined_house"] = RuinedHouse, ["shop_front"] = ShopFront, ["hospital"] = Hospital, ["rail_car"] = RailCar,
        ["wrecked_car"] = WreckedCar, ["checkpoint_barrier"] = CheckpointBarrier, ["street_lamp"] = StreetLamp,
        ["crate"] = Crate, ["explosive_barrel"] = ExplosiveBarrel, ["ammo_crate"] = AmmoCrate, ["bush"] = Bush,
        ["grass_tuft"] = GrassTuft,
    };

    /// <summary>
    /// A read-only view of the table's keys, not a copy. Dictionary promises no order, so sort the
    /// names where order matters.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>
    /// An unknown name throws ArgumentException, and a null one throws ArgumentNullException from
    /// the lookup. The methods take their variation from the new builder's Random, so adding,
    /// removing or reordering one draw shifts each later draw in that prop. Triangles are not
    /// counted here; a change to a build method has to keep to the budget itself.
    /// </summary>
    public static MeshBuilder Build(string name, ulong rngStart)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"No prop named '{name}'.", nameof(name));
        var b = new MeshBuilder(rngStart) { UvScale = 2f };
        build(b);
        return b;
    }

    // ---- farmland ----

    private static void Farmhouse(MeshBuilder b)
    {
        // The slab is 0.2 wider than the walls on each side and ends at y = 0.5, just where the
        // walls begin (2.0 - 3.0 / 2).
        b.Box(new(0, 0.25f, 0), new(8.4f, 0.5f, 6.4f), Concrete);
        b.Box(new(0, 2.0f, 0), new(8, 3.0f, 6), Plaster);
        // The roof starts at the wall top, 2.0 + 3.0 / 2 = 3.5, and is larger than the 8 by 6
        // walls so that eaves stick out.
        b.Gable(new(0, 3.5f, 0), 9f, 6.8f, 2.6f, Roof, Plaster);
        b.Box(new(2.4f, 5.2f, 0.8f), new(0.7f, 2.0f, 0.7f), Brick); // chimney
        Door(b, new(0, 0, 3.0f), FarmWood);
        foreach (var x in new[] { -2.7f, 2.7f }) Window(b, new(x, 2.2f, 3.0f), FarmWood);
        // The windows sit at the walls' half width, x = 4.0. Passing -1 mirrors the outward
        // offset, so the panes on the left wall stand out towards -X instead of sinking in.
        foreach (var z in new[] { -1.5f, 1.5f }) { WindowSide(b, new(4.0f, 2.2f, z)); WindowSide(b, new(-4.0f, 2.2f, z), -1); }
        // The porch roof runs from z = 3.0 at the wall to 4.2, and is 2.94 to 3.06 high. The 3.0
        // tall posts therefore end inside it and show no gap.
        b.Box(new(0, 3.0f, 3.6f), new(3.4f, 0.12f, 1.2f), Roof); // porch roof
        foreach (var x in new[] { -1.6f, 1.6f }) b.Box(new(x, 1.5f, 4.1f), new(0.16f, 3f, 0.16f), FarmWood);
    }

    private static void Barn(MeshBuilder b)
    {
        b.Box(new(0, 2.5f, 0), new(8, 5, 11), BarnRed);
        b.Gable(new(0, 5f, 0), 8.8f, 11.6f, 3.4f, Roof, BarnRed);
        // big doors with the white cross braces of a barn
        b.Box(new(0, 1.9f, 5.55f), new(4.2f, 3.8f, 0.12f), Hex(0x6E2C22));
        b.Box(new(0, 1.9f, 5.63f), new(4.4f, 0.2f, 0.06f), Plaster, 0, 0, 0);
        // The braces follow the door's diagonals: 4.2 by 3.8 gives an angle of about 42 degrees
        // and a length of about 5.7. Change these numbers together with the door size.
        b.Box(new(0, 1.9f, 5.63f), new(5.6f, 0.18f, 0.06f), Plaster, 0, 0, 42);
        b.Box(new(0, 1.9f, 5.63f), new(5.6f, 0.18f, 0.06f), Plaster, 0, 0, -42);
        b.Box(new(0, 5.8f, 5.56f), new(1.4f, 1.2f, 0.1f), DarkGap); // hay loft
        // Bale centres are 1.3 apart for bales 1.2 long, and 0.45 is half a bale's height, so they
        // rest on the ground. Each one draws its own yaw before its straw draws.
        for (var i = 0; i < 3; i++) HayBaleAt(b, new(-3.2f + i * 1.3f, 0.45f, 6.6f), b.Random.Range(-20f, 20f));
    }

    private static void Church(MeshBuilder b)
    {
        b.Box(new(0, 2.75f, -1), new(6.5f, 5.5f, 11), Hex(0xC8BCA4));
        b.Gable(new(0, 5.5f, -1), 7.2f, 11.6f, 3.2f, Hex(0x4E4A48), Hex(0xC8BCA4));
        // The tower spans z = 3.8 to 7.0 and overlaps the nave, whose front is at 4.5. Its front
        // face at 7.0 is where the door and the opening above it are placed.
        b.Box(new(0, 4.5f, 5.4f), new(3.2f, 9, 3.2f), Hex(0xBDB09A)); // tower
        // Four sides turned by 45 degrees line the spire's faces up with the tower's walls. The
        // face distance is 2.5 * cos 45 = 1.77, a little more than the tower's half width of 1.6,
        // so the spire overhangs.
        b.Frustum(new(0, 9, 5.4f), 2.5f, 2.5f, 5f, 0, 4, Hex(0x4E4A48), 45);
        b.Box(new(0, 15.0f, 5.4f), new(0.14f, 1.4f, 0.14f), GunMetal);
        b.Box(new(0, 15.2f, 5.4f), new(0.8f, 0.14f, 0.16f), GunMetal); // a shade deeper than the upright, so their faces do not fight
        b.Box(new(0, 1.4f, 7.0f), new(1.4f, 2.8f, 0.1f), FarmWood);
        b.Box(new(0, 6.8f, 7.0f), new(1.0f, 1.4f, 0.08f), DarkGap);
        // Gives four windows a side, at z = -5, -2.6, -0.2 and 2.2. The limit of 2.6 leaves room
        // for rounding in the float steps, so the last window is not lost.
        for (var z = -5f; z <= 2.6f; z += 2.4f)
        {
            Pane(b, new(3.27f, 3.2f, z), new(0.08f, 2.2f, 0.9f), Glass);
            Pane(b, new(-3.27f, 3.2f, z), new(0.08f, 2.2f, 0.9f), Glass);
        }
    }

    private static void Mill(MeshBuilder b)
    {
        // Half a face's angle, 22.5 degrees, turns a flat side of the octagon to the front for the
        // door. The wall narrows to 3.0 * 0.7 = 2.1 at the top, under a cap of radius 2.3.
        b.Frustum(Vector3.Zero, 3.0f, 3.0f, 8, 0.7f, 8, Hex(0xB0A080), 22.5f);
        b.Frustum(new(0, 8, 0), 2.3f, 2.3f, 2.4f, 0, 8, Roof, 22.5f);
        Door(b, new(0, 0, 2.9f), FarmWood);
        b.Box(new(0, 7.0f, 2.6f), new(0.6f, 0.6f, 0.8f), FarmWood); // hub
        for (var i = 0; i < 4; i++)
        {
            // Row-vector matrices apply left to right: the arm turns about its own root, then
            // moves to the hub. Swapped, the hub itself would circle the origin. The extra 0.4
            // radians keeps the arms off the upright, and the lowest arm's tip stays about 7.0 -
            // 6.4 * cos 0.4 = 1.1 above the ground.
            b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2 * i + 0.4f) * Matrix4x4.CreateTranslation(0, 7.0f, 3.1f));
            b.Box(new(0, 3.2f, 0), new(0.18f, 6.4f, 0.14f), FarmWood);
            Pane(b, new(0.55f, 3.6f, 0), new(1.0f, 5.0f, 0.05f), Plaster); // a canvas sail, not brick
            b.Pop();
        }
    }

    private static void Fence(MeshBuilder b)
    {
        // Posts stand at x = -3, -1, 1 and 3. Each draws its height first and its yaw second.
        for (var i = 0; i < 4; i++)
            b.Box(new(-3f + i * 2f, 0.6f, 0), new(0.14f, 1.2f + b.Random.Range(-0.1f, 0.1f), 0.14f), FarmWood, b.Random.Range(-4f, 4f));
        // The rails cover z = 0.055 to 0.105 and so bite into the posts, whose front is at 0.07.
        // At 6.3 long they also reach past the outer posts.
        b.Box(new(0, 0.95f, 0.08f), new(6.3f, 0.14f, 0.05f), FarmWood, 0, 0, b.Random.Range(-1f, 1f));
        b.Box(new(0, 0.45f, 0.08f), new(6.3f, 0.14f, 0.05f), FarmWood, 0, 0, b.Random.Range(-1f, 1f));
    }

    private static void HayBale(MeshBuilder b) => HayBaleAt(b, new(0, 0.45f, 0), 0, true);

    /// <summary>
    /// The position is the bale's centre, not its foot, so a bale on the ground needs y = 0.45. The
    /// plain form has half the flakes and no loose straws, which keeps the barn's three bales
    /// cheap.
    /// </summary>
    private static void HayBaleAt(MeshBuilder b, Vector3 at, float yaw, bool detailed = false)
    {
        // a square bale: pressed flakes of straw with rounded edges, two twine bands round the short way
        const float length = 1.2f, height = 0.9f, depth = 0.6f;
        // Turning comes before moving, so the bale spins about its own middle and not about the
        // prop's origin.
        b.Push(Matrix4x4.CreateRotationY(MeshBuilder.Rad(yaw)) * Matrix4x4.CreateTranslation(at));
        var flakes = detailed ? 6 : 3;
        for (var i = 0; i < flakes; i++)
        {
            var w = length / flakes;
            // Centres the flakes on x = 0. With six flakes w is 0.2 and the centres run from -0.5
            // to 0.5; with three w is 0.4 and they are -0.4, 0 and 0.4.
            var x = -length * 0.5f + w * (i + 0.5f);
            var swell = b.Random.Range(-0.015f, 0.02f);
            var straw = Rgba.Lerp(Hay, i % 2 == 0 ? FarmGrassDry : Hex(0xE0C27A), b.Random.Range(0.15f, 0.55f));
            // The 0.006 taken off the width leaves a thin groove between flakes, and the random
            // swell puts their outer faces at slightly different depths.
            Bevelled(b, x, w - 0.006f, height + swell, depth + swell, 0.07f, straw);
        }
        // The bands add 0.035 to height and depth, while a flake swells by less than 0.02 or so,
        // which keeps the twine outside the straw's flat sides.
        foreach (var x in new[] { -0.3f, 0.3f })
            Bevelled(b, x, 0.03f, height + 0.035f, depth + 0.035f, 0.085f, Hex(0x8A5A2E)); // twine
        if (detailed)
            for (var i = 0; i < 8; i++)
            {
                // loose straws poking out of the cut ends
                var end = i % 2 == 0 ? -1 : 1;
                // The straw's middle lies 0.01 outside the cut end, so nearly half of its 0.12
                // length is buried. The y and z ranges stay within the end's half sizes, 0.45 and
                // 0.3.
                var p = new Vector3(end * (length * 0.5f + 0.01f), b.Random.Range(-0.35f, 0.35f), b.Random.Range(-0.24f, 0.24f));
                b.Box(p, new(0.12f, 0.012f, 0.012f), Hex(0xE3C880), b.Random.Range(-40f, 40f), 0, b.Random.Range(-30f, 30f));
            }
        b.Pop();
    }

    /// <summary>A block along X whose four long edges are cut at 45 degrees.</summary>
    private static void Bevelled(MeshBuilder b, float centerX, float width, float height, float depth, float bevel, Rgba color)
    {
        // The outline is given as Z-Y points, going round from the bottom edge towards +Z, the
        // same direction as the other outlines in this class. The bevel must stay below half the
        // height and half the depth, or the points cross over.
        float hz = depth * 0.5f, hy = height * 0.5f;
        b.Extrude([new(-hz + bevel, -hy), new(hz - bevel, -hy), new(hz, -hy + bevel), new(hz, hy - bevel),
            new(hz - bevel, hy), new(-hz + bevel, hy), new(-hz, hy - bevel), new(-hz, -hy + bevel)], width, color, centerX);
    }

    private static void OrchardTree(MeshBuilder b)
    {
        var lean = b.Random.Range(-6f, 6f);
        // The lean turns the whole tree about its foot at the origin, so trunk, crown and apples
        // tilt together until the Pop.
        b.Push(Matrix4x4.CreateRotationZ(MeshBuilder.Rad(lean)));
        b.Limb(Vector3.Zero, new(0, 1.6f, 0), 0.18f, 0.13f, 6, Bark);
        b.Limb(new(0, 1.4f, 0), new(0.8f, 2.4f, 0.2f), 0.09f, 0.05f, 5, Bark);
        b.Limb(new(0, 1.5f, 0), new(-0.6f, 2.5f, -0.3f), 0.09f, 0.05f, 5, Bark);
        for (var i = 0; i < 5; i++)
        {
            // Five leaf clumps stand 72 degrees apart. The jitter is at most 0.6 radians against a
            // step of about 1.26, so they keep their order around the trunk.
            var a = MathF.Tau * i / 5 + b.Random.Range(0, 0.6f);
            var c = new Vector3(MathF.Cos(a) * 0.9f, 2.6f + b.Random.Range(-0.2f, 0.5f), MathF.Sin(a) * 0.9f);
            b.Ellipsoid(c, new Vector3(1.0f, 0.8f, 1.0f) * b.Random.Range(0.8f, 1.1f), Leaf, 7, 4);
        }
        b.Ellipsoid(new(0, 3.3f, 0), new(1.2f, 0.9f, 1.2f), Hex(0x5A8A3A), 7, 4);
        for (var i = 0; i < 8; i++)
        {
            var a = b.Random.Range(0, MathF.Tau);
            b.Ellipsoid(new(MathF.Cos(a) * 1.55f, 2.3f + b.Random.Range(0, 1.1f), MathF.Sin(a) * 1.55f), new(0.09f), Apple, 4, 3);
        }
        b.Pop();
    }

    // ---- forest ----

    private static void LumberCamp(MeshBuilder b)
    {
        // a saw bench, a stacked log pile and a chopping block under an open lean-to
        foreach (var x in new[] { -2.5f, 2.5f })
            foreach (var z in new[] { -1.5f, 1.5f })
                b.Box(new(x, 1.3f, z), new(0.2f, 2.6f, 0.2f), LogWood);
        b.Box(new(0, 2.7f, 0), new(5.6f, 0.15f, 3.6f), Roof, 0, 0, 6);
        // Rows of four, three and two logs. Each row shifts by 0.24, half the 0.48 spacing, so its
        // logs lie over the gaps below. The 0.42 rise is just under the 0.44 thickness, so the
        // rows press together.
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < 4 - row; i++)
                b.Limb(new(-1.8f, 0.25f + row * 0.42f, -1.0f + i * 0.48f + row * 0.24f), new(1.8f, 0.25f + row * 0.42f, -1.0f + i * 0.48f + row * 0.24f), 0.22f, 0.2f, 6, LogWood);
        b.Frustum(new(3.6f, 0, 1.8f), 0.35f, 0.35f, 0.6f, 1, 7, LogWood, 0, Hex(0xB89868));
        b.Box(new(3.6f, 0.75f, 1.8f), new(0.1f, 0.3f, 0.5f), Steel, 0, 0, 20);
        b.Box(new(-3.4f, 0.45f, 1.6f), new(1.6f, 0.9f, 0.7f), FarmWood);
    }

    private static void Cabin(MeshBuilder b)
    {
        for (var i = 0; i < 7; i++)
        {
            // Courses rise by 0.38 with logs 0.4 thick, so they overlap slightly. The side walls
            // sit half a course higher, by 0.19, which makes the logs interlock at the corners.
            var y = 0.2f + i * 0.38f;
            b.Limb(new(-3.2f, y, 2.4f), new(3.2f, y, 2.4f), 0.2f, 0.2f, 6, LogWood);
            b.Limb(new(-3.2f, y, -2.4f), new(3.2f, y, -2.4f), 0.2f, 0.2f, 6, LogWood);
            b.Limb(new(3.0f, y + 0.19f, -2.6f), new(3.0f, y + 0.19f, 2.6f), 0.2f, 0.2f, 6, Hex(0x6E5038));
            b.Limb(new(-3.0f, y + 0.19f, -2.6f), new(-3.0f, y + 0.19f, 2.6f), 0.2f, 0.2f, 6, Hex(0x6E5038));
        }
        // A dark core behind the logs closes the chinks. Its faces at 2.9 and 2.3 lie inside the
        // log walls, whose inner sides are at 2.8 and 2.2.
        b.Box(new(0, 1.4f, 0), new(5.8f, 2.8f, 4.6f), Hex(0x4A3626));
        // A quarter turn puts the gable ends over the side walls, so the eaves face the front.
        // Inside it the first size, 6.0, runs along Z and the second, 7.2, along X.
        b.Push(Matrix4x4.CreateRotationY(MathF.PI / 2));
        b.Gable(new(0, 2.9f, 0), 6.0f, 7.2f, 2.0f, PineDark, LogWood);
        b.Pop();
        Door(b, new(0.8f, 0, 2.62f), Hex(0x3A2A1E));
        Window(b, new(-1.6f, 1.6f, 2.62f), Hex(0x3A2A1E));
        b.Box(new(-2.2f, 5.0f, -0.6f), new(0.6f, 1.6f, 0.6f), Rock);
    }

    private static void RangerStation(MeshBuilder b)
    {
        foreach (var x in new[] { -2.2f, 2.2f })
            foreach (var z in new[] { -2.2f, 2.2f })
                b.Box(new(x, 1.5f, z), new(0.3f, 3f, 0.3f), LogWood);
        b.Box(new(0, 3.1f, 0), new(5.2f, 0.2f, 5.2f), FarmWood);
        b.Box(new(0, 4.4f, 0), new(4.4f, 2.4f, 4.4f), Hex(0x5A6A50));
        // As four sides turned by 45 degrees, the roof reaches 3.6 * cos 45 = 2.55 from the
        // centre, past the cabin's 2.2.
        b.Frustum(new(0, 5.6f, 0), 3.6f, 3.6f, 1.4f, 0, 4, PineDark, 45);
        foreach (var x in new[] { -1.2f, 1.2f }) Pane(b, new(x, 4.7f, 2.22f), new(1.2f, 0.9f, 0.06f), Glass);
        b.Box(new(0, 3.6f, 2.65f), new(5.2f, 0.08f, 0.08f), LogWood);
        b.Box(new(0, 3.45f, 2.65f), new(0.08f, 0.5f, 0.08f), LogWood);
        // stairs beside the deck: two stringers from the ground up to the deck's edge, treads between them and a rail
        var foot = new Vector3(3.05f, 0f, 2.6f);
        // The stairs end at y = 3.2, the top of the deck (3.1 + 0.1). Stringers, treads, rail and
        // posts are all derived from foot and head, so moving these two points moves the whole
        // flight.
        var head = new Vector3(3.05f, 3.2f, -1.4f);
        foreach (var x in new[] { -0.44f, 0.44f })
            b.Limb(foot + new Vector3(x, 0, 0), head + new Vector3(x, 0, 0), 0.06f, 0.06f, 4, LogWood, 2f);
        for (var i = 0; i < 8; i++)
        {
            // The half step puts each tread in the middle of its eighth of the slope. The first is
            // at y = 0.2, z = 2.35, and each next one is 0.4 higher and 0.5 further back.
            var p = Vector3.Lerp(foot, head, (i + 0.5f) / 8f);
            b.Box(p + new Vector3(0, 0.05f, 0), new(0.9f, 0.06f, 0.32f), FarmWood);
        }
        b.Limb(foot + new Vector3(0.46f, 0.9f, 0), head + new Vector3(0.46f, 0.9f, 0), 0.03f, 0.03f, 4, LogWood);
        foreach (var u in new[] { 0f, 0.5f, 1f })
        {
            // Posts are 0.9 tall and centred 0.45 above the slope, so their tops meet the rail,
            // which is the slope raised by 0.9.
            var p = Vector3.Lerp(foot, head, u) + new Vector3(0.46f, 0, 0);
            b.Box(p + new Vector3(0, 0.45f, 0), new(0.06f, 0.9f, 0.06f), LogWood);
        }
        b.Box(new(2.85f, 3.1f, -1.8f), new(0.5f, 0.2f, 0.9f), FarmWood); // landing onto the deck
        b.Box(new(-1.4f, 6.8f, -1.4f), new(0.06f, 1.6f, 0.06f), Steel); // antenna
    }

    private static void Lodge(MeshBuilder b)
    {
        b.Box(new(0, 0.3f, 0), new(12.4f, 0.6f, 8.4f), Rock);
        b.Box(new(0, 2.1f, 0), new(12, 3.0f, 8), LogWood);
        b.Box(new(0, 4.92f, 0), new(7, 2.56f, 7.6f), Hex(0x6E5038)); // starts inside the lower roof, not on its underside
        // Both roofs share this quarter turn, so the first size covers the depth. The upper one
        // starts at 6.2, where the upper storey ends (4.92 + 2.56 / 2).
        b.Push(Matrix4x4.CreateRotationY(MathF.PI / 2));
        b.Gable(new(0, 3.6f, 0), 9.2f, 13.2f, 1.6f, PineDark, LogWood);
        b.Gable(new(0, 6.2f, 0), 8.4f, 7.6f, 2.2f, PineDark, LogWood);
        b.Pop();
        b.Box(new(4.2f, 5.0f, -2.0f), new(1.0f, 4.4f, 1.0f), Rock);
        // The door starts at 0.6, the top of the stone base, not at the ground.
        Door(b, new(0, 0.6f, 4.02f), Hex(0x3A2A1E));
        foreach (var x in new[] { -4f, -2f, 2f, 4f }) Window(b, new(x, 2.2f, 4.02f), Hex(0x3A2A1E));
        foreach (var x in new[] { -3f, 3f })
        {
            b.Box(new(x, 0.9f, 4.9f), new(0.7f, 0.08f, 0.3f), Hex(0xE8E0D0)); // antler mounts above the steps
            b.Box(new(x, 0.45f, 4.9f), new(0.2f, 0.9f, 0.2f), LogWood);
        }
    }

    private static void PineTree(MeshBuilder b)
    {
        // This is a scale for the parts and not the full height: the last tier starts at 0.8 of it
        // and is 0.36 tall, so the tip is at 1.16 times this value, up to 11.6.
        var height = b.Random.Range(7f, 10f);
        b.Limb(Vector3.Zero, new(0, height * 0.3f, 0), 0.28f, 0.22f, 6, Bark);
        var tiers = 4;
        for (var i = 0; i < tiers; i++)
        {
            // The cast matters: whole-number division would give 0 for each tier and they would
            // all be equally wide. Here t is 0, 0.25, 0.5 and 0.75, so radii before the jitter are
            // 2.6, 2.125, 1.65 and 1.175.
            var t = i / (float)tiers;
            var baseY = height * (0.2f + 0.2f * i);
            var radius = (2.6f - 1.9f * t) * b.Random.Range(0.9f, 1.1f);
            var col = i % 2 == 0 ? Pine : PineDark;
            // Tiers start 0.2 of the height apart but are 0.36 tall, so each point is hidden
            // inside the next tier.
            b.Frustum(new(0, baseY, 0), radius, radius, height * 0.36f, 0, 7, col, b.Random.Range(0, 50f), PineDark);
        }
    }

    private static void RockPile(MeshBuilder b)
    {
        for (var i = 0; i < 3; i++)
        {
            // The first rock is the large one in the middle. It takes this draw as well, though
            // its radius of 0 cancels the angle; skipping the draw would change the other rocks.
            var a = MathF.Tau * i / 3 + b.Random.Range(0, 1f);
            var r = i == 0 ? 0 : 0.9f;
            var size = i == 0 ? new Vector3(1.3f, 0.9f, 1.1f) : new Vector3(0.7f, 0.5f, 0.6f);
            b.Push(Matrix4x4.CreateRotationY(b.Random.Range(0, MathF.Tau)) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, size.Y * 0.5f, MathF.Sin(a) * r));
            b.Ellipsoid(Vector3.Zero, size, i == 0 ? Rock : Hex(0x6E747A), 6, 4);
            b.Pop();
        }
        b.Ellipsoid(new(-0.2f, 1.2f, 0.1f), new(0.6f, 0.12f, 0.5f), ForestMoss, 6, 3);
    }

    private static void Log(MeshBuilder b)
    {
        b.Limb(new(-2.0f, 0.3f, 0), new(2.0f, 0.28f, 0), 0.3f, 0.26f, 7, LogWood);
        b.Frustum(new(2.0f, 0.02f, 0.1f), 0.06f, 0.06f, 0.5f, 0.4f, 4, LogWood);
        b.Ellipsoid(new(0.4f, 0.55f, 0), new(0.5f, 0.08f, 0.25f), ForestMoss, 6, 3);
    }

    private static void CaveMouth(MeshBuilder b)
    {
        // a ring of boulders around a dark opening, set against a hillside
        b.Box(new(0, 1.6f, -1.2f), new(4.4f, 3.2f, 1.2f), DarkGap);
        for (var i = 0; i < 9; i++)
        {
            // Dividing by 8 for nine boulders includes both ends of the half circle: i = 0 and i =
            // 8 lie at ground level on either side, and i = 4 is the top of the arch at y = 3.0.
            var a = MathF.PI * i / 8;
            var p = new Vector3(MathF.Cos(a) * 2.8f, MathF.Sin(a) * 3.0f, -0.6f + b.Random.Range(-0.2f, 0.2f));
            b.Ellipsoid(p, new Vector3(1.2f, 1.0f, 1.0f) * b.Random.Range(0.9f, 1.3f), i % 2 == 0 ? Rock : Hex(0x6A7076), 6, 4);
        }
        b.Ellipsoid(new(0, 2.0f, -4.6f), new(6.5f, 4.2f, 3.4f), Hex(0x5E6A58), 8, 5);
        b.Limb(new(-1.8f, 0, 0.4f), new(-1.7f, 2.4f, 0.6f), 0.1f, 0.08f, 5, LogWood); // old support beams
        b.Limb(new(1.8f, 0, 0.4f), new(1.7f, 2.4f, 0.6f), 0.1f, 0.08f, 5, LogWood);
        b.Limb(new(-2.0f, 2.4f, 0.6f), new(2.0f, 2.4f, 0.6f), 0.1f, 0.1f, 5, LogWood);
    }

    // ---- town ----

    private static void RuinedHouse(MeshBuilder b)
    {
        // the walls stand on the slab, set in from its edges, so no wall face shares a plane with it
        b.Box(new(0, 0.2f, 0), new(8.4f, 0.4f, 6.4f), Concrete);
        // The five wall pieces begin at y = 0.38, for example 2.78 - 4.8 / 2, so they are sunk
        // 0.02 into the slab, whose top is at 0.4. Keep that overlap when changing a wall's
        // height.
        b.Box(new(0, 2.78f, -2.9f), new(7.96f, 4.8f, 0.4f), Brick);
        b.Box(new(-3.78f, 2.18f, 0.02f), new(0.4f, 3.6f, 5.44f), Brick);
        b.Box(new(3.78f, 1.38f, -0.95f), new(0.4f, 2.0f, 3.5f), Brick);
        // broken front wall: two stubs and a lintel
        b.Box(new(-2.6f, 1.98f, 2.92f), new(2.8f, 3.2f, 0.4f), Brick);
        b.Box(new(2.8f, 1.18f, 2.92f), new(2.4f, 1.6f, 0.4f), Brick);
        Window(b, new(-2.6f, 2.1f, 3.14f), Steel);
        b.Box(new(0, 3.2f, -0.6f), new(8, 0.25f, 4.96f), Concrete, 0, 0, -8); // sagging floor slab, its back edge inside the wall
        // Twelve pieces, each third one in the rubble colour. Even the smallest, 0.21 high,
        // reaches down to 0.395, just below the top of the slab.
        for (var i = 0; i < 12; i++)
            b.Box(new(b.Random.Range(-3f, 3.5f), 0.5f, b.Random.Range(-2f, 4f)), new Vector3(0.6f, 0.35f, 0.5f) * b.Random.Range(0.6f, 1.4f),
                i % 3 == 0 ? Rubble : Brick, b.Random.Range(0, 90f), b.Random.Range(-20f, 20f));
        b.Limb(new(3.6f, 2.4f, 1.0f), new(2.0f, 0.4f, 2.2f), 0.08f, 0.08f, 4, Rust);
    }

    private static void ShopFront(MeshBuilder b)
    {
        b.Box(new(0, 3.5f, 0), new(7, 7, 5), Hex(0x7C7670));
        b.Box(new(0, 7.1f, 0), new(7.3f, 0.3f, 5.3f), Concrete);
        Pane(b, new(0, 1.5f, 2.52f), new(5.6f, 2.4f, 0.08f), Glass);
        // The front is layered by depth: wall at 2.5, glass to 2.56, this dark pane to 2.61, the
        // sign board to 2.7 and its inner strip to 2.74. A new layer needs its own front depth, or
        // the faces will flicker.
        Pane(b, new(-1.2f, 1.5f, 2.58f), new(1.8f, 2.0f, 0.06f), DarkGap, 0, 0, 12); // smashed pane
        Pane(b, new(0, 3.2f, 2.6f), new(6.4f, 0.8f, 0.2f), Rust); // sign board
        Pane(b, new(0, 3.2f, 2.72f), new(4.6f, 0.4f, 0.04f), Hex(0xB8AA88));
        Pane(b, new(0, 2.8f, 3.4f), new(6.5f, 0.08f, 1.6f), Hex(0x6A3A2E), 0, 14, 0); // awning, wider than the sign board
        foreach (var x in new[] { -2.2f, 0f, 2.2f }) Pane(b, new(x, 5.2f, 2.52f), new(1.2f, 1.4f, 0.06f), Glass);
        b.Box(new(2.9f, 0.4f, 3.6f), new(0.8f, 0.8f, 0.8f), Steel, 20);
    }

    private static void Hospital(MeshBuilder b)
    {
        b.Box(new(0, 5, 0), new(16, 10, 9), Hex(0xB4B0A8));
        b.Box(new(0, 10.2f, 0), new(16.4f, 0.4f, 9.4f), Concrete);
        for (var floor = 0; floor < 3; floor++)
            for (var i = 0; i < 6; i++)
            {
                // "2 or 3" is a single pattern, so this skips both columns on the ground floor
                // only. They would be at x = -1.25 and 1.25, behind the door frame, which covers
                // -1.6 to 1.6.
                if (floor == 0 && i is 2 or 3) continue; // the entrance takes the middle of the ground floor
                // Columns are 2.5 apart and centred on x = 0, with rows at y = 2, 5.1 and 8.2. One
                // window on the middle row is dark.
                Pane(b, new(-6.25f + i * 2.5f, 2 + floor * 3.1f, 4.52f), new(1.4f, 1.5f, 0.06f), floor == 1 && i == 2 ? DarkGap : Glass);
            }
        // a full-height glass entrance under a canopy a person walks beneath
        b.Box(new(0, 1.25f, 4.53f), new(3.2f, 2.5f, 0.08f), Hex(0x8A8C88)); // door frame
        // The two leaves span 0.06 to 1.5 on each side of the centre, so the frame behind shows as
        // a 0.12 strip between them and a 0.1 border at the sides.
        Pane(b, new(-0.78f, 1.2f, 4.58f), new(1.44f, 2.3f, 0.06f), Glass);
        Pane(b, new(0.78f, 1.2f, 4.58f), new(1.44f, 2.3f, 0.06f), Glass);
        b.Box(new(0, 3.1f, 5.8f), new(5.2f, 0.3f, 2.6f), Concrete); // canopy
        b.Box(new(0, 2.88f, 7.08f), new(5.2f, 0.16f, 0.06f), Hex(0x9A3030)); // red fascia
        // The posts end at 2.955, just inside the canopy, whose underside is at 2.95.
        foreach (var x in new[] { -2.4f, 2.4f }) b.Box(new(x, 1.48f, 6.9f), new(0.25f, 2.95f, 0.25f), Concrete);
        // the red cross on its own white board above the roof line, over no window
        b.Box(new(0, 11.5f, 4.2f), new(2.4f, 2.2f, 0.15f), Hex(0xE8E4DC));
        foreach (var x in new[] { -0.9f, 0.9f }) b.Box(new(x, 10.9f, 4.0f), new(0.12f, 1.0f, 0.12f), Steel);
        b.Box(new(0, 11.5f, 4.29f), new(1.6f, 0.5f, 0.04f), Hex(0xB03030));
        b.Box(new(0, 11.5f, 4.3f), new(0.5f, 1.6f, 0.05f), Hex(0xB03030)); // proud of the cross bar, so their faces do not fight
        b.Box(new(5, 10.9f, -1), new(2, 1.4f, 2), Steel);
    }

    private static void RailCar(MeshBuilder b)
    {
        b.Box(new(0, 2.2f, 0), new(2.8f, 2.6f, 12), Rust);
        b.Box(new(0, 3.6f, 0), new(2.6f, 0.2f, 11.8f), Hex(0x6E3A20));
        // both sides: a sliding door on its rail, and the ribs of the body
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new(1.42f * side, 2.0f, 0.6f), new(0.06f, 2.2f, 2.6f), Hex(0x5A3018));
            b.Box(new(1.46f * side, 3.15f, 0.6f), new(0.05f, 0.08f, 5.4f), GunMetal); // the door's rail
            b.Box(new(1.46f * side, 2.0f, 1.6f), new(0.04f, 0.5f, 0.08f), GunMetal); // handle
            // The ribs keep clear of the door, which covers z = -0.7 to 1.9; move them if the door
            // moves.
            foreach (var z in new[] { -5f, -3.4f, -1.8f, 3.0f, 4.5f }) b.Box(new(1.43f * side, 2.2f, z), new(0.04f, 2.4f, 0.12f), Hex(0x6A3A22));
        }
        b.Box(new(0, 2.2f, 6.02f), new(0.1f, 2.4f, 0.04f), Hex(0x6A3A22)); // end post
        b.Box(new(0, 0.75f, 0), new(2.1f, 0.3f, 11.6f), GunMetal); // narrower than the wheels' outer faces
        foreach (var z in new[] { -4.2f, -3f, 3f, 4.2f })
            foreach (var x in new[] { -1.0f, 1.0f })
            {
                // The quarter turn lays the frustum's upright axis along X to make a wheel. Its
                // centre height equals its radius, 0.45, so the wheel touches the ground.
                b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.45f, z));
                b.Frustum(new(0, -0.1f, 0), 0.45f, 0.45f, 0.2f, 1, 8, GunMetal);
                b.Pop();
            }
    }

    private static void WreckedCar(MeshBuilder b)
    {
        var paint = Hex(0x6A7A84);
        var faded = Hex(0x7E8A90);
        var scorch = Hex(0x2A2624);
        // down at the front left where a wheel has gone, the body slumped on its hub
        b.Push(Matrix4x4.CreateRotationZ(MeshBuilder.Rad(-5)) * Matrix4x4.CreateRotationX(MeshBuilder.Rad(3)) * Matrix4x4.CreateTranslation(0, -0.08f, 0));
        b.Box(new(0, 0.7f, -0.3f), new(1.8f, 0.7f, 3.6f), paint);
        // the crumpled front: the wings pushed in, the bonnet buckled into a peak and sprung open over the dark engine bay
        b.Box(new(0, 0.6f, 1.72f), new(1.56f, 0.5f, 0.55f), Rgba.Lerp(paint, scorch, 0.45f), 6, -4, 3);
        b.Box(new(-0.55f, 0.62f, 1.9f), new(0.5f, 0.42f, 0.3f), Rgba.Lerp(paint, Rust, 0.5f), 25, 0, -6); // a crushed wing
        b.Box(new(0, 0.8f, 1.6f), new(1.3f, 0.3f, 0.7f), DarkGap);
        b.Box(new(0.1f, 1.12f, 1.25f), new(1.5f, 0.06f, 0.7f), faded, -4, 14, 3);
        b.Box(new(0.05f, 1.22f, 1.78f), new(1.45f, 0.06f, 0.6f), scorch, 6, -22, -5);
        b.Box(new(0.4f, 0.3f, 2.05f), new(1.7f, 0.18f, 0.12f), GunMetal, 10, 0, 18); // bumper hanging off one side
        // the cabin with its glass gone: dark holes, a few shards left in the frames
        b.Extrude([new(-1.8f, 1.05f), new(0.8f, 1.05f), new(0.35f, 1.55f), new(-1.4f, 1.58f)], 1.6f, faded);
        // The cabin is 1.6 wide, so its sides are at 0.8 and these thin boxes show 0.02 outside
        // them. The factor 1.01 moves the shards a little further out than the dark holes.
        foreach (var x in new[] { -0.81f, 0.81f })
        {
            b.Box(new(x, 1.3f, -0.5f), new(0.02f, 0.38f, 1.8f), DarkGap);
            Pane(b, new(x * 1.01f, 1.2f, -0.9f), new(0.02f, 0.16f, 0.3f), Glass, 0, 0, 20);
        }
        b.Box(new(0, 1.32f, 0.56f), new(1.4f, 0.44f, 0.04f), DarkGap, 0, 42, 0); // windscreen hole
        Pane(b, new(0.45f, 1.2f, 0.62f), new(0.4f, 0.16f, 0.03f), Glass, 0, 42, 25);
        // the driver's door hanging open
        b.Push(Matrix4x4.CreateRotationY(MeshBuilder.Rad(-38)) * Matrix4x4.CreateTranslation(0.92f, 0, 0.2f));
        b.Box(new(0.02f, 0.85f, -0.55f), new(0.06f, 0.75f, 1.1f), paint);
        b.Pop();
        b.Box(new(0.91f, 0.85f, -0.35f), new(0.02f, 0.6f, 1.0f), DarkGap); // the doorway
        // rust and scorch over the paint
        b.Box(new(-0.91f, 0.65f, -1.2f), new(0.03f, 0.35f, 0.8f), Rust);
        b.Box(new(0.2f, 1.585f, -0.7f), new(0.5f, 0.02f, 0.45f), Hex(0x6A4030), 25);
        b.Box(new(-0.2f, 1.06f, -1.95f), new(1.2f, 0.04f, 0.4f), Rust, 0, -8, 0); // boot lid, sprung
        b.Box(new(0, 0.6f, -2.12f), new(1.7f, 0.25f, 0.1f), GunMetal);
        // three flat tyres on rusted rims; the fourth corner rests on its brake drum
        foreach (var (x, z) in new[] { (-0.85f, -1.55f), (0.85f, -1.55f), (-0.85f, 1.2f) })
        {
            b.Push(Matrix4x4.CreateScale(1, 0.82f, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.32f, z));
            b.Frustum(new(0, -0.12f, 0), 0.35f, 0.35f, 0.24f, 1, 8, Hex(0x202022));
            b.Frustum(new(0, -0.125f, 0), 0.18f, 0.18f, 0.25f, 1, 6, Rust);
            b.Pop();
        }
        // The drum is laid on its side like the tyres, but with a radius of only 0.16 and a lower
        // centre, to suit the sunken corner.
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.82f, 0.2f, 1.2f));
        b.Frustum(new(0, -0.08f, 0), 0.16f, 0.16f, 0.16f, 1, 6, Rust);
        b.Pop();
        // Ends the body's tilt. The debris after it must stay outside, or it would lean with the
        // car instead of lying flat on the ground.
        b.Pop();
        // glass and a wheel trim on the ground
        for (var i = 0; i < 4; i++) Pane(b, new(b.Random.Range(-1.4f, 1.4f), 0.01f, b.Random.Range(1.8f, 2.8f)), new(0.14f, 0.02f + i * 0.004f, 0.1f), Glass, b.Random.Range(0, 90f));
        b.Frustum(new(1.5f, 0, 1.6f), 0.2f, 0.2f, 0.03f, 1, 8, GunMetalLight);
    }

    private static void CheckpointBarrier(MeshBuilder b)
    {
        // concrete jersey blocks and a striped boom
        foreach (var x in new[] { -2.2f, 2.2f })
            b.Extrude([new(-0.45f, 0), new(0.45f, 0), new(0.15f, 0.9f), new(-0.15f, 0.9f)], 2.2f, Concrete, x);
        b.Box(new(3.6f, 0.6f, 0), new(0.3f, 1.2f, 0.3f), Steel);
        // The step equals the segment length, 0.85, so the six coloured pieces join into one boom
        // from x = 3.375 to -1.725.
        for (var i = 0; i < 6; i++)
            b.Box(new(2.95f - i * 0.85f, 1.05f, 0), new(0.85f, 0.16f, 0.16f), i % 2 == 0 ? Hex(0xB03A2A) : Hex(0xD8D0C0));
        b.Box(new(-1.2f, 0.5f, 1.6f), new(0.9f, 1.0f, 0.9f), Hex(0x7E7450)); // sandbag stack
    }

    private static void StreetLamp(MeshBuilder b)
    {
        b.Frustum(Vector3.Zero, 0.22f, 0.22f, 0.4f, 0.8f, 6, Steel);
        b.Limb(new(0, 0.4f, 0), new(0, 5.2f, 0), 0.09f, 0.07f, 6, Steel);
        b.Limb(new(0, 5.2f, 0), new(0, 5.4f, 1.3f), 0.06f, 0.06f, 5, Steel);
        b.Box(new(0, 5.3f, 1.4f), new(0.36f, 0.14f, 0.6f), GunMetal);
        // The pale panel spans y = 5.17 to 5.23 and meets the underside of the housing at 5.23.
        b.Box(new(0, 5.2f, 1.4f), new(0.26f, 0.06f, 0.46f), Hex(0xE8D8A0));
    }

    // ---- shared ----

    private static void Crate(MeshBuilder b)
    {
        // The palette's name is needed: inside this class plain Crate means the method, which
        // hides the colour.
        b.Box(new(0, 0.5f, 0), new(1f, 1f, 1f), Palette.Crate);
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new(0, 0.5f, 0.51f * s), new(1.02f, 0.12f, 0.04f), FarmWood, 0, 0, 45);
            // On the side faces the plank's length runs along Z, so pitch makes the diagonal that
            // roll makes on the front and back.
            b.Box(new(0.51f * s, 0.5f, 0), new(0.04f, 0.12f, 1.02f), FarmWood, 0, 45, 0);
        }
        // the bands stand a little proud of the box's top and bottom, so no face lies in the box's own plane
        foreach (var y in new[] { 0.055f, 0.945f }) b.Box(new(0, y, 0), new(1.04f, 0.12f, 1.04f), FarmWood);
    }

    private static void ExplosiveBarrel(MeshBuilder b)
    {
        const int sides = 10;
        const float r = 0.32f;
        b.Frustum(Vector3.Zero, r, r, 0.95f, 1, sides, ExplosiveRed, 0, Hex(0x8A2418));
        foreach (var y in new[] { 0.02f, 0.3f, 0.65f, 0.9f }) b.Frustum(new(0, y, 0), r + 0.012f, r + 0.012f, 0.04f, 1, sides, Hex(0x7A1E14));
        // a yellow hazard band with black slashes, every face of it sitting on the barrel's faces
        b.Frustum(new(0, 0.38f, 0), r + 0.006f, r + 0.006f, 0.2f, 1, sides, Hex(0xE0B830));
        // Distance from the axis to the middle of a flat face, 0.326 * cos 18 = 0.310. The corner
        // radius would leave the slashes floating about 0.016 off the band.
        var apothem = (r + 0.006f) * MathF.Cos(MathF.PI / sides);
        for (var i = 0; i < sides; i++)
            OnFace(b, i, sides, apothem, new(0, 0.48f, 0), new(0.05f, 0.2f, 0.012f), DarkGap, 35, 0.18f);
        // a flame sign on the front: a pale diamond with a dark flame over it
        OnFace(b, 2, sides, r * MathF.Cos(MathF.PI / sides), new(0, 0.785f, 0), new(0.13f, 0.13f, 0.012f), Hex(0xF0E6C8), 45);
        // The middle of face 2, as in OnFace: 2.5 / 10 of a turn is 90 degrees, which is +Z. With
        // another side count, face 2 no longer points to the front, so both uses have to change.
        var front = MathF.Tau * 2.5f / sides;
        var n = new Vector3(MathF.Cos(front), 0, MathF.Sin(front));
        // Moves out to the diamond's outer surface, the face distance plus its 0.012 thickness.
        // The flames are centred there, and the inner one is thicker, 0.014 against 0.01, so it
        // shows in front of the red.
        b.Push(Matrix4x4.CreateRotationY(MathF.PI * 0.5f - front) * Matrix4x4.CreateTranslation(n * (r * MathF.Cos(MathF.PI / sides) + 0.012f) + new Vector3(0, 0.785f, 0)));
        b.Push(Matrix4x4.CreateRotationY(MathF.PI * 0.5f)); // the outline is drawn in Z-Y, so turn it to face out
        b.Extrude([new(-0.035f, -0.05f), new(0.035f, -0.05f), new(0.045f, -0.01f), new(0.0f, 0.065f), new(-0.045f, -0.01f)], 0.01f, ExplosiveRed);
        b.Extrude([new(-0.018f, -0.045f), new(0.018f, -0.045f), new(0.022f, -0.02f), new(0.004f, 0.025f), new(-0.022f, -0.02f)], 0.014f, Hex(0xE8A33D));
        b.Pop();
        b.Pop();
        b.Frustum(new(0.12f, 0.95f, 0), 0.05f, 0.05f, 0.04f, 1, 6, GunMetal); // bung
    }

    /// <summary>A thin box laid flat on face i of an n-sided frustum (apothem <paramref name="apothem"/>), rolled in its plane.</summary>
    private static void OnFace(MeshBuilder b, int face, int sides, float apothem, Vector3 at, Vector3 size, Rgba color, float rollDegrees, float inset = 0)
    {
        // Face i lies between corners i and i + 1, hence the half. The corners start at +X, so
        // this fits frustums built without a turn of their own.
        var a = MathF.Tau * (face + 0.5f) / sides;
        var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        // Turns the box's +Z to the face normal, then moves it out by half its thickness so its
        // back touches the face. The inset is a fraction of the thickness: 0.18 of 0.012 sinks a
        // slash about 0.002. The last argument normally gives only the height.
        b.Push(Matrix4x4.CreateRotationY(MathF.PI * 0.5f - a) * Matrix4x4.CreateTranslation(n * (apothem + size.Z * 0.5f - inset * size.Z) + at));
        b.Box(Vector3.Zero, size, color, 0, 0, rollDegrees);
        b.Pop();
    }

    private static void AmmoCrate(MeshBuilder b)
    {
        b.Box(new(0, 0.2f, 0), new(0.9f, 0.4f, 0.5f), AmmoGreen);
        // The lid starts at 0.39, inside the box that ends at 0.4, and is 0.01 wider all round so
        // its sides stand clear.
        b.Box(new(0, 0.42f, 0), new(0.92f, 0.06f, 0.52f), Hex(0x424C2A));
        b.Box(new(0, 0.22f, 0.26f), new(0.5f, 0.12f, 0.02f), Hex(0xD8C890));
        foreach (var x in new[] { -0.48f, 0.48f }) b.Box(new(x, 0.3f, 0), new(0.05f, 0.06f, 0.2f), GunMetal);
    }

    private static void Bush(MeshBuilder b)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4 + b.Random.Range(0, 0.8f);
            var r = b.Random.Range(0.35f, 0.6f);
            // The centre height follows the drawn size, so smaller clumps sit lower instead of
            // hanging in the air.
            b.Ellipsoid(new(MathF.Cos(a) * 0.45f, r * 0.8f, MathF.Sin(a) * 0.45f), new(r, r * 0.8f, r), i % 2 == 0 ? Leaf : Hex(0x3E6A30), 6, 4);
        }
    }

    private static void GrassTuft(MeshBuilder b)
    {
        // a clump of flat blades that splay out from the root and bend over at the tips
        for (var i = 0; i < 16; i++)
        {
            // Blades are about 0.39 radians apart, so with 0.15 of jitter either way neighbours
            // stay at least 0.09 apart.
            var a = MathF.Tau * i / 16 + b.Random.Range(-0.15f, 0.15f); // jittered, but never into the next blade's plane
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var h = b.Random.Range(0.16f, 0.32f) * (i % 2 == 0 ? 1f : 0.75f);
            var mid = dir * (0.03f + h * 0.25f) + new Vector3(0, h * 0.75f, 0);
            // The tip ends at 0.6 to 0.9 of h while the bend is at 0.75, so some blades droop and
            // others still rise. For h = 0.3 the bend is at 0.225 and the tip between 0.18 and
            // 0.27.
            var tip = dir * (0.08f + h * 0.6f) + new Vector3(0, h * (0.6f + b.Random.Range(0, 0.3f)), 0); // bent over
            var color = i % 3 == 0 ? Hex(0x98A04C) : i % 3 == 1 ? Hex(0x7A9440) : Hex(0x6A8436);
            b.Limb(dir * (0.008f + (i % 3) * 0.005f), mid, 0.014f, 0.01f, 3, color, 0.35f); // roots spread, so neighbouring blades never share a face
            b.Limb(mid, tip, 0.01f, 0.0015f, 3, color, 0.35f);
        }
    }

    // ---- details ----

    private static void Door(MeshBuilder b, Vector3 bottomCenter, Rgba color) =>
        Pane(b, bottomCenter + new Vector3(0, 1.05f, 0.04f), new(1.1f, 2.1f, 0.12f), color);

    /// <summary>
    /// For walls facing +Z, with the centre on the wall's surface. The frame starts 0.01 inside the
    /// wall and ends 0.07 out; the glass reaches 0.10 and is 0.2 smaller each way, leaving a 0.1
    /// border.
    /// </summary>
    private static void Window(MeshBuilder b, Vector3 center, Rgba frame)
    {
        Pane(b, center + new Vector3(0, 0, 0.03f), new(1.1f, 1.2f, 0.08f), frame);
        Pane(b, center + new Vector3(0, 0, 0.08f), new(0.9f, 1.0f, 0.04f), Glass);
    }

    /// <summary>
    /// The same window for walls facing X, with width and depth swapped. The side must be 1 for a
    /// wall facing +X and -1 for -X, as it multiplies the outward offsets.
    /// </summary>
    private static void WindowSide(MeshBuilder b, Vector3 center, int side = 1)
    {
        Pane(b, center + new Vector3(0.03f * side, 0, 0), new(0.08f, 1.2f, 1.1f), FarmWood);
        Pane(b, center + new Vector3(0.08f * side, 0, 0), new(0.04f, 1.0f, 0.9f), Glass);
    }

    /// <summary>A box in its own plain colour, free of the wall's tiling pattern: glass, doors and frames.</summary>
    private static void Pane(MeshBuilder b, Vector3 center, Vector3 size, Rgba color, float yaw = 0, float pitch = 0, float roll = 0)
    {
        // Plain is builder state that Box works under, so it is set just around this one call. It
        // ends as false whatever it was before, so a caller cannot keep it on across a Pane.
        b.Plain = true;
        b.Box(center, size, color, yaw, pitch, roll);
        b.Plain = false;
    }
}
