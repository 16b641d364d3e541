/*
 * Drives WorldResolution with made-up frame lengths and checks when the world's scale moves.
 * Observe takes one frame and its budget and returns true when the scale changed, which Run
 * collects into a list. No clock is involved, so each test sets the elapsed time purely by the
 * frames it feeds, and the order of feeding matters because the object remembers earlier frames.
 */
namespace Grimfield.Engine.Tests.Rendering;

public sealed class WorldResolutionTests
{
    private const float Budget = WorldResolution.SlowFrame;
    private const float Slow = 0.030f, OnTime = 0.016f;

    /// <summary>Feeds frames of one length for about this many seconds; returns the scales the world went through.</summary>
    private static List<float> Run(WorldResolution resolution, float frame, float seconds, float budget = Budget)
    {
        var scales = new List<float>();
        for (var t = 0f; t < seconds; t += frame)
            if (resolution.Observe(frame, budget)) scales.Add(resolution.Scale);
        return scales;
    }

    [Fact]
    public void Slow_frames_step_the_world_down_to_the_lowest_scale_and_no_further()
    {
        var r = new WorldResolution();

        var scales = Run(r, Slow, 10f);

        Assert.Equal([0.85f, 0.7f], scales);
        Assert.Equal(0.7f, r.Scale);
    }

    [Fact]
    public void Frames_on_time_keep_the_full_resolution()
    {
        var r = new WorldResolution();

        Assert.Empty(Run(r, OnTime, 60f));
        Assert.Equal(1f, r.Scale);
    }

    /// <summary>
    /// Every tenth frame takes 0.05 s, and other multiples of 97 take 2 s. Even without the stalls
    /// the plain mean is 0.1 * 0.05 + 0.9 * 0.016 = 0.0194 s, above the 1/55 s budget checked
    /// below, so an average would wrongly step down.
    /// </summary>
    [Fact]
    public void A_lone_hitch_or_a_stall_moves_nothing()
    {
        var r = new WorldResolution();
        for (var i = 0; i < 20 * WorldResolution.Window; i++)
            r.Observe(i % 10 == 0 ? 0.05f : i % 97 == 0 ? 2f : OnTime, Budget);

        Assert.Equal(1f, r.Scale);
    }

    [Fact]
    public void Once_frames_are_on_time_again_the_sharper_picture_is_tried_after_the_wait()
    {
        var r = new WorldResolution();
        Run(r, Slow, 1f);
        Assert.Equal(0.85f, r.Scale);

        // The two runs continue one wait: nothing may change a second before it ends, and the
        // second run crosses the end.
        Assert.Empty(Run(r, OnTime, WorldResolution.FirstTryAfter - 1f));
        Assert.Equal([1f], Run(r, OnTime, 2f));
    }

    [Fact]
    public void Each_try_the_machine_cannot_hold_doubles_the_wait_up_to_the_longest()
    {
        var r = new WorldResolution();
        var waits = new List<float>();
        // A machine that is slow at full resolution and on time at the next step down.
        for (var round = 0; round < 8; round++)
        {
            while (r.Scale == 1f) r.Observe(Slow, Budget);
            while (r.Scale < 1f) r.Observe(OnTime, Budget);
            // Read once the scale is back at 1, so round 0 records the untouched first wait.
            // Doubling 64 would give 128, which is held at 120.
            waits.Add(r.TryAfter);
        }

        // The first step down was no failed try; every one after it was.
        Assert.Equal([4f, 8f, 16f, 32f, 64f, 120f, 120f, 120f], waits);
    }

    /// <summary>
    /// A cap of 30 gives 1.08 / 30 = 0.036 s, leaving room above its own 0.0333 s frames.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 55f)]
    [InlineData(60, 1f / 55f)]
    [InlineData(144, 1f / 55f)]
    [InlineData(30, 1.08f / 30f)]
    public void A_frame_rate_cap_below_smooth_is_not_counted_as_slow(int heldTo, float budget)
    {
        Assert.Equal(budget, WorldResolution.BudgetFor(heldTo), 5);
        // frames held to the cap stay at full resolution
        if (heldTo > 0) Assert.Empty(Run(new WorldResolution(), 1f / heldTo, 30f, WorldResolution.BudgetFor(heldTo)));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void High_graphics_keeps_the_world_sharp(int quality, bool adapts) => Assert.Equal(adapts, WorldResolution.AdaptsAt(quality));
}
