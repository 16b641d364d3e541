using System.Collections.Concurrent;

namespace Grimfield.Engine;

/// <summary>
/// Hands work that finished on another thread (an advert's reward, a sign-in, a submission) to the frame
/// loop: <see cref="Post"/> from any thread, and the action runs at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void RunPending(World world)
    {
        // Only what was queued before this frame began; work posted while running waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            if (world.RethrowErrors) { action(); continue; }
            try { action(); }
            catch (Exception e) { world.ReportError("main-thread queue", e); }
        }
    }
}
