using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>Something the player's pick-up operation (the use key, the pick-up button) takes.</summary>
public interface IPickUpTarget
{
    void PickUpItem(GameObject player);
}

/// <summary>Something the player's pick-up operation switches or opens.</summary>
public interface IActivatable
{
    void ActivateObject();
}
