/*
 * Checks that copying an inactive template panel gives a working, independent panel. The test
 * builds a template with a button wired to its own logic, copies it, then clicks, slides and
 * removes the copy, comparing the press counts on both sides.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class PanelCopyTests
{
    private sealed class PanelLogic : Component
    {
        public int Presses;
        public UiButton? Ok;
        public void Press() => Presses++;
    }

    [Fact]
    public void A_copied_panel_takes_clicks_with_its_own_logic_and_stops_once_removed()
    {
        var ui = new UiFixture();
        var template = ui.World.Create("Template", ui.Root);
        template.AddComponent<RectTransform>().Stretch();
        var logic = template.AddComponent<PanelLogic>();
        logic.Ok = ui.Add<UiButton>("Ok", new Vector2(960, 540), new Vector2(200, 80), template);
        // The delegate points at the template's logic. The counts below, 1 on the copy and 0 here,
        // hold if copying also retargets delegates between copied components.
        logic.Ok.OnClick = logic.Press;
        template.SetActive(false);

        var copy = ui.World.Copy(template, ui.Root);
        copy.SetActive(true);
        var copyLogic = copy.GetComponent<PanelLogic>()!;
        ui.Click(new Vector2(960, 540));
        Assert.Equal(1, copyLogic.Presses);
        Assert.Equal(0, logic.Presses);

        // Slid in from above, on real time.
        var rt = copy.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(0, -1000);
        UiTween.MoveAnchored(rt, Vector2.Zero, 0.5f);
        // Ten frames of 0.05 s add up to the 0.5 s of the move.
        for (var i = 0; i < 10; i++) ui.Frame(dt: 0.05f);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);

        ui.World.Remove(copy);
        ui.Click(new Vector2(960, 540));
        // The second click lands where the button was, so an unchanged count shows that removal
        // also ended its input.
        Assert.Equal(1, copyLogic.Presses);
        Assert.Null(ui.Events.HitTest(new Vector2(960, 540)));
    }
}
