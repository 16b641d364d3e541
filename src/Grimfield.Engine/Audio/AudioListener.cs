namespace Grimfield.Engine;

/// <summary>Where spatial sounds are heard from (the player's head). The most recently shown listener hears.</summary>
public sealed class AudioListener : Component
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<AudioListener>> ByWorld = new();

    public static AudioListener? Current(World world) =>
        ByWorld.TryGetValue(world, out var list) && list.Count > 0 ? list[^1] : null;

    protected internal override void OnShown() => ByWorld.GetValue(World, static _ => new List<AudioListener>()).Add(this);

    protected internal override void OnHidden()
    {
        if (ByWorld.TryGetValue(World, out var list)) list.Remove(this);
    }
}
