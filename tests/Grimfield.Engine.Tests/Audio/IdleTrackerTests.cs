/*
 * Checks that IdleTracker names a resource once it has gone unused for too long, by calling Use
 * and EndFrame as a frame loop would. EndFrame puts the idle names into a list that the test reads
 * and clears.
 */
namespace Grimfield.Engine.Tests.Audio;

public sealed class IdleTrackerTests
{
    [Fact]
    public void Resources_unused_for_longer_than_the_limit_are_named_once_and_used_ones_are_kept()
    {
        var tracker = new IdleTracker<string>(idleFrames: 10, checkEvery: 5);
        var idle = new List<string>();
        tracker.Use("gunshot");
        tracker.Use("music");

        var released = new List<(int Frame, string Name)>();
        for (var frame = 1; frame <= 40; frame++)
        {
            tracker.Use("music");
            if (frame == 12) tracker.Use("gunshot");
            tracker.EndFrame(idle);
            foreach (var name in idle) released.Add((frame, name));
            // Cleared each frame so that a name is recorded only under the frame that reported it.
            idle.Clear();
        }

        // Last used in frame 12 (tracker frame 11), so idle past frame 22 and found at the next check.
        Assert.Equal([(25, "gunshot")], released);
        // Only the music is left: naming the gunshot also ended its tracking.
        Assert.Equal(1, tracker.Count);
    }

    [Fact]
    public void A_resource_kept_after_being_named_is_tracked_again()
    {
        var tracker = new IdleTracker<string>(idleFrames: 2, checkEvery: 1);
        var idle = new List<string>();
        tracker.Use("still ringing");
        // Three frames without use exceed the limit of two, and checkEvery 1 looks in each frame.
        for (var i = 0; i < 3; i++) tracker.EndFrame(idle);
        Assert.Equal(["still ringing"], idle);

        idle.Clear();
        tracker.Use("still ringing");
        tracker.EndFrame(idle);
        Assert.Empty(idle);
        Assert.Equal(1, tracker.Count);
    }
}
