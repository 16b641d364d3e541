namespace Grimfield.Engine;

/// <summary>Where spatial sounds are heard from (the player's head). The most recently shown listener hears.</summary>
public sealed class AudioListener : Component
{
    public static AudioListener? Current(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Audio.Listener;
    }

    protected internal override void OnShown() => World.Audio.Add(this);
    protected internal override void OnHidden() => World.Audio.Remove(this);
}
