using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>What the centre of the screen shows: which picture, its colour, the pick-up reticle and hit markers.</summary>
public sealed class Crosshair
{
    public static readonly Rgba AimColor = new(235, 235, 235, 230);
    public static readonly Rgba EnemyColor = new(80, 235, 90, 240);
    public static readonly Rgba SceneryColor = new(235, 70, 60, 230);
    public static readonly Rgba PickupColor = new(255, 215, 90, 255);

    /// <summary>Index of the aiming picture among the crosshair choices.</summary>
    public int Picture { get; set; } = 1;

    public Rgba Color { get; set; } = AimColor;

    /// <summary>Something that can be picked up or used is under the crosshair.</summary>
    public bool IsPickup { get; internal set; }

    /// <summary>Seconds of game time left of the hit marker (a hit landed on an enemy).</summary>
    public float HitMarker { get; internal set; }

    /// <summary>The last hit marker was a kill (drawn larger and red).</summary>
    public bool HitMarkerKill { get; internal set; }

    /// <summary>How far the lines stand apart: grows with spread and movement.</summary>
    public float Spread { get; internal set; }

    /// <summary>Hidden while scoped, dead or holding nothing.</summary>
    public bool Visible { get; internal set; } = true;

    internal void MarkHit(bool kill)
    {
        HitMarker = kill ? 0.35f : 0.2f;
        HitMarkerKill = kill;
    }
}
