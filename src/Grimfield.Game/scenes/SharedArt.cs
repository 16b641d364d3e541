using System.Collections.Concurrent;
using Grimfield.Art;
using Grimfield.Art.Sound;

namespace Grimfield.Game.Scenes;

/// <summary>
/// The run's one set of generated meshes, pictures and sounds. Each is made on first use (scenes ask while
/// preparing, on a worker thread) and kept for the rest of the run, so a scene loaded again regenerates nothing
/// and hands the renderer the same objects, whose copies on the graphics card are then used again too.
/// Generation is seeded, so what is kept is exactly what would be made again.
/// </summary>
public static class SharedArt
{
    private static readonly Lazy<ArtLibrary> LazyLibrary = new(() => ArtLibrary.Build(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SoundLibrary> LazySounds = new(() => SoundLibrary.Build(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentDictionary<string, Lazy<object>> Pieces = new(StringComparer.Ordinal);

    /// <summary>Every generated model, picture and sky.</summary>
    public static ArtLibrary Library => LazyLibrary.Value;

    /// <summary>Every generated sound.</summary>
    public static SoundLibrary Sounds => LazySounds.Value;

    /// <summary>
    /// One piece a scene makes for itself (a prop, a coarser ground for a backdrop), made once per run under
    /// <paramref name="name"/>; callers asking for the same name at the same time wait for the one making it.
    /// </summary>
    public static T Piece<T>(string name, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        var lazy = Pieces.GetOrAdd(name, _ => new Lazy<object>(() => make(), LazyThreadSafetyMode.ExecutionAndPublication));
        return lazy.Value as T ?? throw new InvalidOperationException($"The shared piece '{name}' is a {lazy.Value.GetType().Name}, not a {typeof(T).Name}.");
    }
}
