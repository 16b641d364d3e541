using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Items;

/// <summary>Pickup sounds: once at a point, fully positional, at three quarters volume.</summary>
internal static class PickupSound
{
    public const float Volume = 0.75f;

    public static void PlayAt(World world, SoundClip? clip, Vector3 at)
    {
        if (clip is null) return;
        AudioMixer.Of(world).PlayAt(clip, at, Volume);
    }
}

/// <summary>Something stuck to a pickup (a bullet mark, an arrow) that must be let go before the pickup goes.</summary>
public interface IPickupAttachment
{
    void ReleaseFromPickup();
}

/// <summary>Where pooled pickups go back to; the scene connects it to the shooter kit's object pool.</summary>
public static class PickupPool
{
    /// <summary>Takes a pooled object back under its registry index; when unset the object is only hidden.</summary>
    public static Action<int, GameObject>? Recycle { get; set; }

    internal static void Return(int index, GameObject go)
    {
        if (Recycle is { } recycle) recycle(index, go);
        else go.SetActive(false);
    }

    /// <summary>Lets go of everything attached under a pickup, hidden parts included.</summary>
    internal static void FreeAttachments(GameObject root, List<IPickupAttachment> scratch)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch, includeHidden: true);
        foreach (var a in scratch) a.ReleaseFromPickup();
        scratch.Clear();
    }
}
