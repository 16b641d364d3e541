using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Scenes.Content;

namespace Grimfield.Game.Decoration;

/// <summary>
/// Puts decorations from content into a scene under one object: no colliders, no tags, no store keys, nothing
/// the game counts; a hidden stage hides its decorations with it.
/// </summary>
public static class SceneDecorations
{
    /// <summary>Builds <paramref name="list"/> under a new "Decorations" object of <paramref name="parent"/>.</summary>
    /// <param name="stage">The stage whose street lamps the lamps belong to; none for the menu.</param>
    /// <param name="characters">The body of each kind of walking figure.</param>
    /// <param name="realTime">Count real time (the menu, which never pauses) rather than game time.</param>
    public static GameObject Build(World world, GameObject parent, IReadOnlyList<DecorPlacement> list, TerrainPatch terrain, StageDef? stage,
        Func<CharacterKind, CharacterModel> characters, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(terrain);
        ArgumentNullException.ThrowIfNull(characters);
        var root = world.Create("Decorations", parent);
        foreach (var d in list)
        {
            switch (d.Kind)
            {
                case DecorKind.Lamp:
                    if (stage is not null && DecorationContent.FindLamp(stage, d.At) is { } lamp) Lamp(world, root, d, lamp, terrain, realTime);
                    break;
                case DecorKind.Fire:
                    Fire(world, root, d, terrain, realTime);
                    break;
                case DecorKind.Mover:
                    Mover(world, root, d, terrain, realTime);
                    break;
                case DecorKind.Walker:
                    Walker(world, root, d, terrain, characters(d.Character), realTime);
                    break;
            }
        }
        return root;
    }

    /// <summary>Lamps and fires farther than this from the eye give no light: the renderer lights with the nearest few only.</summary>
    public const float LitWithin = 45f;

    private static Vector3 Ground(TerrainPatch terrain, Vector2 at) => new(at.X, terrain.HeightAt(at.X, at.Y), at.Y);

    private static void Lamp(World world, GameObject root, DecorPlacement d, PropPlacement lamp, TerrainPatch terrain, bool realTime)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, lamp.Turn * MathF.PI / 180f);
        var head = Ground(terrain, new Vector2(lamp.X, lamp.Z)) + Vector3.Transform(DecorMeshes.LampHead, turn);
        var go = world.Create("LampFlicker", root);
        go.Position = head;
        go.Rotation = turn;
        var glass = go.AddComponent(new MeshRenderer { Mesh = DecorMeshes.Get(DecorMeshes.LampGlass) });
        var lightGo = world.Create("Light", go);
        // hung just under the glass, so the glass is lit from below by its own lamp
        lightGo.LocalPosition = new Vector3(0, -0.45f, 0);
        var light = lightGo.AddComponent(new Light { Kind = LightKind.Point, Color = d.Color, Intensity = d.Brightness, Range = d.Range });
        go.AddComponent(new Flicker
        {
            Light = light, Glow = glass, Brightness = d.Brightness, Depth = d.Depth, ChangesPerSecond = d.Changes, Seed = d.Seed, RealTime = realTime,
            LitWithin = LitWithin,
        });
    }

    private static void Fire(World world, GameObject root, DecorPlacement d, TerrainPatch terrain, bool realTime)
    {
        if (!DecorationContent.FireModels.TryGetValue(d.Model, out var model)) return;
        var go = world.Create(d.Model == "barrel" ? "FireBarrel" : "Campfire", root);
        go.Position = Ground(terrain, d.At);
        // as the stage's props are: marked still before it has a mesh, so it merges with them
        var body = go.AddComponent<MeshRenderer>();
        body.Static = true;
        body.Mesh = DecorMeshes.Get(model.Body);
        var embersGo = world.Create("Embers", go);
        var embers = embersGo.AddComponent(new MeshRenderer { Mesh = DecorMeshes.Get(model.Embers) });
        var flameGo = world.Create("Flames", go);
        flameGo.LocalPosition = new Vector3(0, model.Top, 0);
        flameGo.AddComponent(new Flames { Radius = model.Bed, Seed = d.Seed });
        var lightGo = world.Create("Light", go);
        lightGo.LocalPosition = new Vector3(0, model.Top + 0.7f, 0);
        var light = lightGo.AddComponent(new Light { Kind = LightKind.Point, Color = d.Color, Intensity = d.Brightness, Range = d.Range });
        go.AddComponent(new Flicker
        {
            Light = light, Glow = embers, Brightness = d.Brightness, Depth = d.Depth, ChangesPerSecond = d.Changes, Seed = d.Seed, RealTime = realTime,
            LitWithin = LitWithin,
        });
    }

    private static void Mover(World world, GameObject root, DecorPlacement d, TerrainPatch terrain, bool realTime)
    {
        if (!DecorationContent.MoverModels.TryGetValue(d.Model, out var mesh)) return;
        var points = new Vector3[d.Points.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var p = d.Points[i];
            points[i] = d.OnWater ? new Vector3(p.X, terrain.WaterLevel, p.Y) : Ground(terrain, p) + new Vector3(0, d.Height, 0);
        }
        var go = world.Create(char.ToUpperInvariant(d.Model[0]) + d.Model[1..], root);
        go.Position = points[0];
        go.AddComponent(new MeshRenderer { Mesh = DecorMeshes.Get(mesh) });
        go.AddComponent(new WaypointMover { Points = points, Speed = d.Speed, TurnDegreesPerSecond = d.Turn, Loop = d.Loop, BankDegrees = d.Bank, RealTime = realTime });
    }

    private static void Walker(World world, GameObject root, DecorPlacement d, TerrainPatch terrain, CharacterModel character, bool realTime)
    {
        var points = new Vector3[d.Points.Count];
        for (var i = 0; i < points.Length; i++) points[i] = Ground(terrain, d.Points[i]);
        var go = world.Create("Walker", root);
        go.Position = points[0];
        go.AddComponent(new WaypointMover { Points = points, SteerOnly = true, TurnDegreesPerSecond = d.Turn, Loop = d.Loop, ReachDistance = 1.2f, RealTime = realTime });
        var model = world.Create("Model", go);
        // the body faces +Z; its object walks down its forward (-Z): half a turn
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        model.AddComponent(new DecorCharacter { Character = character, Pace = d.Speed, RealTime = realTime });
        model.AddComponent(new RootMotionRelay { GroundHeight = terrain.HeightAt });
    }
}
