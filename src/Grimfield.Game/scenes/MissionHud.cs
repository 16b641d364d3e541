/*
 * Builds the mission's user interface, filling the controller's fields with widgets and using its
 * methods as button handlers. MissionHud.Build makes two canvases, the play display at order 1 and
 * the panels, dialogues and covers at order 2, and returns in MissionHudParts the widgets that its
 * caller still needs. The controller gets its panels as one list addressed by position, so that
 * list's order must not change. Private helpers make the recurring shapes, such as groups, covers,
 * modal panels and dialogues. Anchors run from (0, 0) at the top left to (1, 1) at the bottom
 * right, and y grows downwards.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes.Content;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>The on-screen parts of a game scene that the builder hands on: what the kit and the extras draw into.</summary>
public sealed class MissionHudParts
{
    public required UiImage Crosshair { get; init; }
    public required UiImage HitMarker { get; init; }
    public required GameObject PickupButton { get; init; }
    /// <summary>
    /// The widget on PickupButton. Build gives it no click handler, so OnClick is left for the
    /// receiver to set.
    /// </summary>
    public required UiButton PickupButtonWidget { get; init; }
    public required backpack Backpack { get; init; }
    public required loadingcontrol Loading { get; init; }
    /// <summary>
    /// An empty layer stretched over the play overlay; it shows only while the overlay is active.
    /// </summary>
    public required GameObject ArrowLayer { get; init; }
    /// <summary>
    /// The opening dialogue first, then the closing ones in stage order.
    /// </summary>
    public required List<dialogueScript> Dialogues { get; init; }
    public required UiButton StartButton { get; init; }
}

/// <summary>
/// Builds the mission's screens in the 1920×1080 reference frame: the HUD on one canvas (hidden as a whole
/// when the target is reached) and the panels, dialogues and covers on a canvas above it. Fills the
/// controller's screen fields and binds every button to its operation.
/// </summary>
public static class MissionHud
{
    public static readonly Rgba Green = new(96, 214, 110);
    public static readonly Rgba Red = new(230, 80, 64);
    public static readonly Rgba PickupBlue = new(110, 196, 255);
    /// <summary>
    /// Black at 150 of 255, about 59 per cent: the shade behind modal panels.
    /// </summary>
    private static readonly Rgba Dim = new(0, 0, 0, 150);

    /// <summary>
    /// speakers needs at least two names, since each dialogue makes two name plates from them.
    /// gc.endDialogueBoxes must already hold a slot for each stage, because Build replaces entries
    /// there and adds none. Order matters inside too: a widget has to exist before the handler or
    /// component that refers to it.
    /// </summary>
    public static MissionHudParts Build(World world, GameController gc, ArtLibrary art, IReadOnlyList<string> speakers, SceneDialogue lines,
        int sceneIndex)
    {
        var events = UiSystem.Ensure(world);
        var hudCanvas = UiBuilder.Canvas(world, "HUD", 1).GameObject;
        var screens = UiBuilder.Canvas(world, "Screens", 2).GameObject;
        gc.uiCanvas = hudCanvas;
        PixelImage Hud(string name) => art.Image("hud/" + name);

        // ---- always-on HUD: health, kills, clock (top left and middle) ----
        var top = UiBuilder.Panel(hudCanvas, "TopLeft", new Vector2(30, 30), new Vector2(520, 150), Vector2.Zero).GameObject;
        UiBuilder.Image(top, "HealthIcon", new Vector2(20, 14), new Vector2(56, 56), Rgba.White, Hud("health"), Vector2.Zero);
        var healthBar = UiBuilder.ProgressBar(top, "HealthBar", new Vector2(90, 26), new Vector2(400, 32), Vector2.Zero);
        healthBar.Color = Green;
        healthBar.FillAmount = 1;
        gc.PlayerHealth = healthBar;
        UiBuilder.Image(top, "KillsIcon", new Vector2(20, 80), new Vector2(56, 56), Rgba.White, Hud("kills"), Vector2.Zero);
        gc.Enemytextfield = UiBuilder.Text(top, "KillCounter", "0", new Vector2(90, 80), new Vector2(400, 56), 44, TextAlign.Left, Vector2.Zero);
        gc.Enemytextfield.Bold = true;

        var clock = UiBuilder.Panel(hudCanvas, "Clock", new Vector2(0, 30), new Vector2(260, 84), new Vector2(0.5f, 0)).GameObject;
        UiBuilder.Image(clock, "ClockIcon", new Vector2(16, 14), new Vector2(56, 56), Rgba.White, Hud("clock"), Vector2.Zero);
        gc.TimeCounterTxt = UiBuilder.Text(clock, "Time", "00:00", new Vector2(80, 12), new Vector2(170, 60), 50, TextAlign.Left, Vector2.Zero);
        gc.TimeCounterTxt.Bold = true;

        // ---- the minimap (top right) and its two places ----
        var mapGo = UiBuilder.Panel(hudCanvas, "Map", new Vector2(-30, 30), new Vector2(260, 260), new Vector2(1, 0)).GameObject;
        mapGo.GetComponent<UiImage>()!.Color = new Rgba(20, 26, 22, 200);
        var mm = mapGo.AddComponent<Minimap>();
        // Made before the dots, so it is drawn under them; the scene gives it its picture once the stage is built.
        mm.Area = UiBuilder.Image(mapGo, "Area", Vector2.Zero, new Vector2(252, 252), Rgba.White, null);
        mm.Area.BlocksPointer = false;
        mm.Area.GameObject.SetActive(false);
        mm.PlayerDot = UiBuilder.Image(mapGo, "PlayerDot", Vector2.Zero, new Vector2(18, 18), UiSkin.Accent, UiSkin.Handle);
        // The dots are a fixed pool, all made here and hidden, so the map can show at most MaxDots
        // enemies and MaxPickupDots pickups. Being made later, they are drawn over the player's
        // dot.
        for (var i = 0; i < Minimap.MaxDots; i++)
        {
            var dot = UiBuilder.Image(mapGo, "EnemyDot", Vector2.Zero, new Vector2(12, 12), Red, UiSkin.Handle);
            dot.GameObject.SetActive(false);
            mm.EnemyDots.Add(dot);
        }
        for (var i = 0; i < Minimap.MaxPickupDots; i++)
        {
            var dot = UiBuilder.Image(mapGo, "PickupDot", Vector2.Zero, new Vector2(10, 10), PickupBlue, UiSkin.Handle);
            dot.GameObject.SetActive(false);
            mm.PickupDots.Add(dot);
        }
        mm.NorthMark = UiBuilder.Text(mapGo, "North", "N", Vector2.Zero, new Vector2(28, 28), 22, TextAlign.Center);
        mm.NorthMark.Color = UiSkin.MutedText;
        mapGo.SetActive(false);
        gc.Map = mapGo;
        gc.mm = mm;
        // Two empty markers, one unit in size, that lend only their position; both share the map's
        // own corner offset of (-30, 30).
        gc.Mapmovepos = UiBuilder.Rect(hudCanvas, "MapPlace", new Vector2(-30, 30), Vector2.One, new Vector2(1, 0)).GameObject;
        gc.Mapmovepos1 = UiBuilder.Rect(hudCanvas, "MapPausePlace", new Vector2(-30, 30), Vector2.One, new Vector2(1, 0)).GameObject;

        // ---- second play overlay: crosshair, hit marker, edge arrows, scope ----
        var overlay = Group(hudCanvas, "PlayOverlay");
        // Made before the crosshair and hit marker, so it is drawn under them. The image is
        // disabled while its GameObject stays active, so showing it means setting Enabled, not
        // SetActive.
        var scope = UiBuilder.Image(overlay, "Scope", Vector2.Zero, Vector2.Zero, Rgba.White, ScopePicture());
        scope.GameObject.GetComponent<RectTransform>()!.Stretch();
        scope.Enabled = false;
        gc.SniperUI = scope;
        var crosshair = UiBuilder.Image(overlay, "Crosshair", Vector2.Zero, new Vector2(72, 72), Rgba.White, art.Image("crosshair/1"));
        var hitMarker = UiBuilder.Image(overlay, "HitMarker", Vector2.Zero, new Vector2(56, 56), Rgba.White, HitMarkerPicture());
        hitMarker.GameObject.SetActive(false);
        var arrows = Group(overlay, "EdgeArrows");

        // ---- play controls (bottom): ammunition, grenades, medic kits, buttons ----
        var controls = Group(hudCanvas, "PlayControls");
        // Hangs on the canvas and not in the controls group, so it has a switch of its own:
        // showing the controls does not show the ammunition.
        var ammo = UiBuilder.Panel(hudCanvas, "AmmoDisplay", new Vector2(-30, -30), new Vector2(420, 150), Vector2.One).GameObject;
        UiBuilder.Image(ammo, "AmmoIcon", new Vector2(20, 20), new Vector2(56, 56), Rgba.White, Hud("ammo"), Vector2.Zero);
        gc.Ammotextfield = UiBuilder.Text(ammo, "AmmoCount", "0/0", new Vector2(90, 14), new Vector2(310, 64), 54, TextAlign.Left, Vector2.Zero);
        gc.Ammotextfield.Bold = true;
        UiBuilder.Image(ammo, "GrenadeIcon", new Vector2(20, 84), new Vector2(52, 52), Rgba.White, Hud("grenade"), Vector2.Zero);
        var grenades = UiBuilder.Text(ammo, "GrenadeCount", "00", new Vector2(90, 84), new Vector2(120, 52), 40, TextAlign.Left, Vector2.Zero);
        gc.GrenadeCount = grenades.GameObject.AddComponent<showCount>();
        UiBuilder.Text(ammo, "GrenadeKey", "G", new Vector2(-20, 84), new Vector2(60, 52), 28, TextAlign.Right, new Vector2(1, 0)).Color = UiSkin.MutedText;
        ammo.SetActive(false);
        gc.Ammoobj = ammo;

        // The buttons run leftwards from the ammunition panel, whose left edge is at -450. Each is
        // 110 wide and x falls by 130, giving -470, -600, -730 and -860 with gaps of 20.
        var x = -470f;
        var medic = IconButton(controls, "MedicKitButton", Hud("medic"), new Vector2(x, -30), gc.UseMedicKit, "H");
        gc.MedicKitCount = UiBuilder.Text(medic.GameObject, "Count", "0", new Vector2(-8, 6), new Vector2(60, 40), 34, TextAlign.TopRight, new Vector2(1, 0));
        gc.MedicKitCount.Bold = true;
        gc.MedicKitCount.Shadow = true;
        x -= 130;
        var pickup = IconButton(controls, "PickupButton", Hud("pickup"), new Vector2(x, -30), null, "E");
        pickup.GameObject.SetActive(false);
        gc.Pickupbutton = pickup.GameObject;
        x -= 130;
        gc.AutoShoot = ToggleButton(controls, "AutoShootButton", Hud("auto_shoot_off"), new Vector2(x, -30), gc.AutoShootTgl, "T");
        // Here the on picture comes first, the reverse of the music and sound pairs below. The
        // controller gets bare lists, so position alone tells the two states apart.
        gc.AutoShootSprites = [Hud("auto_shoot_on"), Hud("auto_shoot_off")];
        x -= 130;
        // The backpack's button and panel sit in its group, so a mission that hides the backpack hides them with it.
        var bagGroup = gc.backpack = Group(controls, "Backpack");
        // Bound further down, once the backpack component exists; that in turn needs the panel and
        // its labels.
        var bagButton = IconButton(bagGroup, "BackpackButton", Hud("backpack"), new Vector2(x, -30), null, "B");
        // The map ends at 30 + 260 = 290, so 310 leaves a gap of 20 under it.
        var mapButton = IconButton(controls, "MapButton", Hud("map"), new Vector2(-30, 310), gc.mapToggle, "M", new Vector2(1, 0));
        var pauseButton = IconButton(controls, "PauseButton", Hud("pause"), new Vector2(-160, 310), gc.Pause, "Esc", new Vector2(1, 0));
        // The buttons under the map step down out of its way while it is large.
        mm.BelowMap.Add(mapButton.GameObject.GetComponent<RectTransform>()!);
        mm.BelowMap.Add(pauseButton.GameObject.GetComponent<RectTransform>()!);

        // ---- backpack panel (opened from the play controls) ----
        var bagPanel = UiBuilder.Panel(bagGroup, "BackpackPanel", new Vector2(0, -200), new Vector2(820, 470), new Vector2(0.5f, 1)).GameObject;
        var bagTitle = UiBuilder.Text(bagPanel, "Title", "Backpack", new Vector2(-140, -190), new Vector2(400, 60), 44, TextAlign.Left);
        bagTitle.Bold = true;
        var total = UiBuilder.Text(bagPanel, "Total", "0/12", new Vector2(280, -190), new Vector2(200, 60), 40, TextAlign.Right);
        // One label for each of the first eleven entries of CollectableItems, at the same index; a
        // shorter item list would throw when the icon is looked up.
        var labels = new UiText?[11];
        for (var i = 0; i < 11; i++)
        {
            // Four to a row: i = 6 gives column 2 and row 1, a cell at (100, 25) with its icon at
            // (60, 25) and its count at (140, 25).
            var col = i % 4;
            var row = i / 4;
            var cell = new Vector2(-300 + col * 200, -85 + row * 110);
            UiBuilder.Image(bagPanel, "Icon" + i, cell + new Vector2(-40, 0), new Vector2(80, 80), Rgba.White, art.Image("icon/" + Progress.ProgressKeys.CollectableItems[i]));
            labels[i] = UiBuilder.Text(bagPanel, "Count" + i, "0", cell + new Vector2(40, 0), new Vector2(70, 60), 38, TextAlign.Left);
            labels[i]!.Bold = true;
        }
        // The hint is composed from the bindings as they stand while the scene is built.
        UiBuilder.Text(bagPanel, "Hint", BackpackHint(Shooter.ShooterInput.Of(world).Bindings.Backpack), new Vector2(0, 205), new Vector2(700, 40), 28).Color = UiSkin.MutedText;
        bagPanel.SetActive(false);
        // Sits on the group, not on the panel it opens and closes, so it stays active while the
        // panel is hidden.
        var bag = bagGroup.AddComponent(new backpack { showBackPack = labels, TotalValueShow = total, backpackOBj = bagPanel });
        bagButton.OnClick = bag.OpenClose;

        // ---- screens canvas ----
        var loadingCover = Cover(screens, "LoadingCover", new Rgba(8, 9, 12));
        UiBuilder.Text(loadingCover, "Text", "Loading…", Vector2.Zero, new Vector2(800, 80), 48);

        var black = Cover(screens, "BlackPanel", new Rgba(0, 0, 0, 170));
        black.SetActive(false);
        gc.blackPanel = black;

        // 0: start panel
        // Sits clear of the opening dialogue, which plays below it while it is up.
        var start = UiBuilder.Panel(screens, "StartPanel", new Vector2(0, -100), new Vector2(900, 520)).GameObject;
        gc.LevelTxt = Title(start, "LevelTitle", "", -190);
        UiBuilder.Text(start, "KillsLabel", "Kill target", new Vector2(-170, -80), new Vector2(400, 56), 36, TextAlign.Left).Color = UiSkin.MutedText;
        var targetKills = UiBuilder.Text(start, "TargetKills", "", new Vector2(200, -80), new Vector2(300, 56), 44, TextAlign.Right);
        UiBuilder.Text(start, "TimeLabel", "Time limit", new Vector2(-170, 0), new Vector2(400, 56), 36, TextAlign.Left).Color = UiSkin.MutedText;
        var targetTime = UiBuilder.Text(start, "TargetTime", "", new Vector2(200, 0), new Vector2(300, 56), 44, TextAlign.Right);
        targetKills.Bold = targetTime.Bold = true;
        // Kill target at index 0, time limit at index 1.
        gc.LevelTargets = [targetKills, targetTime];
        UiBuilder.Text(start, "Controls", "WASD move · mouse look · left button fire · R reload\nG grenade · H medic kit · E pick up · Esc pause",
            new Vector2(0, 95), new Vector2(840, 90), 28).Color = UiSkin.MutedText;
        var startButton = UiBuilder.Button(start, "StartButton", "Start", new Vector2(0, 195), new Vector2(420, 92), gc.StartGame, primary: true);
        startButton.GameObject.AddComponent(new FocusWhenIdle { Target = startButton });
        // Hidden apart from its panel, so the targets can be on show before the mission can be
        // started.
        startButton.GameObject.SetActive(false);
        gc.Startbtn = startButton.GameObject;
        start.SetActive(false);

        // 2: pause panel
        var pause = ModalPanel(screens, "PausePanel", new Vector2(760, 620));
        Title(pause, "Title", "Paused", -230);
        UiBuilder.Button(pause, "ResumeButton", "Resume", new Vector2(0, -120), new Vector2(520, 88), gc.Resume, primary: true);
        UiBuilder.Button(pause, "RestartButton", "Restart", new Vector2(0, -20), new Vector2(520, 88), gc.Restart);
        // Built in the middle of the pause panel because the next button binds to its LoadScreen.
        var loading = LoadingScreen(screens);
        UiBuilder.Button(pause, "MainMenuButton", "Main Menu", new Vector2(0, 80), new Vector2(520, 88), loading.LoadScreen);
        gc.musicButton = ToggleButton(pause, "MusicButton", Hud("music_on"), new Vector2(-90, 200), gc.Music, null, new Vector2(0.5f, 0.5f));
        gc.soundButton = ToggleButton(pause, "SoundButton", Hud("sound_on"), new Vector2(90, 200), gc.Sound, null, new Vector2(0.5f, 0.5f));
        gc.musicSprites = [Hud("music_off"), Hud("music_on")];
        gc.soundSprites = [Hud("sound_off"), Hud("sound_on")];
        pause.SetActive(false);

        // 3: failure panel
        var fail = ModalPanel(screens, "FailPanel", new Vector2(900, 640));
        Title(fail, "Title", "Mission Failed", -250).Color = Red;
        var failText = UiBuilder.Text(fail, "Text", "", new Vector2(0, -40), new Vector2(800, 300), 36);
        UiBuilder.Button(fail, "RestartButton", "Restart", new Vector2(-200, 230), new Vector2(360, 88), gc.Restart, primary: true);
        UiBuilder.Button(fail, "MainMenuButton", "Main Menu", new Vector2(200, 230), new Vector2(360, 88), gc.MainMenu);
        fail.SetActive(false);

        // 4: completion panel
        var done = ModalPanel(screens, "CompletePanel", new Vector2(1000, 760));
        gc.LevelCompleteTitle = Title(done, "Title", "", -310);
        // Title sets the accent colour itself, so the green has to be assigned afterwards.
        gc.LevelCompleteTitle.Color = Green;
        var doneText = UiBuilder.Text(done, "Text", "", new Vector2(0, -110), new Vector2(900, 250), 36);
        gc.BestText = UiBuilder.Text(done, "Best", "", new Vector2(0, 50), new Vector2(900, 50), 30);
        gc.BestText.Color = UiSkin.Accent;
        gc.nextButton = UiBuilder.Button(done, "NextButton", "Next", new Vector2(0, 150), new Vector2(520, 88), gc.Next, primary: true);
        UiBuilder.Button(done, "WatchButton", "Watch an advert: +500 coins", new Vector2(0, 250), new Vector2(760, 80), gc.WatchVideo)
            .GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 34;
        // No Restart here: the completion has already stored the next level, so a restart would set that level up
        // in this scene (level 6 on the farmland, or a level 16 that does not exist).
        UiBuilder.Button(done, "MainMenuButton", "Main Menu", new Vector2(0, 340), new Vector2(420, 80), gc.MainMenu);
        var videoError = UiBuilder.Text(done, "VideoError", "No advert could be shown. Try again later.", new Vector2(0, 200), new Vector2(900, 40), 28);
        videoError.Color = Red;
        videoError.GameObject.SetActive(false);
        gc.videoerror = videoError.GameObject;
        done.SetActive(false);
        // Completion text at index 0, failure text at index 1, the reverse of the order in which
        // the two panels are made.
        gc.GameOverText = [doneText, failText];

        // 8: resume panel
        // Shown when the window comes back after it lost focus during play (the controller's desktop step).
        var resume = ModalPanel(screens, "ResumePanel", new Vector2(760, 400));
        Title(resume, "Title", "Paused", -120);
        UiBuilder.Text(resume, "Hint", "The game paused while its window was in the background.", new Vector2(0, -40), new Vector2(700, 44), 28)
            .Color = UiSkin.MutedText;
        var resumeButton = UiBuilder.Button(resume, "ResumeButton", "Resume", new Vector2(0, 80), new Vector2(560, 120), gc.MissionResume, primary: true);
        resumeButton.GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 52;
        resumeButton.GameObject.AddComponent(new FocusWhenIdle { Target = resumeButton });
        resume.SetActive(false);

        controls.SetActive(false);
        overlay.SetActive(false);
        // Holds position 5 with an empty group, so that cover, overlay and resume panel keep
        // positions 6, 7 and 8.
        var unused = Group(screens, "Panel5");
        unused.SetActive(false);
        // Addressed by index: 0 start, 1 controls, 2 pause, 3 failure, 4 completion, 5 empty, 6
        // loading cover, 7 play overlay, 8 resume. Inserting or reordering an entry would make the
        // controller switch the wrong screens.
        gc.Panels = [start, controls, pause, fail, done, unused, loadingCover, overlay, resume];

        // dialogues: the opening one of stage 1 and the closing one of each stage
        var dialogues = new List<dialogueScript>();
        // The number after the lines is the cut scene type: 0 for the opening, 1 for the closings
        // below.
        var opening = Dialogue(screens, "OpeningDialogue", speakers, lines.Opening, 0, gc, mapGo);
        gc.startDialogue = opening.GameObject;
        dialogues.Add(opening);
        // Stops at the shorter of the two lists: three closings and two slots give two dialogues,
        // and slots without lines keep what they held.
        for (var s = 0; s < lines.Closing.Count && s < gc.endDialogueBoxes.Count; s++)
        {
            var d = Dialogue(screens, $"ClosingDialogue{s + 1}", speakers, lines.Closing[s], 1, gc, mapGo);
            gc.endDialogueBoxes[s] = d.GameObject;
            dialogues.Add(d);
        }

        // Escape or the pad's B on a panel: the pause panel resumes (the controller does that itself), the others do nothing.
        _ = events;
        _ = sceneIndex;
        return new MissionHudParts
        {
            Crosshair = crosshair, HitMarker = hitMarker, PickupButton = pickup.GameObject, PickupButtonWidget = pickup, Backpack = bag,
            Loading = loading, ArrowLayer = arrows, Dialogues = dialogues, StartButton = startButton,
        };
    }

    /// <summary>
    /// An invisible container over the whole parent: children can anchor to the parent's edges, and
    /// one SetActive hides them together.
    /// </summary>
    private static GameObject Group(GameObject parent, string name)
    {
        var rt = UiBuilder.Rect(parent, name, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt.GameObject;
    }

    /// <summary>
    /// Fills the parent and takes the pointer, so what lies beneath cannot be clicked while the
    /// cover is active.
    /// </summary>
    private static GameObject Cover(GameObject parent, string name, Rgba color)
    {
        var image = UiBuilder.Image(parent, name, Vector2.Zero, Vector2.Zero, color);
        image.GameObject.GetComponent<RectTransform>()!.Stretch();
        image.BlocksPointer = true;
        return image.GameObject;
    }

    /// <summary>
    /// Returns the cover, not the framed panel inside it: switching the returned object hides shade
    /// and frame together, and the UiModal on it is what Title looks for.
    /// </summary>
    private static GameObject ModalPanel(GameObject parent, string name, Vector2 size)
    {
        var cover = Cover(parent, name, Dim);
        cover.AddComponent<UiModal>();
        return UiBuilder.Panel(cover, "Panel", Vector2.Zero, size).GameObject.Parent!;
    }

    private static UiText Title(GameObject parent, string name, string text, float y)
    {
        // On a modal cover the title goes inside the framed child; on a plain panel, such as the
        // start panel, straight onto it. The name Panel must match the one ModalPanel gives.
        var panel = parent.GetComponent<UiModal>() is not null ? parent.FindChild("Panel")! : parent;
        var title = UiBuilder.Text(panel, name, text, new Vector2(0, y), new Vector2(900, 90), 64);
        title.Bold = true;
        title.Color = UiSkin.Accent;
        return title;
    }

    /// <summary>How to close the backpack with the player's own controls, e.g. "B or left bumper closes".</summary>
    public static string BackpackHint(Shooter.Binding b)
    {
        ArgumentNullException.ThrowIfNull(b);
        // At most three ways: key, second key and pad button. Unset ones are skipped, and with
        // none left the text falls back to the button on screen.
        var ways = new List<string>(3);
        if (b.Key != Key.None) ways.Add(b.Key.ToString());
        if (b.AltKey != Key.None) ways.Add(b.AltKey.ToString());
        // A space goes where a lower-case letter meets a capital, then the whole is lowered:
        // LeftBumper becomes left bumper. The keyboard names above keep their capitals.
        if (b.Pad is { } p) ways.Add(System.Text.RegularExpressions.Regex.Replace(p.ToString(), "(?<=[a-z])(?=[A-Z])", " ").ToLowerInvariant());
        return ways.Count == 0 ? "The backpack button closes" : string.Join(" or ", ways) + " closes";
    }

    /// <summary>
    /// Without an anchor the button hangs from the bottom right corner. A null onClick makes a
    /// button to be bound later, a null key one without a hint.
    /// </summary>
    private static UiButton IconButton(GameObject parent, string name, PixelImage icon, Vector2 position, Action? onClick, string? key,
        Vector2? anchor = null)
    {
        var button = UiBuilder.Button(parent, name, "", position, new Vector2(110, 110), onClick, anchor: anchor ?? Vector2.One);
        UiBuilder.Image(button.GameObject, "Icon", Vector2.Zero, new Vector2(80, 80), Rgba.White, icon);
        if (key is not null) KeyHint(button.GameObject, key);
        return button;
    }

    /// <summary>A button whose own picture is its state (the toggles change it), on a dark round back.</summary>
    private static UiButton ToggleButton(GameObject parent, string name, PixelImage icon, Vector2 position, Action onClick, string? key,
        Vector2? anchor = null)
    {
        // Back and button are two objects. The returned button is the inner one, so deactivating
        // it would leave the back and the key hint standing.
        var back = UiBuilder.Panel(parent, name + "Back", position, new Vector2(110, 110), anchor ?? Vector2.One).GameObject;
        var rt = UiBuilder.Rect(back, name, Vector2.Zero, new Vector2(84, 84));
        var image = rt.GameObject.AddComponent<UiImage>();
        image.Picture = icon;
        var button = rt.GameObject.AddComponent<UiButton>();
        button.OnClick = onClick;
        if (key is not null) KeyHint(back, key);
        return button;
    }

    private static void KeyHint(GameObject on, string key)
    {
        var hint = UiBuilder.Text(on, "Key", key, new Vector2(0, 8), new Vector2(110, 30), 24, TextAlign.Center, new Vector2(0.5f, 1));
        hint.Color = UiSkin.MutedText;
        hint.Shadow = true;
    }

    private static dialogueScript Dialogue(GameObject parent, string name, IReadOnlyList<string> speakers, IReadOnlyList<string> lines,
        int type, GameController gc, GameObject map)
    {
        var box = UiBuilder.Panel(parent, name, new Vector2(0, -40), new Vector2(1500, 270), new Vector2(0.5f, 1)).GameObject;
        box.AddComponent<UiModal>();
        var plates = new List<GameObject?>();
        // i serves as the anchor's x as well: 0 puts the first speaker's plate 40 in from the left
        // edge, 1 the second's 40 in from the right. The y of -30 lifts both above the box's top
        // edge.
        for (var i = 0; i < 2; i++)
        {
            var plate = UiBuilder.Panel(box, "Plate" + speakers[i], new Vector2(i == 0 ? 40 : -40, -30), new Vector2(280, 64), new Vector2(i, 0));
            plate.Color = i == 0 ? new Rgba(60, 90, 130, 240) : new Rgba(130, 80, 40, 240);
            var label = UiBuilder.Text(plate.GameObject, "Name", speakers[i], Vector2.Zero, Vector2.Zero, 36);
            label.GameObject.GetComponent<RectTransform>()!.Stretch();
            label.Bold = true;
            plate.GameObject.SetActive(false);
            plates.Add(plate.GameObject);
        }
        var line = UiBuilder.Text(box, "Line", "", new Vector2(0, -30), new Vector2(1400, 130), 38);
        // Next comes first, so it takes the keyboard and pad focus when the dialogue appears.
        var next = UiBuilder.Button(box, "NextButton", "Next", new Vector2(600, 85), new Vector2(220, 70), null, primary: true);
        UiBuilder.Button(box, "SkipButton", "Skip", new Vector2(360, 85), new Vector2(220, 70), null);
        // Comes after the plates and the line, which it refers to, and before the handlers, which
        // are its methods; that is why both buttons were made with null. The spread gives it a
        // copy of the lines.
        var d = box.AddComponent(new dialogueScript
        {
            names = plates,
            script = [.. lines],
            dialogueBox = line,
            dialoguePanel = box,
            cutSceneType = type,
            gc = gc,
            map = map,
        });
        box.FindChild("SkipButton")!.GetComponent<UiButton>()!.OnClick = d.Skip;
        next.OnClick = d.Next;
        var hint = UiBuilder.Text(box, "KeyHint", "Enter: next line  ·  Backspace: skip", new Vector2(-330, 85), new Vector2(760, 50), 28, TextAlign.Left);
        hint.Color = UiSkin.MutedText;
        hint.GameObject.SetActive(false);
        // Lives on the box itself, so it goes inactive whenever the dialogue is hidden.
        box.AddComponent(new DialogueInPlay { Dialogue = d, Controller = gc, Box = box.GetComponent<RectTransform>()!, Hint = hint.GameObject });
        box.SetActive(false);
        return d;
    }

    private static loadingcontrol LoadingScreen(GameObject parent)
    {
        var screen = Cover(parent, "LoadingScreen", new Rgba(8, 9, 12));
        var text = UiBuilder.Text(screen, "Percent", "0%", new Vector2(0, -50), new Vector2(800, 70), 44);
        var bar = UiBuilder.ProgressBar(screen, "Bar", new Vector2(0, 40), new Vector2(900, 34));
        screen.SetActive(false);
        // Placed on the canvas and not on the hidden screen, so the component stays active and can
        // switch the screen on.
        return screen.Parent!.AddComponent(new loadingcontrol { loadingScreenObj = screen, slider = bar, text = text });
    }

    /// <summary>A dark ring round a clear circle with thin cross hairs: looking through the rifle's scope.</summary>
    private static PixelImage ScopePicture() => SharedArt.Piece("hud/scope", () =>
    {
        // Small, but at 16:9 like the 1920×1080 frame, so stretching it over that frame keeps the
        // circle round.
        const int w = 480, h = 270;
        var img = new PixelImage("hud/scope", w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Both axes are divided by half the height, so r has one unit: 1 at the top and
                // bottom edges, about 1.78 at the sides.
                var dx = (x - w / 2f) / (h / 2f);
                var dy = (y - h / 2f) / (h / 2f);
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Only x = 240 and y = 135 come within 0.7 of the centre, so each hair is one
                // pixel thick.
                var cross = (MathF.Abs(x - w / 2f) < 0.7f || MathF.Abs(y - h / 2f) < 0.7f) && r < 0.9f;
                // Tested from the outside in: solid beyond 0.92, a soft edge from 0.88 to 0.92
                // (0.90 gives about 127), then the hairs at 200, and clear elsewhere. As the edge
                // is tested first, the hairs give way to it at 0.88.
                var alpha = r > 0.92f ? 255 : r > 0.88f ? (int)((r - 0.88f) / 0.04f * 255) : cross ? 200 : 0;
                img[x, y] = new Rgba(0, 0, 0, (byte)alpha);
            }
        return img;
    });

    /// <summary>Four short strokes around the centre, tinted white for a hit and red for a head shot or kill.</summary>
    private static PixelImage HitMarkerPicture() => SharedArt.Piece("hud/hit_marker", () =>
    {
        const int s = 64;
        var img = new PixelImage("hud/hit_marker", s, s);
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                // The half pixel puts the centre between columns 31 and 32, whose offsets become
                // -0.5 and 0.5, so the mark is symmetrical.
                var dx = x - s / 2f + 0.5f;
                var dy = y - s / 2f + 0.5f;
                // Comparing absolute values covers both diagonals at once.
                var onDiagonal = MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) < 2.2f;
                var r = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
                // The limits on r leave a gap in the middle and a margin outside. Pixel (52, 50)
                // has offsets 20.5 and 18.5, which differ by 2, and r = 20.5, so it is painted;
                // (32, 32) has r = 0.5 and is not.
                if (onDiagonal && r > 10 && r < 26) img[x, y] = Rgba.White;
            }
        return img;
    });
}
