/*
 * Builds the menu scene in one pass of Build: services and content first, then the 3D farmland
 * with its camera and weapon stand, then the canvas with its panels. One MenuManager and one
 * MenuScreen are handed through the panel methods, which put their widgets into the manager's
 * fields and lists and their first focus into the screen's DefaultFocus. Several of those lists
 * are matched by position only, so the order in which they are filled matters. The MenuScreen
 * joins the canvas after the panels exist, and focus is set last. Positions are offsets from an
 * anchor, with y growing downwards.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Gallery;
using Grimfield.Game.Menu;
using Grimfield.Game.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>
/// Scene 0, the menu: the farmland behind the panels with the menu music, the top bar with coins and kills,
/// and panels 0-9 (home, weapon carousel, level selection, exit question, loading, settings, privacy policy,
/// an unused slot, the mode choice after the weapon, the story), built from content/menu.json and bound to
/// <see cref="MenuManager"/>, <see cref="SettingsManager"/> and <see cref="MenuScreen"/>. The home panel's
/// armory, workshop and inventory buttons open one panel each, made in <see cref="BuildLaterScreens"/>.
/// </summary>
public sealed partial class MenuSceneBuilder : SceneBuilder
{
    /// <summary>Where the farmland is seen from and where the weapon stand stands in front of it.</summary>
    public static readonly Vector3 CameraSpot = new(0, 0, 16);
    /// <summary>
    /// Measured from the eye, not from the ground: the eye is at (0, 1.8, 16), so the stand lands
    /// at (0.8, 1.3, 13.4), right of centre and 2.6 in front of a camera that looks along negative
    /// z.
    /// </summary>
    public static readonly Vector3 StandOffset = new(0.8f, -0.5f, -2.6f);
    public const float EyeHeight = 1.8f;
    public const int LookLevel = 2;

    // The art is made on its own thread from the first visit on, so the menu never waits for it.
    public override void Prepare(IProgress<float> progress)
    {
        // Reading the property is what starts the work; the result is dropped because nothing here
        // waits for it, and progress gets no reports.
        _ = MenuArt.Shared;
    }

    public override void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The service singletons belong to the menu scene: the first of each kind stays for the whole run and
        // the copies a later visit makes remove themselves.
        ServicesSetup.CreateSingletons(world);
        var content = MenuContent.LoadOrDefaults(world.Resources, world.Log);
        var events = UiSystem.Ensure(world);
        AlertPanelTemplate.CreateController(world);

        var world3D = world.Create("MenuWorld");
        world3D.AddComponent<SceneLook>().Settings = StageLook.For(LookLevel);
        var cameraGo = world.Create("MenuCamera", world3D);
        cameraGo.LocalPosition = CameraSpot + new Vector3(0, EyeHeight, 0);
        cameraGo.AddComponent<Camera>().Far = 400f;

        var canvas = UiBuilder.Canvas(world, "MenuCanvas");
        var root = canvas.GameObject;
        // Made before the stand and the panels, because they fill its lists and bind their buttons
        // to this very instance.
        var menu = root.AddComponent(new MenuManager
        {
            productPageAddress = content.ProductPage,
            publisherPageAddress = content.PublisherPage,
        });
        // Three parallel lists: name, count and picture of one item share an index, so each pass
        // adds to all three. Counts start at 0 and pictures at null.
        foreach (var item in content.Items)
        {
            menu.collectableItemNames.Add(item);
            menu.collectableItemValues.Add(0);
            menu.collectableItemImages.Add(null);
        }

        // Sound objects: the click source (inactive while sound is off) and the music player.
        var soundObj = world.Create("Soundobj", root);
        var click = soundObj.AddComponent(new AudioSource { Spatial = false });
        var musicObj = world.Create("Musicobj", root);
        var music = musicObj.AddComponent(new AudioSource { Spatial = false, IsMusic = true, Loop = true, Volume = 0.7f });
        musicObj.AddComponent<MusicWhenReady>();
        menu.Soundobj = soundObj;
        menu.Musicobj = musicObj;
        // Both pairs hold the off picture at index 0 and the on picture at index 1.
        menu.SoundsImage.AddRange([Hud("sound_off"), Hud("sound_on")]);
        menu.musicImage.AddRange([Hud("music_off"), Hud("music_on")]);

        // Comes before the orbit camera and the backdrop, which both take the stand.
        var stand = BuildStand(world, world3D, menu, content);
        // The camera swings slowly round the weapon stand: the farm behind drifts past, the weapon on show stays put.
        var eye = cameraGo.LocalPosition;
        // The view point is 20 ahead of the eye and 1.6 below it, at (0, 0.2, -4), which tilts the
        // view down by about 4.6 degrees.
        cameraGo.AddComponent(Decoration.OrbitCamera.FromView(eye, eye + new Vector3(0, -1.6f, -20f), stand, arcDegrees: 14f, periodSeconds: 45f));

        var topBar = TopBar(root, menu);
        // Filled by named index, and each of the ten slots needs a panel: a slot left out would be
        // null, and the SetActive loop below would throw.
        var panels = new GameObject[10];
        // Created before the panels so that their handlers can capture it, but added to the canvas
        // only once its fields are filled.
        var screen = new MenuScreen { Menu = menu };
        panels[MenuManager.HomePanel] = Home(root, menu, screen, content);
        panels[MenuManager.CarouselPanel] = Carousel(root, menu, screen);
        panels[MenuManager.LevelPanel] = Levels(root, menu, screen, content);
        panels[MenuManager.ExitPanel] = ExitQuestion(root, menu, screen);
        panels[MenuManager.LoadingPanel] = Loading(root, menu, screen);
        panels[MenuManager.SettingsPanel] = SettingsPanel(root, menu, screen, content);
        panels[MenuManager.PrivacyPanel] = Privacy(root, menu, screen, content);
        // An empty rectangle fills this slot, so the loop below finds a GameObject there and the
        // later panels keep their indices.
        panels[MenuManager.UnusedPanel] = UiBuilder.Rect(root, "Panel7", Vector2.Zero, Vector2.Zero).GameObject;
        panels[MenuManager.ModePanel] = ModeChoice(root, menu, screen);
        panels[MenuManager.StoryPanel] = StoryPanel(root, menu, screen, content);
        // Adds the array in index order, so a panel's place in the manager's list equals its
        // MenuManager constant.
        menu.Panels.AddRange(panels);
        // Leaves only the home panel of these ten active, whatever state each method returned its
        // panel in.
        for (var i = 0; i < panels.Length; i++) panels[i].SetActive(i == MenuManager.HomePanel);
        BuildLaterScreens(root, screen, cameraGo.GetComponent<Camera>()!);
        BuildControls(world, screen);
        screen.Status = StatusStrip.Build(root);
        screen.TopBar = topBar;
        root.AddComponent(screen);

        var backdrop = root.AddComponent(new MenuBackdrop
        {
            Menu = menu,
            World3D = world3D,
            Camera = cameraGo,
            Stand = stand,
            WeaponNames = content.Weapons.Select(w => w.Name).ToList(),
            MusicSource = music,
            ClickSource = click,
        });
        root.AddComponent<MissionArtWarmupStarter>();
        root.AddComponent(new Decoration.MenuDecorations { Backdrop = backdrop, World3D = world3D });
        // Relies on Home having registered its Play button under this key.
        events.Focus(screen.DefaultFocus[MenuManager.HomePanel]);
    }

    /// <summary>The pedestal and, on it, one turning model per carousel weapon (the models come with the art).</summary>
    private static GameObject BuildStand(World world, GameObject world3D, MenuManager menu, MenuContent content)
    {
        // The names go in the order of content.Weapons, and the loop below adds price and sprite
        // slot in that same order, so one index stands for one weapon in both lists.
        var stand = WeaponStand.Build(world, world3D, "Weapons", content.Weapons.Select(w => w.Name), menu.Guns);
        stand.LocalPosition = CameraSpot + new Vector3(0, EyeHeight, 0) + StandOffset;
        foreach (var weapon in content.Weapons)
        {
            menu.Gunprice.Add(weapon.Price);
            menu.GunSprite.Add(null);
        }
        // Starts hidden; the manager and the backdrop both hold a reference through which it can
        // be shown.
        stand.SetActive(false);
        menu.Weapons = stand;
        return stand;
    }

    /// <summary>A picture of the heads-up set, made once per run so every visit hands the renderer the same one.</summary>
    private static PixelImage Hud(string name) => SharedArt.Piece($"hud/{name}", () => IconGenerator.Hud(name));

    private static RectTransform TopBar(GameObject root, MenuManager menu)
    {
        var bar = UiBuilder.Rect(root, "TopBar", new Vector2(0, MenuScreen.TopBarY), new Vector2(-80, 90), new Vector2(0.5f, 0)).GameObject;
        var rt = bar.GetComponent<RectTransform>()!;
        // Anchoring to both top corners makes the width of -80 a difference from the parent: on a
        // canvas 1920 wide the bar is 1840, 40 in from each side. The height stays 90, as the two
        // anchors share one y.
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        var title = UiBuilder.Text(bar, "Title", "GRIMFIELD", new Vector2(0, 0), new Vector2(600, 90), 72, TextAlign.Left, new Vector2(0, 0.5f));
        title.Bold = true;
        title.Color = UiSkin.Accent;
        title.Shadow = true;

        // Anchored to the bar's right edge and the title to its left, so both keep to their ends
        // when the width changes.
        var purse = UiBuilder.Panel(bar, "Purse", new Vector2(0, 0), new Vector2(560, 84), new Vector2(1, 0.5f)).GameObject;
        UiBuilder.Text(purse, "CoinsCaption", "Coins", new Vector2(-200, 0), new Vector2(120, 60), 30, TextAlign.Right).Color = UiSkin.MutedText;
        var coins = UiBuilder.Text(purse, "Coinstext", "0", new Vector2(-40, 0), new Vector2(150, 60), 38, TextAlign.Left);
        coins.Bold = true;
        coins.Color = UiSkin.Accent;
        UiBuilder.Text(purse, "KillsCaption", "Kills", new Vector2(95, 0), new Vector2(100, 60), 30, TextAlign.Right).Color = UiSkin.MutedText;
        var kills = UiBuilder.Text(purse, "Killstext", "0", new Vector2(215, 0), new Vector2(120, 60), 38, TextAlign.Left);
        kills.Bold = true;
        menu.Coinstext = coins;
        menu.Killstext = kills;
        return rt;
    }

    private static GameObject Home(GameObject root, MenuManager menu, MenuScreen screen, MenuContent content)
    {
        var panel = UiBuilder.Rect(root, "HomePanel", Vector2.Zero, Vector2.Zero).GameObject;
        panel.GetComponent<RectTransform>()!.Stretch();

        var column = UiBuilder.Panel(panel, "MainButtons", new Vector2(90, 30), new Vector2(560, 760), new Vector2(0, 0.5f)).GameObject;
        var size = new Vector2(480, 90);
        // The running y moves 110 after Play and 105 after the others, so the six buttons sit at
        // -300, -190, -85, 20, 125 and 230.
        var y = -300f;
        var play = UiBuilder.Button(column, "PlayButton", "Play", new Vector2(0, y), size, menu.Play, primary: true);
        y += 110;
        UiBuilder.Button(column, "ArmoryButton", "Armory", new Vector2(0, y), size, () => screen.OpenScreen(ArmoryScreen));
        y += 105;
        UiBuilder.Button(column, "WorkshopButton", "Workshop", new Vector2(0, y), size, () => screen.OpenScreen(WorkshopScreen));
        y += 105;
        UiBuilder.Button(column, "InventoryButton", "Inventory", new Vector2(0, y), size, () => screen.OpenScreen(InventoryScreen));
        y += 105;
        UiBuilder.Button(column, "SettingsButton", "Settings", new Vector2(0, y), size, menu.Setting);
        y += 105;
        UiBuilder.Button(column, "ExitButton", "Exit", new Vector2(0, y), size, menu.Exit);
        screen.DefaultFocus[MenuManager.HomePanel] = play;

        // Survival bests, one per stage.
        var scores = UiBuilder.Panel(panel, "HighScores", new Vector2(-90, 30), new Vector2(520, 330), new Vector2(1, 0.5f)).GameObject;
        UiBuilder.Text(scores, "Heading", "Survival best", new Vector2(0, -120), new Vector2(460, 60), 38).Bold = true;
        // Three stages give rows at -40, 30 and 100. The panel reaches down to 165, so a fourth
        // row, centred on 170, would fall outside it.
        for (var i = 0; i < content.Stages.Count; i++)
        {
            var row = -40f + i * 70f;
            UiBuilder.Text(scores, $"Stage{i + 1}Name", content.Stages[i].Name, new Vector2(-60, row), new Vector2(300, 60), 32, TextAlign.Left)
                .Color = UiSkin.MutedText;
            var label = UiBuilder.Text(scores, $"HighScore{i + 1}", "0", new Vector2(170, row), new Vector2(140, 60), 36, TextAlign.Right);
            label.Bold = true;
            // Added in stage order, so the index in highScores is the stage index.
            menu.highScores.Add(label);
        }

        // The small buttons along the bottom.
        var strip = UiBuilder.Panel(panel, "Extras", new Vector2(0, -30), new Vector2(1720, 110), new Vector2(0.5f, 1)).GameObject;
        var small = new Vector2(172, 80);
        (string Name, string Caption, Action Act)[] extras =
        [
            ("Soundbtn", "Sound", menu.Sound),
            ("Musicbtn", "Music", menu.Music),
            ("ScoresButton", "Scores", menu.ShowLocalGlobalScores),
            ("FreeCoinsButton", "+500", () => menu.Rewards(0)),
            ("StoryButton", "Story", menu.Story),
            ("RateUsButton", "Rate us", menu.RateUs),
            ("MoreButton", "More", menu.More),
            ("PrivacyButton", "Privacy", menu.ShowPrivacypolicy),
            ("ServicesButton", "Services", screen.OpenServices),
        ];
        // Centres the row: nine buttons 190 apart run from -760 to 760 and, at 172 wide, end at
        // 846, inside the strip's half width of 860. A tenth would reach 941 and stick out.
        var x = -(extras.Length - 1) * 95f;
        foreach (var (name, caption, act) in extras)
        {
            var b = UiBuilder.Button(strip, name, caption, new Vector2(x, 0), small, act);
            // Depends on the button having a text child named Label; without it this line throws.
            var label = b.GameObject.FindChild("Label")!.GetComponent<UiText>()!;
            label.FontSize = 28;
            // These two are picked out by name, so renaming them in the table above would lose
            // their icon and leave the manager's field unset.
            if (name is "Soundbtn" or "Musicbtn")
            {
                // The icon spans -78 to -26 from the button's centre; the caption is stretched
                // over the button and then moved 24 to the right to make room.
                var icon = UiBuilder.Image(b.GameObject, "Icon", new Vector2(-52, 0), new Vector2(52, 52), Rgba.White);
                // Lets a click on the icon through to the button beneath.
                icon.BlocksPointer = false;
                label.GameObject.GetComponent<RectTransform>()!.Stretch();
                label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(24, 0);
                if (name == "Soundbtn") menu.Soundbtn = b.GameObject;
                else menu.Musicbtn = b.GameObject;
            }
            x += 190f;
        }
        return panel;
    }

    private static GameObject Carousel(GameObject root, MenuManager menu, MenuScreen screen)
    {
        var panel = UiBuilder.Rect(root, "CarouselPanel", Vector2.Zero, Vector2.Zero).GameObject;
        panel.GetComponent<RectTransform>()!.Stretch();
        var card = UiBuilder.Panel(panel, "Card", new Vector2(90, 30), new Vector2(760, 820), new Vector2(0, 0.5f)).GameObject;
        UiBuilder.Text(card, "Heading", "Choose your weapon", new Vector2(0, -350), new Vector2(680, 60), 36).Color = UiSkin.MutedText;
        var name = UiBuilder.Text(card, "GunName", "", new Vector2(0, -285), new Vector2(680, 80), 60);
        name.Bold = true;
        name.Color = UiSkin.Accent;
        menu.GunName = name;
        var picture = UiBuilder.Image(card, "SelectedGun", new Vector2(0, -110), new Vector2(512, 256), Rgba.White);
        menu.SelectedGun = picture;

        var prev = UiBuilder.Button(card, "PreviousButton", "<", new Vector2(-310, -110), new Vector2(90, 140), menu.Previousveh);
        var next = UiBuilder.Button(card, "NextButton", ">", new Vector2(310, -110), new Vector2(90, 140), menu.Nextveh);
        _ = prev;

        UiBuilder.Text(card, "PriceCaption", "Price", new Vector2(-200, 60), new Vector2(200, 56), 32, TextAlign.Left).Color = UiSkin.MutedText;
        menu.Gunpricetext = UiBuilder.Text(card, "Gunpricetext", "0", new Vector2(40, 60), new Vector2(200, 56), 38, TextAlign.Left);
        UiBuilder.Text(card, "AmmoCaption", "Ammunition", new Vector2(-200, 120), new Vector2(200, 56), 32, TextAlign.Left).Color = UiSkin.MutedText;
        menu.magstext = UiBuilder.Text(card, "magstext", "0", new Vector2(40, 120), new Vector2(200, 56), 38, TextAlign.Left);

        // Shown where the buy button stands while the weapon is owned.
        var owned = UiBuilder.Text(card, "OwnedText", "Owned", new Vector2(-175, 220), new Vector2(320, 90), 36);
        owned.Color = UiSkin.MutedText;
        var buy = UiBuilder.Button(card, "Buybtn", "Buy", new Vector2(-175, 220), new Vector2(320, 90), menu.Buyweapon);
        // Buy and the Owned text take the same place. The component sits on the card and not on
        // either of them, because it has to keep running while one is inactive.
        card.AddComponent(new ShownWhileHidden { Watched = buy.GameObject, Shown = owned.GameObject });
        menu.Buybtn = buy.GameObject;
        var go = UiBuilder.Button(card, "PlayweaponButton", "Continue", new Vector2(175, 220), new Vector2(320, 90), menu.Playweapon, primary: true);
        UiBuilder.Button(card, "BackButton", "Back", new Vector2(-175, 330), new Vector2(320, 80), menu.Back);
        UiBuilder.Button(card, "SettingsButton", "Settings", new Vector2(175, 330), new Vector2(320, 80), menu.Setting);
        // Continue takes the first focus; Buy may be hidden when the panel opens.
        screen.DefaultFocus[MenuManager.CarouselPanel] = go;
        _ = next;
        return panel;
    }

    private static GameObject ModeChoice(GameObject root, MenuManager menu, MenuScreen screen)
    {
        var panel = UiBuilder.Rect(root, "ModePanel", Vector2.Zero, Vector2.Zero).GameObject;
        panel.GetComponent<RectTransform>()!.Stretch();
        // Left of centre: the consumables selector stands beside it (BuildLaterScreens).
        var card = UiBuilder.Panel(panel, "Card", new Vector2(-410, 30), new Vector2(900, 620)).GameObject;
        UiBuilder.Text(card, "Heading", "Choose a mode", new Vector2(0, -230), new Vector2(800, 80), 56).Bold = true;
        // ChooseMode takes 0 for story here and 1 for survival below.
        var story = UiBuilder.Button(card, "StoryModeButton", "Story", new Vector2(0, -100), new Vector2(600, 100), () => screen.ChooseMode(0), primary: true);
        UiBuilder.Text(card, "StoryHint", "Fifteen missions: reach the kill target before the clock runs out.", new Vector2(0, -20),
            new Vector2(800, 50), 28).Color = UiSkin.MutedText;
        UiBuilder.Button(card, "SurvivalModeButton", "Survival", new Vector2(0, 80), new Vector2(600, 100), () => screen.ChooseMode(1));
        UiBuilder.Text(card, "SurvivalHint", "Endless waves: how long can you last?", new Vector2(0, 160),
            new Vector2(800, 50), 28).Color = UiSkin.MutedText;
        UiBuilder.Button(card, "BackButton", "Back", new Vector2(0, 250), new Vector2(360, 80), screen.ModeBack);
        screen.DefaultFocus[MenuManager.ModePanel] = story;
        return panel;
    }

    private static GameObject Levels(GameObject root, MenuManager menu, MenuScreen screen, MenuContent content)
    {
        var panel = UiBuilder.Rect(root, "LevelPanel", Vector2.Zero, Vector2.Zero).GameObject;
        panel.GetComponent<RectTransform>()!.Stretch();
        var card = UiBuilder.Panel(panel, "Card", new Vector2(0, 30), new Vector2(1500, 760)).GameObject;
        screen.LevelHeading = UiBuilder.Text(card, "Heading", "Choose a level", new Vector2(0, -300), new Vector2(1200, 80), 52);
        screen.LevelHeading.Bold = true;

        // Both views share one place; survival starts hidden, and the screen gets both so that it
        // can swap them.
        var storyView = UiBuilder.Rect(card, "StoryLevels", new Vector2(0, 20), new Vector2(1400, 520)).GameObject;
        var survivalView = UiBuilder.Rect(card, "SurvivalLevels", new Vector2(0, 20), new Vector2(1400, 520)).GameObject;
        for (var s = 0; s < content.Stages.Count; s++)
        {
            // A copy per pass, as the handlers run after the loop: with s itself, a click on a
            // survival button would read one past the last stage and throw.
            var stage = s;
            var stageButton = UiBuilder.Button(storyView, $"Stage{s + 1}", content.Stages[s].Name, new Vector2(-470, -170 + s * 130),
                new Vector2(400, 100), () => screen.PickStage(stage));
            AddLock(stageButton, locked: s > 0);
            menu.StageNames.Add(stageButton);

            var group = UiBuilder.Rect(storyView, $"LevelGroup{s + 1}", new Vector2(230, 0), new Vector2(900, 480)).GameObject;
            for (var l = 0; l < content.LevelsPerStage; l++)
            {
                // Levels are numbered from 1 across the stages: with five per stage, s = 1 and l =
                // 2 give 5 + 2 + 1 = 8. Declared inside the loop, so each handler keeps its own
                // number.
                var number = s * content.LevelsPerStage + l + 1;
                // Three to a row, filled from the left: l = 4 gives column 1 and row 1, so the
                // button sits at (0, 30).
                var col = l % 3;
                var row = l / 3;
                var levelButton = UiBuilder.Button(group, $"Level{number}", $"Level {number}", new Vector2(-290 + col * 290, -120 + row * 150),
                    new Vector2(260, 120), () => menu.SelectLevel(number));
                // Each level button starts locked, level 1 too, although the first stage's own
                // button starts open; the unlock display has to release it.
                AddLock(levelButton, locked: true);
            }
            // The groups of all stages lie on the same spot, so only the first one starts visible.
            group.SetActive(s == 0);
            menu.LevelSelect.Add(group);

            // Three stages give x of -440, 0 and 440 and reach 640 of the view's half width of
            // 700; a fourth, at 880, would fall outside.
            var survivalButton = UiBuilder.Button(survivalView, $"Survival{s + 1}", content.Stages[s].Name, new Vector2(-440 + s * 440, -40),
                new Vector2(400, 200), () => menu.SelectLevel(content.Stages[stage].SurvivalLevel));
            AddLock(survivalButton, locked: s > 0);
            menu.StageNameSurvival.Add(survivalButton);
            UiBuilder.Text(survivalView, $"Survival{s + 1}Hint", $"Waves on level {content.Stages[s].SurvivalLevel}", new Vector2(-440 + s * 440, 100),
                new Vector2(400, 50), 28).Color = UiSkin.MutedText;
        }
        survivalView.SetActive(false);
        screen.StoryLevels = storyView;
        screen.SurvivalLevels = survivalView;
        // Runs after the loop and the assignments above, so views, stage buttons and level groups
        // are in place when the first stage is chosen.
        screen.ChooseStage(0);
        var back = UiBuilder.Button(card, "BackButton", "Back", new Vector2(0, 310), new Vector2(360, 80), menu.Back);
        _ = back;
        return panel;
    }

    /// <summary>
    /// A locked button: a dark cover with "Locked" as its second child, which the unlock display hides, and
    /// the button not pressable until then. The first child is the caption.
    /// </summary>
    private static void AddLock(UiButton button, bool locked)
    {
        // Call this before adding anything else to the button: the cover has to come right after
        // the caption to be the second child.
        var cover = UiBuilder.Image(button.GameObject, "Lock", Vector2.Zero, Vector2.Zero, new Rgba(8, 8, 10, 200), UiSkin.Rounded);
        cover.SliceBorder = UiSkin.Border;
        cover.GameObject.GetComponent<RectTransform>()!.Stretch();
        // A child of the cover, so hiding the cover takes the text with it.
        var text = UiBuilder.Text(cover.GameObject, "LockText", "Locked", Vector2.Zero, Vector2.Zero, 24, TextAlign.Bottom);
        text.GameObject.GetComponent<RectTransform>()!.Stretch(8);
        text.Color = UiSkin.MutedText;
        // Cover and Interactable have to change together: hiding the cover alone would leave a
        // button that looks open but cannot be pressed.
        cover.GameObject.SetActive(locked);
        button.Interactable = !locked;
    }
}
