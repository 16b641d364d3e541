using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Menu;

/// <summary>
/// The menu scene's controller: start-up, the panels and their navigation, the switches, store links, the
/// privacy consent, the scores button, the rewarded advert for coins, the labels and the unlock display
/// (this file); level and mode selection (MenuManager.Levels.cs); the weapon carousel (MenuManager.Carousel.cs).
/// The scene sets the fields and binds its controls to the public operations.
/// </summary>
public sealed partial class MenuManager : Component
{
    /// <summary>Coins paid by a rewarded advert of reward kind 0.</summary>
    public const int RewardCoins = 500;

    // Panels by index.
    public const int HomePanel = 0, CarouselPanel = 1, LevelPanel = 2, ExitPanel = 3, LoadingPanel = 4, SettingsPanel = 5,
        PrivacyPanel = 6, UnusedPanel = 7, ModePanel = 8, StoryPanel = 9;

    public List<string> collectableItemNames = new();
    public List<int> collectableItemValues = new();
    public List<PixelImage?> collectableItemImages = new();
    public List<GameObject> Panels = new();
    public GameObject? Weapons;
    public GameObject? Soundbtn;
    public GameObject? Soundobj;
    public GameObject? Musicbtn;
    public GameObject? Musicobj;
    public List<GameObject> LevelSelect = new();
    public List<UiButton> StageNames = new();
    public List<UiButton> StageNameSurvival = new();
    public List<PixelImage?> SoundsImage = new();
    public List<PixelImage?> musicImage = new();
    public UiText? Coinstext;
    public UiText? Killstext;

    /// <summary>Set by the rewarded advert's completion (on any thread); consumed by the per-frame step.</summary>
    public volatile bool Video;
    public int Rewrd;
    public bool isTesting;
    public int test = 11;
    public string version = "5";
    public List<UiText> highScores = new();

    /// <summary>Store addresses behind <see cref="RateUs"/> (followed by the package identifier) and <see cref="More"/>.</summary>
    public string productPageAddress = "";
    public string publisherPageAddress = "";

    protected override void Start()
    {
        // A mission may have left its clock frozen behind an end panel; the menu's loading steps count game time.
        Time.Scale = 1f;
        World.Platform.PointerLocked = false;
        World.Platform.PointerVisible = true;
        initialSetup();
        ShowGraphicsChoice();
        var prefs = World.Prefs;
        if (prefs.GetInt(ProgressKeys.PrivacyPolicy, ProgressKeys.PrivacyPolicyDefault) == 0) Show(PrivacyPanel);
        ShowCoins();
        SetText(Killstext, prefs.GetInt(ProgressKeys.TotalKills, ProgressKeys.TotalKillsDefault));

        Gunindex = prefs.GetInt(ProgressKeys.Weapon, ProgressKeys.WeaponDefault);
        if (Gunindex == 0) prefs.SetInt(ProgressKeys.WeaponOwned(0), 1);
        if (SharedOwnership.Reconcile(prefs, GunNames()) is > 0 and var n)
            Log.Info("Weapon records completed: " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

        ShowSwitch(ProgressKeys.Sound, Soundbtn, SoundsImage, Soundobj);
        ShowSwitch(ProgressKeys.Music, Musicbtn, musicImage, Musicobj);
        ShowUnlocked(prefs.GetInt(ProgressKeys.UnlockedLevel, ProgressKeys.UnlockedLevelDefault));
    }

    private List<string> GunNames()
    {
        var names = new List<string>(Guns.Count);
        foreach (var gun in Guns) names.Add(gun.Name);
        return names;
    }

    protected override void Update()
    {
        if (World.Input.WasPressed(Key.Escape) && !CoveredByAnotherScreen() && !ScreenInFront && ScreenClosedAtFrame != World.Time.Frame) Exit();
        if (Video)
        {
            if (Rewrd == 0)
            {
                var prefs = World.Prefs;
                prefs.SetInt(ProgressKeys.Coins, prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault) + RewardCoins);
                ShowCoins();
            }
            Video = false;
        }
        AllowPendingSwitch();
    }

    /// <summary>Test start-up, item counts and high-score labels; the armory calls it again after spending items.</summary>
    public void initialSetup()
    {
        var prefs = World.Prefs;
        if (isTesting && prefs.GetString(ProgressKeys.Version, ProgressKeys.VersionDefault) != version)
        {
            Log.Info("First time running on this version");
            prefs.SetString(ProgressKeys.Version, version);
            prefs.SetInt(ProgressKeys.Coins, 100000000);
            prefs.SetInt(ProgressKeys.UnlockedLevel, test);
            foreach (var name in collectableItemNames) prefs.SetInt(ProgressKeys.Item(name), 1000);
        }
        for (var i = 0; i < collectableItemNames.Count; i++)
        {
            while (collectableItemValues.Count <= i) collectableItemValues.Add(0);
            collectableItemValues[i] = prefs.GetInt(ProgressKeys.Item(collectableItemNames[i]), ProgressKeys.ItemDefault);
        }
        for (var i = 0; i < highScores.Count; i++)
            SetText(highScores[i], prefs.GetInt(ProgressKeys.HighScore(i + 1), ProgressKeys.HighScoreDefault));
    }

    /// <summary>A screen opened from the home panel is in front, or was closed this frame: Escape was its.</summary>
    internal bool ScreenInFront;
    internal long ScreenClosedAtFrame = -1;

    public void Exit() => Show(ExitPanel);

    public void Exityes() => World.Platform.Quit();

    public void ExitNo() => Hide(ExitPanel);

