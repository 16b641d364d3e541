using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Mission;

// The controller's scene references and mission state, in the order the mission reads them. The scene builder
// fills the references; the rest starts at the values below.
public sealed partial class GameController
{
    /// <summary>0 story, any other value survival (from "gameMode").</summary>
    public int gameMode;

    /// <summary>This scene's survival high-score slot.</summary>
    public int stageNo = 1;

    /// <summary>Screens by index: 0 start, 1 play controls, 2 pause, 3 failure, 4 completion, 6 shown while loading, 7 second play overlay, 8 resume.</summary>
    public List<GameObject> Panels = new();

    /// <summary>One object per weapon number, each carrying a weapon controller.</summary>
    public List<GameObject> Weapons = new();

    /// <summary>Per weapon number, the ammunition pickup the ammunition spawner places.</summary>
    public List<GameObject> Ammo = new();

    /// <summary>Entry 0 is the player; entry s the start point of stage s.</summary>
    public List<GameObject> playerpos = new();

    /// <summary>Per stage, the pre-placed enemies of story missions (entry 0 unused).</summary>
    public List<GameObject> Zombies = new();

    /// <summary>Per stage, the stage's buildings and colliders (entry 0 unused).</summary>
    public List<GameObject> LevelCollider = new();

    /// <summary>Per stage, the sky and light (entry 0 unused).</summary>
    public List<SceneLookSettings> EnvironmentSkybox = new();

    public GameObject? Enemyspawner;
    public GameObject? ammospawner;
    public GameObject? Pickupbutton;
    public GameObject? Map;
    public GameObject? Mapmovepos;
    public GameObject? Mapmovepos1;
    public GameObject? videoerror;
    public GameObject? Startbtn;
    public UiImage? PlayerHealth;
    public UiText? Enemytextfield;
    public GameObject? Ammoobj;
    public UiText? Ammotextfield;

    /// <summary>Entry 0 the completion text, entry 1 the failure text.</summary>
    public List<UiText> GameOverText = new();

    /// <summary>Entry 0 the kill target, entry 1 the time limit.</summary>
    public List<UiText> LevelTargets = new();

    public UiText? LevelTxt;
    public UiText? TimeCounterTxt;
    public UiText? MedicKitCount;

    public int Enemieskilled;

    /// <summary>Story: seconds left. Survival: seconds survived.</summary>
    public int CountDownTime;

    /// <summary>Shots fired in this mission.</summary>
    public int BulletCount;

    /// <summary>Medic kits carried.</summary>
    public int MedicCount;

    public int Weaponselected;

    public UiText? LevelCompleteTitle;
    public UiButton? AutoShoot;
    public List<PixelImage> AutoShootSprites = new();

    /// <summary>The story target was reached.</summary>
    public bool compbool;

    public bool autoshoot;

    /// <summary>A failure is pending.</summary>
    public bool failbool;

    public GameObject? plyr;
    public IMissionPlayer? fPSPlayer;

    /// <summary>The failure sequence has begun.</summary>
    public bool failauth;

    public showCount? GrenadeCount;
    public UiImage? SniperUI;

    /// <summary>Per stage s, entry s − 1 is the closing dialogue.</summary>
    public List<GameObject?> endDialogueBoxes = new() { null, null, null, null, null };

    public GameObject? WeaponCam;
    public GameObject? uiCanvas;
    public GameObject? blackPanel;
    public int maxLevel = 15;
    public UiButton? nextButton;
    public UiButton? musicButton;
    public UiButton? soundButton;

    /// <summary>Index 0 off, 1 on.</summary>
    public List<PixelImage> musicSprites = new();

    /// <summary>Index 0 off, 1 on.</summary>
    public List<PixelImage> soundSprites = new();

    public AudioSource? music;
    public GameObject? ammoCrates;
    public GameObject? backpack;
    public GameObject? startDialogue;
    public Minimap? mm;

    /// <summary>Spawned enemies alive, counted against <see cref="totalZombieLimit"/>.</summary>
    public int totalActiveZombie;

    public int totalZombieLimit = 10;

    // Beyond the mission's own fields: what the desktop scene adds.

    /// <summary>The scene's sky and light, which the stage's sky replaces at set-up.</summary>
    public SceneLook? sceneLook;

    /// <summary>Start was pressed.</summary>
    public bool PlayStarted { get; private set; }
}
