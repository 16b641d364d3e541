using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Ui;

/// <summary>The minimap turns with the player, shows enemies and pickups near enough, marks north and changes size without covering its buttons.</summary>
public sealed class MinimapTests
{
    private sealed class Loot : Component, IPickUpTarget
    {
        public void PickUpItem(GameObject player) { }
    }

    private const float Frame = 1f / 60f;

    private static Vector2 At(UiImage dot) => dot.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;

    [Fact]
    public void Dots_turn_with_the_player_and_only_what_is_near_shows()
    {
        var world = new World { RethrowErrors = true };
        var canvas = UiBuilder.Canvas(world, "HUD").GameObject;
        var map = UiBuilder.Panel(canvas, "Map", Vector2.Zero, new Vector2(260, 260)).GameObject;
        var mm = map.AddComponent<Minimap>();
        for (var i = 0; i < 3; i++) mm.EnemyDots.Add(UiBuilder.Image(map, "EnemyDot", Vector2.Zero, new Vector2(12, 12), Rgba.White));
        for (var i = 0; i < 2; i++) mm.PickupDots.Add(UiBuilder.Image(map, "PickupDot", Vector2.Zero, new Vector2(10, 10), Rgba.White));
        mm.NorthMark = UiBuilder.Text(map, "North", "N", Vector2.Zero, new Vector2(28, 28));

        // The player faces east (+X).
        var player = world.Create("Player");
        player.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        Assert.Equal(1f, player.Forward.X, 3);
        mm.Player = player;
        Vector3?[] enemies = [new Vector3(20, 0, 0), new Vector3(-20, 0, 0), new Vector3(0, 0, 300)];
        mm.EnemyAt = i => enemies[i];
        var loot = world.Create("Ammo");
        loot.LocalPosition = new Vector3(0, 0, -20); // north of the player
        loot.AddComponent<Loot>();
        world.Step(Frame);

        // Ahead is up (screen Y down), behind is down, far away is not shown.
        var half = 130f - 8f;
        Assert.Equal(new Vector2(0, -half / 2), At(mm.EnemyDots[0]));
        Assert.Equal(new Vector2(0, half / 2), At(mm.EnemyDots[1]));
        Assert.False(mm.EnemyDots[2].GameObject.ActiveSelf);
        // North lies to the player's left: the pickup and the north mark are on the left.
        Assert.True(mm.PickupDots[0].GameObject.ActiveSelf);
        Assert.Equal(new Vector2(-half / 2, 0), At(mm.PickupDots[0]));
        Assert.False(mm.PickupDots[1].GameObject.ActiveSelf);
        Assert.True(mm.NorthMark.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X < -100f);

        // A pickup taken (hidden) leaves the map; north up puts the enemy ahead on the right.
        loot.SetActive(false);
        mm.HeadingUp = false;
        world.Step(Frame);
        Assert.False(mm.PickupDots[0].GameObject.ActiveSelf);
        Assert.Equal(new Vector2(half / 2, 0), At(mm.EnemyDots[0]));

        // Large, it keeps the same range over more room, and the button under it steps down out of its way.
        var button = UiBuilder.Image(canvas, "MapButton", new Vector2(-30, 310), new Vector2(110, 110), Rgba.White);
        mm.BelowMap.Add(button.GameObject.GetComponent<RectTransform>()!);
        mm.ToggleSize();
        world.Step(Frame);
        Assert.True(mm.Large);
        Assert.Equal(new Vector2((280f - 8f) / 2, 0), At(mm.EnemyDots[0]));
        Assert.Equal(new Vector2(-30, 310 + 300), At(button));
        mm.ToggleSize();
        Assert.Equal(new Vector2(-30, 310), At(button));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(-120f)]
    public void The_area_picture_turns_with_the_dots_so_a_thing_lies_over_its_own_place_in_the_picture(float turnDegrees)
    {
        var world = new World { RethrowErrors = true };
        var canvas = UiBuilder.Canvas(world, "HUD").GameObject;
        var map = UiBuilder.Panel(canvas, "Map", Vector2.Zero, new Vector2(260, 260)).GameObject;
        var mm = map.AddComponent<Minimap>();
        mm.Area = UiBuilder.Image(map, "Area", Vector2.Zero, new Vector2(252, 252), Rgba.White, new PixelImage("area", 4, 4));
        mm.AreaSize = 160f;
        var player = world.Create("Player");
        player.LocalPosition = new Vector3(12, 0, -30);
        player.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        mm.Player = player;
        world.Step(Frame);

        var corners = mm.Area.Corners!.Value;
        foreach (var thing in new[] { new Vector3(30, 0, -30), new Vector3(12, 0, -5), new Vector3(-3, 0, -44) })
        {
            // Where the dot for the thing sits, as a share of the picture's rectangle, then the picture's place there.
            var d = Minimap.ToMap(thing, player.Position, player.Forward, mm.Range);
            var half = new Vector2(130 - 8, 130 - 8) / new Vector2(130 - 4, 130 - 4);
            var s = (d * half + Vector2.One) * 0.5f;
            var top = Vector2.Lerp(corners.TopLeft, corners.TopRight, s.X);
            var bottom = Vector2.Lerp(corners.BottomLeft, corners.BottomRight, s.X);
            var under = Vector2.Lerp(top, bottom, s.Y);
            var expected = StageMap.ToPicture(thing, 160f);
            Assert.Equal(expected.X, under.X, 1e-4f);
            Assert.Equal(expected.Y, under.Y, 1e-4f);
        }
    }
}
