namespace Grimfield.Game.Progress;

/// <summary>
/// A message for the player that outlives a scene change: a mission that cannot start posts why, and the
/// menu shows it when it next opens.
/// </summary>
public static class MenuNotice
{
    private static readonly object Gate = new();
    private static string? _pending;

    public static void Post(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (Gate) _pending = _pending is null ? message : _pending + "\n" + message;
    }

    /// <summary>Every message posted since the last call, one per line; null when there is none.</summary>
    public static string? TakePending()
    {
        lock (Gate)
        {
            var pending = _pending;
            _pending = null;
            return pending;
        }
    }
}
