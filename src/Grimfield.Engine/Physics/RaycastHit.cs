using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>The first thing a ray met: its collider (and object), where, the surface normal there and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>One touch between two colliders, as delivered to <see cref="IContactHandler"/>: <see cref="Other"/> is the
/// collider on the far side; the normal points from it towards the receiver.</summary>
public readonly record struct Contact(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, float Speed)
{
    public GameObject OtherObject => Other.GameObject;
}

/// <summary>Components on a collider's object that want to hear of trigger volumes being entered and left (both sides hear).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Components on a collider's object that want to hear when a mover or a body first touches a solid collider (both sides hear).</summary>
public interface IContactHandler
{
    void OnContact(in Contact contact);
}