    public void Back()
    {
        if (IsShowing(HomePanel)) Exit();
        else if (IsShowing(CarouselPanel))
        {
            Hide(CarouselPanel);
            Show(HomePanel);
            Weapons?.SetActive(false);
        }
        else if (IsShowing(LevelPanel))
        {
            Hide(LevelPanel);
            Show(CarouselPanel);
        }
        else if (IsShowing(ExitPanel)) ExitNo();
    }

    public void Setting()
    {
        if (IsShowing(CarouselPanel)) Weapons?.SetActive(false);
        Click();
        Show(SettingsPanel);
    }

    public void Settingback()
    {
        Click();
        Hide(SettingsPanel);
        if (IsShowing(CarouselPanel)) Weapons?.SetActive(true);
    }

    public void Sound()
    {
        Click();
        Toggle(ProgressKeys.Sound, Soundbtn, SoundsImage, Soundobj);
    }

    public void Music()
    {
        Click();
        Toggle(ProgressKeys.Music, Musicbtn, musicImage, Musicobj);
    }

    public void RateUs() => World.Platform.OpenUrl(productPageAddress + World.Platform.PackageId);

    public void More() => World.Platform.OpenUrl(publisherPageAddress);

    /// <summary>Kept for the retry button of a connection message; it has nothing to retry.</summary>
    public void TryAgainInternet() { }

    public void ShowPrivacypolicy() => Show(PrivacyPanel);

    public void AgreePrivacypolicy()
    {
        World.Prefs.SetInt(ProgressKeys.PrivacyPolicy, 1);
        Hide(PrivacyPanel);
    }

    public void DisAgreePrivacypolicy()
    {
        Hide(PrivacyPanel);
        World.Platform.Quit();
    }

    public void Story()
    {
        if (IsShowing(StoryPanel)) Hide(StoryPanel);
        else Show(StoryPanel);
    }

    public void ShowLocalGlobalScores() => PlayServicesSingleton.ShowScoresOrSignIn(ServiceSdks.GameServices, Log);

    /// <summary>Asks for a rewarded advert; <paramref name="rew"/> is the reward kind (0 pays coins).</summary>
    public void Rewards(int rew)
    {
        if (AdManager.instance is { IsAlive: true } ads) ads.showRewardAd(RewardCoin);
        else RewardCoin(false);
        Rewrd = rew;
    }

    /// <summary>The advert's completion, on whatever thread it arrives: it only raises the flag the frame takes.</summary>
    private void RewardCoin(bool coinsgain)
    {
        // A later "no reward" (an older advert failing to load) must not wipe a reward the frame has not taken yet.
        if (coinsgain) Video = true;
        Log.Info($"RewardCoin {coinsgain}");
    }

    /// <summary>Plays the click through the click source, which is hidden (silent) while sound is off.</summary>
    public void Click()
    {
        if (Soundobj?.GetComponent<AudioSource>() is { Clip: { } clip } source) source.PlayOneShot(clip);
    }

    /// <summary>
    /// A dialog of another screen over the menu (sign-in, services, an alert) takes Escape for itself: the
    /// exit question must not pop up behind it. The menu's own panels never count.
    /// </summary>
    private bool CoveredByAnotherScreen()
    {
        if (UiRegistry.For(World).TopModal is not { } modal) return false;
        for (var go = modal.GameObject; go is not null; go = go.Parent)
            if (go == GameObject) return false;
        return true;
    }

    public bool IsShowing(int panel) => panel < Panels.Count && Panels[panel].ActiveSelf;

    private void Show(int panel)
    {
        if (panel < Panels.Count) Panels[panel].SetActive(true);
    }

    private void Hide(int panel)
    {
        if (panel < Panels.Count) Panels[panel].SetActive(false);
    }

    private void ShowCoins() => SetText(Coinstext, World.Prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault));

    private static void SetText(UiText? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowSwitch(string key, GameObject? button, List<PixelImage?> pictures, GameObject? target)
    {
        var state = World.Prefs.GetInt(key, 1);
        if (state is not (0 or 1)) return;
        SetPicture(button, pictures, state);
        target?.SetActive(state == 1);
    }

    private void Toggle(string key, GameObject? button, List<PixelImage?> pictures, GameObject? target)
    {
        var state = World.Prefs.GetInt(key, 1);
        if (state is not (0 or 1)) return;
        var next = 1 - state;
        World.Prefs.SetInt(key, next);
        SetPicture(button, pictures, next);
        target?.SetActive(next == 1);
    }

    /// <summary>A switch's picture is the icon image of its button.</summary>
    private static void SetPicture(GameObject? button, List<PixelImage?> pictures, int index)
    {
        if (button is null || index >= pictures.Count) return;
        var icon = button.FindChild("Icon")?.GetComponent<UiImage>() ?? button.GetComponent<UiImage>();
        if (icon is not null) icon.Picture = pictures[index];
    }

    private void ShowUnlocked(int unlocked)
    {
        if (unlocked >= 6) UnlockStage(1);
        if (unlocked >= 11) UnlockStage(2);
        for (var g = 0; g < LevelSelect.Count && g < 3; g++)
        {
            var first = g * 5 + 1;
            var children = LevelSelect[g].Children;
            for (var i = 0; i < children.Count; i++)
                if (i + first <= unlocked) Unlock(children[i].GetComponent<UiButton>());
        }
    }

    private void UnlockStage(int entry)
    {
        if (entry < StageNames.Count) Unlock(StageNames[entry]);
        if (entry < StageNameSurvival.Count) Unlock(StageNameSurvival[entry]);
    }

    /// <summary>Hides the lock overlay (the button's second child) and lets the button be pressed.</summary>
    private static void Unlock(UiButton? button)
    {
        if (button is null) return;
        var children = button.GameObject.Children;
        if (children.Count > 1) children[1].SetActive(false);
        button.Interactable = true;
    }
}
