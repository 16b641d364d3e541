using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>A patrol route: its object's children, in order, are the waypoints.</summary>
public sealed class WaypointGroup : Component
{
    public int Count => GameObject.Children.Count;

    public Vector3 this[int index] => GameObject.Children[((index % Count) + Count) % Count].Position;

    /// <summary>The waypoint nearest to a point.</summary>
    public int Nearest(Vector3 at)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var d = Vector3.DistanceSquared(this[i], at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
