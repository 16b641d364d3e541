namespace Grimfield.Game.Services;

/// <summary>
/// A reward result handed from whatever thread the advert network reports on to the frame loop:
/// <see cref="Set"/> from any thread, <see cref="TryTake"/> in a per-frame step.
/// </summary>
public sealed class PendingReward
{
    private const int None = 0, Earned = 1, NotEarned = 2;
    private int _state;

    /// <summary>Fits <see cref="AdManager.AfterRewardAdCallback"/>. A reward not yet taken stays: a later
    /// "no reward" (an older advert failing to load) does not replace it.</summary>
    public void Set(bool rewardAdState)
    {
        if (rewardAdState) Volatile.Write(ref _state, Earned);
        else Interlocked.CompareExchange(ref _state, NotEarned, None);
    }

    public bool HasResult => Volatile.Read(ref _state) != None;

    /// <summary>Takes the result if one came; a result is taken once.</summary>
    public bool TryTake(out bool rewardAdState)
    {
        var state = Interlocked.Exchange(ref _state, None);
        rewardAdState = state == Earned;
        return state != None;
    }
}
