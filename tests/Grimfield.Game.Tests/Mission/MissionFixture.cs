using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Mission;

/// <summary>A weapon controller stand-in: the numbers the mission reads and writes.</summary>
public sealed class FakeWeapon : Component, IMissionWeapon
{
    public bool HaveWeapon { get; set; }
    public int Reserve { get; set; }
    public int MaxReserve { get; set; } = 150;
}

/// <summary>A player controller stand-in that heals like the kit's: capped, and reporting to the health bar.</summary>
public sealed class FakePlayer : Component, IMissionPlayer
{
    public float HitPoints { get; set; } = 100;
    public float MaxHitPoints { get; set; } = 100;

    public void Heal(float amount)
    {
        HitPoints = MathF.Min(MaxHitPoints, HitPoints + amount);
        // The health bar takes a fraction, not points: healing 25 at 90 of 100 stops at 100 and
        // reports 1. With no controller present the player still heals and the report is skipped.
        GameController._instance?.UpdateHealth(HitPoints / MaxHitPoints);
    }
}

/// <summary>
/// A small game scene around a real <see cref="GameController"/>: plain objects for its screens and lists, labels
/// for its texts, two stand-in weapons and a player, on the shipped level table. Scenes 0-3 only count their loads.
/// </summary>
[Collection(ServicesCollection.Name)]
public abstract class MissionTest : ServicesTest
{
    /// <summary>
    /// Loads per scene number; a scene that was never loaded has no entry, so readers use
    /// GetValueOrDefault.
    /// </summary>
    protected readonly Dictionary<int, int> SceneLoads = new();
    protected readonly FakeAnalytics Analytics = new();
    protected readonly FakeGameServices GameServices = new() { LoggedIn = true };

    protected MissionTest()
    {
        for (var i = 0; i <= 3; i++)
        {
            // A for loop has one variable for all its passes, so without this copy all four
            // callbacks would count under 4, its value after the loop.
            var index = i;
            World.Scenes.Register(index, $"Scene{index}", () => new CountingScene(() => SceneLoads[index] = SceneLoads.GetValueOrDefault(index) + 1));
        }
        // The fakes go in before the service components are created, so those components find them
        // from their first step.
        Grimfield.Game.Services.Sdk.ServiceSdks.Analytics = Analytics;
        Grimfield.Game.Services.Sdk.ServiceSdks.GameServices = GameServices;
        World.Create("Firebase").AddComponent<FirebaseController>();
        World.Create("PlayServices").AddComponent<PlayServicesSingleton>();
        Step();
        // Takes away a notice left by the start-up step, so that a test sees only what it causes
        // itself.
        MenuNotice.TakePending();
    }

    /// <summary>
    /// Null until Build has run; the same holds for Player.
    /// </summary>
    protected GameController Gc { get; private set; } = null!;
    protected FakePlayer Player { get; private set; } = null!;
    protected List<FakeWeapon> Guns { get; } = new();
    protected IPrefs Prefs => World.Prefs;

    protected GameObject Panel(int i) => Gc.Panels[i];

