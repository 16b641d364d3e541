using Grimfield.Engine;
using Grimfield.Game.Menu;

namespace Grimfield.Game.Scenes;

/// <summary>
/// Makes the missions' art and sounds on a worker while the menu is open, once the menu's own art is done, so the
/// first mission a player starts finds them made instead of generating them behind its loading screen. Both are
/// made once per run; a mission that starts before the warm-up is through simply waits for the same work.
/// </summary>
public static class MissionArtWarmup
{
    private static readonly Lazy<Task> Started = new(static () => MenuArt.Shared.ContinueWith(static menuArt =>
    {
        _ = SharedArt.Library;
        _ = SharedArt.Sounds;
    }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));

    public static Task Begin() => Started.Value;
}

/// <summary>Begins the warm-up once the menu has been on screen a moment, so it never delays the menu's first frames.</summary>
public sealed class MissionArtWarmupStarter : Component
{
    public const int AfterFrames = 30;
    private int _frames;

    protected override void Update()
    {
        if (++_frames < AfterFrames || !MenuArt.Shared.IsCompleted) return;
        _ = MissionArtWarmup.Begin();
        Enabled = false;
    }
}
