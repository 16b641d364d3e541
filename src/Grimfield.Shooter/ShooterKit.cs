namespace Grimfield.Shooter;

/// <summary>Marks the first-person kit assembly; the kit grows here.</summary>
public static class ShooterKit
{
    public const string Name = "Grimfield.Shooter";
}