    /// <summary>Stores the menu's choices and builds the scene; the controller runs its creation sequence.</summary>
    protected GameController Build(int level, int mode = 0, int weapon = 1)
    {
        // The choices are stored before the controller exists, because it takes level, mode and
        // weapon from the preferences and not from arguments.
        Prefs.SetInt(ProgressKeys.Level, level);
        Prefs.SetInt(ProgressKeys.GameMode, mode);
        Prefs.SetInt(ProgressKeys.Weapon, weapon);
        var root = World.Create("Scene");
        GameObject Hidden(string name)
        {
            var go = World.Create(name, root);
            go.SetActive(false);
            return go;
        }
        UiText Label(string name) => World.Create(name, root).AddComponent<UiText>();

        var playerGo = World.Create("Player", root);
        playerGo.Tag = "Player";
        Player = playerGo.AddComponent<FakePlayer>();

        var gc = new GameController
        {
            stageNo = 2,
            Enemytextfield = Label("Kills"),
            TimeCounterTxt = Label("Clock"),
            MedicKitCount = Label("Medic"),
            LevelTxt = Label("LevelTitle"),
            LevelCompleteTitle = Label("CompleteTitle"),
            PlayerHealth = World.Create("Health", root).AddComponent<UiImage>(),
            Map = Hidden("Map"),
            Mapmovepos = World.Create("MapPlay", root),
            Mapmovepos1 = World.Create("MapPause", root),
            videoerror = Hidden("VideoError"),
            Startbtn = Hidden("Start"),
            Ammoobj = Hidden("Ammo"),
            WeaponCam = World.Create("WeaponCam", root),
            uiCanvas = World.Create("Controls", root),
            blackPanel = Hidden("Black"),
            ammoCrates = World.Create("Crates", root),
            backpack = World.Create("Backpack", root),
            startDialogue = Hidden("Opening"),
            Enemyspawner = Hidden("Spawners"),
            sceneLook = World.Create("Look", root).AddComponent<SceneLook>(),
        };
        // The two anchors differ, so a test can tell the minimap's play position from its pause
        // position.
        gc.Mapmovepos.Position = new Vector3(1, 0, 0);
        gc.Mapmovepos1.Position = new Vector3(2, 0, 0);
        var next = World.Create("Next", root);
        next.AddComponent<UiImage>();
        gc.nextButton = next.AddComponent<UiButton>();
        // Nine panels, 0 to 8, start hidden, and then 6 and 7 are shown. Tests that compare
        // visible panels have to allow for those two.
        for (var i = 0; i <= 8; i++) gc.Panels.Add(Hidden($"Panel{i}"));
        gc.Panels[6].SetActive(true);
        gc.Panels[7].SetActive(true);
        gc.GameOverText.Add(Label("CompleteText"));
        gc.GameOverText.Add(Label("FailText"));
        gc.LevelTargets.Add(Label("TargetKills"));
        gc.LevelTargets.Add(Label("TargetTime"));
        // A second Build in the same test would otherwise leave the former weapons at the front
        // and shift the indexes.
        Guns.Clear();
        for (var i = 0; i < 3; i++)
        {
            var w = World.Create($"Weapon{i}", root);
            var fake = w.AddComponent<FakeWeapon>();
            // The player owns only weapon 0 at first, so a test that builds with weapon 1 starts
            // from one not yet owned.
            fake.HaveWeapon = i == 0;
            Guns.Add(fake);
            gc.Weapons.Add(w);
            gc.Ammo.Add(Hidden($"AmmoPickup{i}"));
        }
        // Slot 0 of these four lists is a filler, so that stages 1 to 5 can be used directly as
        // indexes.
        gc.playerpos.Add(playerGo);
        gc.Zombies.Add(null!);
        gc.LevelCollider.Add(null!);
        gc.EnvironmentSkybox.Add(null!);
        for (var s = 1; s <= 5; s++)
        {
            var start = World.Create($"Start{s}", root);
            // Each stage gets its own values to recognise it by: stage 3 starts at (30, 0, -3) and
            // has a fog density of 0.03.
            start.Position = new Vector3(s * 10, 0, -s);
            gc.playerpos.Add(start);
            gc.Zombies.Add(Hidden($"Enemies{s}"));
            gc.LevelCollider.Add(Hidden($"Stage{s}"));
            gc.EnvironmentSkybox.Add(new SceneLookSettings { FogDensity = s / 100f });
        }
        // Unlike the lists above, the closing dialogues count from zero: stage 2 closes with index
        // 1.
        for (var s = 0; s < 5; s++) gc.endDialogueBoxes[s] = Hidden($"Closing{s + 1}");

        // The controller is added only after its fields and lists are filled, so its creation
        // sequence finds them complete. OnSceneLoaded comes last because it needs the controller
        // to be in the world.
        Gc = World.Create("GameController", root).AddComponent(gc);
        Gc.OnSceneLoaded();
        return Gc;
    }

    /// <summary>Steps in game-time seconds (frames of 1/60 s real time; frozen time does not advance).</summary>
    protected void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60));

    /// <summary>Runs to the frozen start panel and presses Start.</summary>
    protected void StartPlay()
    {
        // 2.1 seconds is 126 frames, a little more than the opening needs to reach the start
        // panel.
        Seconds(2.1f);
        Gc.StartGame();
        Step();
    }

    protected override void Cleanup()
    {
        // Static references outlive the test's world. Left in place, they would hand the next test
        // a controller from a finished one.
        GameController._instance = null;
        backpack.Instance = null;
        MenuNotice.TakePending();
    }
}

/// <summary>A scene that only counts how often it was built.</summary>
public sealed class CountingScene(Action built) : SceneBuilder
{
    public override void Build(World world) => built();
}
