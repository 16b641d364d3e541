using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Mission;

// Mission set-up: from the store's choices to a frozen world waiting on the start panel.
public sealed partial class GameController
{
    /// <summary>The stage of the current record (1..5).</summary>
    public int Stage => currentlevelData?.stage ?? 0;

    /// <summary>True in story missions.</summary>
    public bool IsStory => gameMode == ProgressKeys.GameModeStory;

    /// <summary>
    /// The creation sequence. The scene runs it once as it loads, after every reference is set and before any frame.
    /// Without a record for the chosen level it stops after the level table step, which has already sent the player back.
    /// </summary>
    public void OnSceneLoaded()
    {
        var prefs = World.Prefs;
        gameMode = prefs.GetInt(ProgressKeys.GameMode, ProgressKeys.GameModeMissionDefault);
        if (gameMode == ProgressKeys.GameModeSurvival)
        {
            ammoCrates?.SetActive(false);
            backpack?.SetActive(false);
        }
        _instance = this;
        MedicCount = prefs.GetInt(ProgressKeys.InGameMedic, ProgressKeys.InGameDefault);
        Weaponselected = prefs.GetInt(ProgressKeys.Weapon, ProgressKeys.WeaponDefault);
        levelselected = prefs.GetInt(ProgressKeys.Level, ProgressKeys.LevelDefault);

        LoadCurrentLevelData();
        if (currentlevelData is null) return;
        var s = currentlevelData.stage;

        if (s == 1 && IsStory) startDialogue?.SetActive(true);
        LevelCollider[s].SetActive(true);
        ShowLevelTargets();
        if (sceneLook is not null) sceneLook.Settings = EnvironmentSkybox[s];

        PrepareKillTexts(IsStory);
        if (IsStory)
        {
            CountDownTime = currentlevelData.time;
            SetText(Enemytextfield, KillText(Enemieskilled, story: true));
        }
        else
        {
            CountDownTime = 0;
            SetText(Enemytextfield, "0");
        }

        var first = WeaponAt(0);
        if (first is { HaveWeapon: true }) first.HaveWeapon = false;
        var chosen = WeaponAt(Weaponselected)!;
        chosen.HaveWeapon = true;
        chosen.Reserve = prefs.GetInt(ProgressKeys.Ammo(Weaponselected), ProgressKeys.AmmoDefault);

        if (ammospawner?.GetComponent<ItemsSpawner>() is { } spawner) spawner.template = Ammo[Weaponselected];

        World.Timers.After(this, nameof(loadingwait), 0f, loadingwait);
        Enemieskilled = 0;
        SetText(TimeCounterTxt, TimeText.Format(currentlevelData.time));
        SetText(MedicKitCount, MedicCount.ToString(CultureInfo.InvariantCulture));
        autoshoot = false;
        // A hit taken logs the health as a number; the first number formatted sets up the runtime's tables (a one-off
        // allocation), so that is done here rather than on the first hit of play.
        Span<char> warm = stackalloc char[16];
        0.75f.TryFormat(warm, out _, provider: CultureInfo.InvariantCulture);

        var player = playerpos[0];
        player.Position = playerpos[s].Position;
        player.Rotation = playerpos[s].Rotation;
    }

    /// <summary>The first-frame sequence: music and sound effects, each on its own switch.</summary>
    protected override void Start()
    {
        var prefs = World.Prefs;
        var mixer = AudioMixer.Of(World);
        var musicOn = prefs.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault);
        if (music is not null)
        {
            music.IsMusic = true;
            music.Volume = musicOn;
            music.Play();
        }
        SetPicture(musicButton, musicSprites, musicOn);
        var soundOn = prefs.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault);
        mixer.EffectsPaused = soundOn != 1;
        SetPicture(soundButton, soundSprites, soundOn);
    }

    public void ShowLevelTargets()
    {
        if (!IsStory)
        {
            SetText(LevelTxt, "Survival");
            SetText(LevelTargets[0], "Unlimited");
            SetText(LevelTargets[1], "Unlimited");
            return;
        }
        var record = currentlevelData!;
        SetText(LevelTxt, "Level " + record.id.ToString(CultureInfo.InvariantCulture));
        SetText(LevelTargets[0], record.Zombie.ToString(CultureInfo.InvariantCulture));
        SetText(LevelTargets[1], TimeText.Format(record.time));
    }

    public void loadingwait()
    {
        Panel(7)?.SetActive(false);
        Panel(0)?.SetActive(true);
        Panel(6)?.SetActive(false);
        World.Timers.After(this, nameof(timezero), 2f, timezero);
    }

    public void timezero()
    {
        World.Time.Scale = 0;
        Startbtn?.SetActive(true);
    }

    public void StartGame()
    {
        World.Time.Scale = 1;
        Panel(0)?.SetActive(false);
        Panel(1)?.SetActive(true);
        Panel(7)?.SetActive(true);
        Map?.SetActive(true);
        // An opening dialogue skipped before Start leaves the minimap where it hid it; play shows it in its place.
        MoveTo(Map, Mapmovepos);
        plyr = World.FindWithTag("Player");
        if (!IsStory) World.Timers.After(this, nameof(Spawnenemy), 0f, Spawnenemy);
        else Zombies[Stage].SetActive(true);
        CountTime();
        World.Timers.Every(this, nameof(CountTime), 1f, 1f, CountTime);
        Ammoobj?.SetActive(true);
        PlayStarted = true;
    }

    public void Spawnenemy() => Enemyspawner?.SetActive(true);

    public void mapToggle() => mm?.ToggleSize();

    /// <summary>The weapon controller on a weapon number's object, or null when the list has none there.</summary>
    public IMissionWeapon? WeaponAt(int number) =>
        number >= 0 && number < Weapons.Count ? Weapons[number].GetComponent<IMissionWeapon>() : null;

    /// <summary>The selected weapon's reserve ammunition (0 when the scene gave no controller).</summary>
    public int SelectedReserve => WeaponAt(Weaponselected)?.Reserve ?? 0;

    private GameObject? Panel(int index) => index < Panels.Count ? Panels[index] : null;

    private static void SetText(Engine.Ui.UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void SetPicture(Engine.Ui.UiButton? button, List<PixelImage> pictures, int index)
    {
        if (button is null || index < 0 || index >= pictures.Count) return;
        if (button.GameObject.GetComponent<Engine.Ui.UiImage>() is { } image) image.Picture = pictures[index];
    }
}
