/*
 * Builds each service screen at several window sizes, lets it run, then measures it. Build returns
 * the object holding the canvas and the frame that must contain the widgets. The test checks the
 * frame against the canvas, and Check walks down the frame's children comparing rectangles and
 * wrapped text. The screens are filled with long names, large scores and long poster texts,
 * because short content would fit even in a layout that is too tight.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>
/// Every service screen at the window sizes players use: each widget inside its dialog card (or the window,
/// for the full-window adverts) and each text fitting its rectangle, so nothing is cut off or drawn outside.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class ScreenLayoutTests : ServicesTest
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Reused for each text; the measuring relies on Wrap leaving only the current text's lines in
    /// it.
    /// </summary>
    private readonly List<TextLine> _lines = new();

    protected override void Cleanup() => _folder.Dispose();

    /// <summary>
    /// Seven screens at three sizes give 21 cases, each reported separately.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "sign-in", "leaderboards", "interstitial", "rewarded", "ok alert", "yes/no alert", "debug" })
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
            data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_widget_sits_inside_its_screen_and_every_text_fits(string screen, int width, int height)
    {
        // Set before the screen is built, so that it is laid out for this window from the start.
        World.Input.ScreenSize = new Vector2(width, height);
        var (root, frame) = Build(screen);
        // At 1/60 s a frame this is about 0.67 s of game time, so the measuring does not see a
        // screen's first moments.
        Step(40);

        var bounds = frame.GetComponent<RectTransform>()!.CanvasRect;
        var canvas = root.GetComponent<Canvas>()!.Rect;
        Assert.True(Inside(bounds, canvas), $"{screen}: {bounds} leaves the window {canvas}");
        Check(frame, bounds, screen);
    }

    /// <summary>
    /// For the adverts root and frame are the same object, as they fill the window; the other
    /// screens have a panel inside the root. The names in the switch must match those in Screens,
    /// since an unknown one falls through to the yes/no alert.
    /// </summary>
    private (GameObject Root, GameObject Frame) Build(string screen)
    {
        var store = new LeaderboardStore(_folder.Path);
        ServiceSdks.GameServices = new StandInGameServices(World, store);
        var posters = ServicesConfig.Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content"))).Posters;
        var widest = posters.MaxBy(p => p.Tagline.Length)!;
        switch (screen)
        {
            case "sign-in":
                var dialog = SignInDialog.Build(World, _ => { });
                dialog.Hint.Text = "Type a name first";
                return (dialog.GameObject, dialog.GameObject.FindChild("Panel")!);
            case "leaderboards":
                // A long name, ten-digit scores and a date with two-digit month and day fill the
                // columns. Subtracting i keeps the scores distinct and already in order.
                for (var i = 0; i < 12; i++) store.Submit(0, "Bartholomew Ashgrove", 9_000_000_000L - i, new DateTime(2026, 12, 31));
                var board = LeaderboardScreen.Build(World, store);
                return (board.GameObject, board.GameObject.FindChild("Panel")!);
            case "interstitial":
            case "rewarded":
                // Joins the longest title to the longest tagline, even from different posters, so
                // one run covers the worst case of both. Length is counted in characters.
                var ad = AdvertOverlay.Build(World, widest with { Title = posters.MaxBy(p => p.Title.Length)!.Title }, screen == "rewarded", 5,
                    () => { }, () => { });
                return (ad.GameObject, ad.GameObject);
            case "debug":
                var debug = ServicesDebugScreen.Build(World);
                return (debug.GameObject, debug.GameObject.FindChild("Panel")!);
            default:
                var alerts = AlertPanelTemplate.CreateController(World);
                if (screen == "ok alert")
                    alerts.AddNotificationAlert("NOT ENOUGH COINS",
                        "You need 1,500 coins for this weapon. Finish a mission or watch an advert to earn more.", null, true);
                else
                    alerts.AddNotificationAlert("UPGRADE WEAPON", "Upgrade the assault rifle to level 4 for 1,200 coins and 3 steel pipes?",
                        null, null, true);
                return (alerts.GameObject, alerts.alertPanel!.FindChild("MainPanel")!);
        }
    }

    /// <summary>
    /// The same bounds go down through the recursion, so a nested widget is held to the frame and
    /// not to its direct parent. Inactive objects are skipped with everything below them, and each
    /// active one needs a RectTransform.
    /// </summary>
    private void Check(GameObject go, UiRect bounds, string screen)
    {
        foreach (var child in go.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            var rect = child.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(Inside(rect, bounds), $"{screen}: '{child.Name}' {rect} is outside {bounds}");
            if (child.GetComponent<UiText>() is { Text.Length: > 0 } text)
            {
                TextLayout.Wrap(text.Text, text.FontSize, text.Bold, rect.Width, text.Wrap, _lines);
                var widest = _lines.Max(l => l.Width);
                // Height is the line count times the line height: three lines of 20 need 60, which
                // passes in a rectangle 59.5 high but not in one of 59.
                var tall = _lines.Count * UiSystem.TextMeasurer.LineHeight(text.FontSize);
                Assert.True(widest <= rect.Width + 0.5f && tall <= rect.Height + 0.5f,
                    $"{screen}: '{child.Name}' needs {widest}×{tall} for \"{text.Text}\" but has {rect.Width}×{rect.Height}");
            }
            Check(child, bounds, screen);
        }
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: with a left edge at 100, 99.5 is
    /// accepted and 99.4 is not.
    /// </summary>
    private static bool Inside(UiRect r, UiRect bounds) =>
        r.X >= bounds.X - 0.5f && r.Y >= bounds.Y - 0.5f && r.Right <= bounds.Right + 0.5f && r.Bottom <= bounds.Bottom + 0.5f;
}
