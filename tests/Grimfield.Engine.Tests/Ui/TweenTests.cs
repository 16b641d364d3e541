/*
 * Checks the timing and replacement of UiTween moves on a panel. The tests advance the world by
 * fixed frame times and read the panel's position between frames, so the easing, the exact
 * landing, the completion callback and the hand-over from one move to another can each be seen.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class TweenTests
{
    [Fact]
    public void A_move_eases_out_and_lands_exactly_on_its_target_at_the_given_time_even_when_paused()
    {
        var ui = new UiFixture();
        var rt = ui.World.Create("Panel", ui.Root).AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(10, 1000);
        ui.World.Time.Scale = 0; // menus move on real time
        var tween = UiTween.MoveAnchored(rt, new Vector2(10, 12.5f), 0.5f);
        var done = 0;
        tween.OnComplete = () => done++;
        var ys = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            ui.Frame(dt: 0.1f);
            ys.Add(rt.AnchoredPosition.Y);
        }
        // Ease-out: the first step covers more ground than the last.
        Assert.True(1000 - ys[0] > ys[2] - ys[3]);
        // Four frames make 0.4 s of the 0.5 s, so the panel must still be short of its target and
        // the callback not yet run.
        Assert.True(ys[3] > 12.5f);
        Assert.Equal(0, done);
        // The fifth frame reaches 0.5 s. The position is compared exactly, so the last step has to
        // set the target itself and not a rounded value near it.
        ui.Frame(dt: 0.1f);
        Assert.Equal(new Vector2(10, 12.5f), rt.AnchoredPosition);
        Assert.Equal(1, done);
        // One more frame lets the finished tween leave the object, since it sits there as a
        // component.
        ui.Frame(dt: 0.1f);
        Assert.Null(rt.GameObject.GetComponent<UiTween>());
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_from_where_it_stands()
    {
        var ui = new UiFixture();
        var rt = ui.World.Create("Panel", ui.Root).AddComponent<RectTransform>();
        UiTween.MoveAnchored(rt, new Vector2(0, 100), 1f);
        ui.Frame(dt: 0.5f);
        var midway = rt.AnchoredPosition;
        var second = UiTween.MoveAnchored(rt, new Vector2(0, -50), 0.2f);
        Assert.Equal(midway, second.From);
        ui.Frame(dt: 0.2f);
        // By now 1.7 s have passed since the first move began. Had it kept running, it would have
        // finished at y=100 and overwritten the second target.
        ui.Frame(dt: 1f);
        Assert.Equal(new Vector2(0, -50), rt.AnchoredPosition);
    }
}
