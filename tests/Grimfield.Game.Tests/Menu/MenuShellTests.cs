/*
 * Runs the real menu scene in the headless world and checks what it shows against what the store
 * holds. Tests first write the store, since the menu reads it in its first frame, then open the
 * menu and call its methods, click its buttons or press keys and pad buttons. Panels are known by
 * their index in menu.Panels, and the two Back tables give the sets of shown panels before and
 * after. Focus and the reward payment are settled by a frame, so those tests step before they
 * look.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests.Menu;

/// <summary>The menu's start-up, its panels and their Back rules, the switches, the reward flag and the test start-up.</summary>
[Collection(MenuCollection.Name)]
public sealed class MenuShellTests : MenuTest
{
    private UiButton LevelButton(int level) => Find<UiButton>($"Level{level}");
    /// <summary>
    /// Needs both signs: the button takes no input and its second child, the lock picture after the
    /// label, is shown. A button with just one of them counts as open.
    /// </summary>
    private static bool Locked(UiButton b) => !b.Interactable && b.GameObject.Children[1].ActiveSelf;

    [Fact]
    public void A_fresh_install_starts_on_the_privacy_question_with_zero_labels_weapon_0_owned_and_only_level_1_open()
    {
        var menu = OpenMenu();

        Assert.True(Showing(MenuManager.PrivacyPanel));
        Assert.True(Showing(MenuManager.HomePanel));
        Assert.Equal("0", menu.Coinstext!.Text);
        Assert.Equal("0", menu.Killstext!.Text);
        Assert.All(menu.highScores, l => Assert.Equal("0", l.Text));
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.WeaponOwned(0), 0));
        // Pictures are indexed by the stored value, so with nothing stored both switches show
        // picture 1, for on.
        Assert.Same(menu.SoundsImage[1], menu.Soundbtn!.FindChild("Icon")!.GetComponent<UiImage>()!.Picture);
        Assert.Same(menu.musicImage[1], menu.Musicbtn!.FindChild("Icon")!.GetComponent<UiImage>()!.Picture);
        Assert.True(menu.Soundobj!.ActiveSelf);
        Assert.True(menu.Musicobj!.ActiveSelf);
        Assert.False(Locked(LevelButton(1)));
        for (var level = 2; level <= 15; level++) Assert.True(Locked(LevelButton(level)), $"level {level} is open");
        Assert.False(Locked(menu.StageNames[0]));
        Assert.True(Locked(menu.StageNames[1]) && Locked(menu.StageNames[2]));
        Assert.True(Locked(menu.StageNameSurvival[1]) && Locked(menu.StageNameSurvival[2]));
        // The privacy question holds the keyboard: Enter agrees.
        Assert.Equal("AgreeButton", FocusedName);
        Press(Key.Enter);
        // The press does three things that belong together: it closes the question, stores the
        // consent and hands the focus to the home panel.
        Assert.False(Showing(MenuManager.PrivacyPanel));
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.PrivacyPolicy, 0));
        Assert.Equal("PlayButton", FocusedName);
    }

    /// <summary>
    /// Levels up to the stored number are open; the second stage opens at 6 and the third at 11.
    /// With 10 stored, levels 1 to 10 and the second stage are open and the third is still locked.
    /// 40 just opens all 15.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(5, 5, false, false)]
    [InlineData(6, 6, true, false)]
    [InlineData(10, 10, true, false)]
    [InlineData(11, 11, true, true)]
    [InlineData(40, 15, true, true)]
    public void The_unlock_display_follows_UnlockedLevel(int unlocked, int highestOpen, bool stage1, bool stage2)
    {
        Prefs.SetInt(ProgressKeys.UnlockedLevel, unlocked);
        var menu = OpenAgreedMenu();

        for (var level = 1; level <= 15; level++) Assert.Equal(level > highestOpen, Locked(LevelButton(level)));
        Assert.Equal(!stage1, Locked(menu.StageNames[1]));
        Assert.Equal(!stage1, Locked(menu.StageNameSurvival[1]));
        Assert.Equal(!stage2, Locked(menu.StageNames[2]));
        Assert.Equal(!stage2, Locked(menu.StageNameSurvival[2]));
    }

    [Fact]
    public void A_group_with_more_children_unlocks_them_on_the_same_rule()
    {
        Prefs.SetInt(ProgressKeys.UnlockedLevel, 6);
        // OpenMenu is not used here because it also runs the first frame, in which the locks are
        // set; the extra button has to be in place before that.
        World.Scenes.Load(GameScenes.Menu);
        var menu = World.FindFirst<MenuManager>()!;
        // A sixth button in group 0 stands for level 6.
        var extra = Grimfield.Game.Ui.UiBuilder.Button(menu.LevelSelect[0], "Extra", "6", default, new(100, 100), null);
        Grimfield.Game.Ui.UiBuilder.Image(extra.GameObject, "Lock", default, default, Rgba.Black);
        // Starts out locked, so that only the menu's own pass can have opened it.
        extra.Interactable = false;
        Step();
        Assert.True(extra.Interactable);
        Assert.False(extra.GameObject.Children[1].ActiveSelf);
    }

    [Fact]
    public void Labels_and_high_scores_show_the_store_at_start()
    {
        Prefs.SetInt(ProgressKeys.Coins, 1234);
        Prefs.SetInt(ProgressKeys.TotalKills, 56);
        Prefs.SetInt(ProgressKeys.HighScore(1), 7);
        // High score 2 is left unset on purpose and must show as 0 between the other two.
        Prefs.SetInt(ProgressKeys.HighScore(3), 30);
        // The name's length serves as the amount, which gives each item a value that can be worked
        // out again below.
        foreach (var item in ProgressKeys.CollectableItems) Prefs.SetInt(item, item.Length);
        var menu = OpenAgreedMenu();

        Assert.Equal("1234", menu.Coinstext!.Text);
        Assert.Equal("56", menu.Killstext!.Text);
        Assert.Equal(["7", "0", "30"], menu.highScores.Select(l => l.Text));
        Assert.Equal(ProgressKeys.CollectableItems, menu.collectableItemNames);
        Assert.Equal(ProgressKeys.CollectableItems.Select(i => i.Length), menu.collectableItemValues);
    }

    /// <summary>
    /// The first shown panel among 0 to 3 decides and the others are left alone. With 1 and 5
    /// shown, 1 gives way to 0 while 5 stays; with 0 and 3 shown, 0 is met first and asks for 3,
    /// which is already there.
    /// </summary>
    public static TheoryData<string, int[], int[]> BackCases => new()
    {
        // panels shown before → panels shown after
        { "home asks to exit", [0], [0, 3] },
        { "carousel goes home", [1], [0] },
        { "level selection goes to the carousel", [2], [1] },
        { "the exit question closes", [3], [] },
        { "settings over the carousel: the carousel goes home, settings stay", [1, 5], [0, 5] },
        { "only the loading panel: nothing", [4], [4] },
        { "home wins over the exit question", [0, 3], [0, 3] },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Back_looks_at_panels_0_to_3_in_order(string what, int[] before, int[] after)
    {
        var menu = OpenAgreedMenu();
        // Sets every panel one way or the other, so nothing left from opening the menu can affect
        // the result.
        for (var i = 0; i < menu.Panels.Count; i++) menu.Panels[i].SetActive(before.Contains(i));
        menu.Back();
        var shown = Enumerable.Range(0, menu.Panels.Count).Where(i => menu.Panels[i].ActiveSelf).ToArray();
        Assert.True(after.SequenceEqual(shown), $"{what}: {string.Join(",", shown)}");
    }

    /// <summary>
    /// Escape does not follow the Back rules: it asks to exit from whichever of these panels is up,
    /// and a second press neither closes the question nor quits.
    /// </summary>
    [Theory]
    [InlineData(MenuManager.HomePanel)]
    [InlineData(MenuManager.SettingsPanel)]
    [InlineData(MenuManager.ExitPanel)]
    [InlineData(MenuManager.LevelPanel)]
    public void Escape_on_any_panel_shows_the_exit_question(int panel)
    {
        var menu = OpenAgreedMenu();
        menu.Panels[panel].SetActive(true);
        Press(Key.Escape);
        Assert.True(Showing(MenuManager.ExitPanel));
        Press(Key.Escape);
        Assert.True(Showing(MenuManager.ExitPanel));
        Assert.False(Platform.QuitRequested);
    }

    [Fact]
    public void Escape_that_closes_another_screens_dialog_does_not_also_ask_to_exit()
    {
        OpenAgreedMenu();
        Screen.OpenServices();
        // Frames run before the press so that the dialog is up and can take Escape; the menu must
        // then ignore that same press.
        Step(2);
        Press(Key.Escape);
        Assert.False(Showing(MenuManager.ExitPanel));
    }

    [Fact]
    public void The_exit_question_quits_on_yes_and_closes_on_no()
    {
        var menu = OpenAgreedMenu();
        menu.Exit();
        Step();
        // The focus starts on the button that stays, so a hasty Enter closes the question rather
        // than the game.
        Assert.Equal("StayButton", FocusedName);
        Press(Key.Enter);
        Assert.False(Showing(MenuManager.ExitPanel));
        Assert.False(Platform.QuitRequested);
        menu.Exit();
        Find<UiButton>("QuitButton").Click();
        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void Disagreeing_with_the_privacy_policy_quits()
    {
        var menu = OpenMenu();
        menu.DisAgreePrivacypolicy();
        Assert.True(Platform.QuitRequested);
        // Refusing leaves no consent behind, so the question comes up again at the next start.
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.PrivacyPolicy, 0));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void A_rewarded_advert_pays_500_coins_once_for_reward_kind_0(int kind, bool pays)
    {
        Prefs.SetInt(ProgressKeys.Coins, 10);
        var menu = OpenAgreedMenu();
        menu.Rewrd = kind;
        // Video is the flag that a watched advert raises and the next frame takes down, whether or
        // not the kind pays.
        menu.Video = true;
        Step();
        // The second frame proves that the payment is made once: 10 becomes 510, not 1010.
        Step();
        Assert.Equal(pays ? 510 : 10, Prefs.GetInt(ProgressKeys.Coins, 0));
        Assert.Equal(pays ? "510" : "10", menu.Coinstext!.Text);
        Assert.False(menu.Video);
    }

    [Fact]
    public void A_rewarded_advert_that_is_not_ready_pays_nothing_and_one_watched_pays_through_the_frame()
    {
        UseFakeServices();
        // Keeps the advert from loading, so the first request finds nothing to show.
        Adverts.FillAtOnce = false;
        var menu = OpenAgreedMenu();
        Step(2);
        menu.Rewards(0);
        Step(2);
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Coins, 0));

        Adverts.LatestRewarded.Loaded = true;
        menu.Rewards(0);
        // The network reports from its own thread; only the frame touches the store.
        var t = new Thread(() => Adverts.LatestRewarded.Earn());
        t.Start();
        // Waiting for the thread makes the next check certain: the reward has been reported, and
        // still no coins are stored until a frame runs.
        t.Join();
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Coins, 0));
        Step();
        Assert.Equal(500, Prefs.GetInt(ProgressKeys.Coins, 0));
    }

    /// <summary>
    /// Only 0 and 1 are switched. With 7 stored, the press changes nothing: the key keeps 7 and the
    /// music object stays on.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.Sound, 1, 0)]
    [InlineData(ProgressKeys.Sound, 0, 1)]
    [InlineData(ProgressKeys.Music, 1, 0)]
    [InlineData(ProgressKeys.Music, 0, 1)]
    [InlineData(ProgressKeys.Music, 7, 7)]
    public void A_switch_flips_its_key_picture_and_object_and_an_odd_value_leaves_it_inert(string key, int stored, int after)
    {
        Prefs.SetInt(key, stored);
        var menu = OpenAgreedMenu();
        var sound = key == ProgressKeys.Sound;
        var target = sound ? menu.Soundobj! : menu.Musicobj!;
        var icon = (sound ? menu.Soundbtn! : menu.Musicbtn!).FindChild("Icon")!.GetComponent<UiImage>()!;
        var pictures = sound ? menu.SoundsImage : menu.musicImage;
        if (sound) menu.Sound(); else menu.Music();

        Assert.Equal(after, Prefs.GetInt(key, -1));
        if (after is 0 or 1)
        {
            Assert.Equal(after == 1, target.ActiveSelf);
            // The same instance is expected, since the icon takes its picture straight from the
            // list at the index of the new value.
            Assert.Same(pictures[after], icon.Picture);
        }
        else Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Store_links_open_our_own_addresses_and_the_scores_button_signs_in_first()
    {
        UseFakeServices();
        var menu = OpenAgreedMenu();
        menu.RateUs();
        menu.More();
        Assert.Equal(["https://grimfield.example/store/app/" + Platform.PackageId, "https://grimfield.example/store/publisher/grimfield"],
            Platform.OpenedUrls);

        // The first press comes while signed out and must not show the leaderboard; only the press
        // after signing in does.
        menu.ShowLocalGlobalScores();
        Assert.Equal(0, GameServices.LeaderboardShows);
        GameServices.LoggedIn = true;
        menu.ShowLocalGlobalScores();
        Assert.Equal(1, GameServices.LeaderboardShows);
        Assert.Contains(Logs.Lines, l => l.Contains("Local Global Scores", StringComparison.Ordinal));
    }

    [Fact]
    public void The_test_start_up_runs_once_per_version_and_never_when_switched_off()
    {
        var menu = OpenAgreedMenu();
        // Opening the menu must not grant the test amounts by itself, because isTesting is off
        // unless it is set.
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Coins, 0));

        menu.isTesting = true;
        menu.initialSetup();
        Assert.Equal(100000000, Prefs.GetInt(ProgressKeys.Coins, 0));
        Assert.Equal(11, Prefs.GetInt(ProgressKeys.UnlockedLevel, 0));
        // The version is stored with the grant and is what later runs compare against.
        Assert.Equal("5", Prefs.GetString(ProgressKeys.Version, ""));
        Assert.All(ProgressKeys.CollectableItems, i => Assert.Equal(1000, Prefs.GetInt(i, 0)));
        // The menu's own copy of the amounts has to follow the store, or the labels drawn from it
        // would show old numbers.
        Assert.Equal(1000, menu.collectableItemValues[0]);
        Assert.Single(Logs.Lines, l => l.Contains("First time running on this version", StringComparison.Ordinal));

        // 3 is a marker: it survives a second run under the same version and is overwritten once
        // the version becomes "6".
        Prefs.SetInt(ProgressKeys.Coins, 3);
        menu.initialSetup();
        Assert.Equal(3, Prefs.GetInt(ProgressKeys.Coins, 0));
        menu.version = "6";
        menu.initialSetup();
        Assert.Equal(100000000, Prefs.GetInt(ProgressKeys.Coins, 0));
    }

    /// <summary>
    /// The pad's button takes the panel on top first, unlike Back. With 0 and 5 shown it closes 5,
    /// where Back would meet 0 and ask to exit; with 0 and 3 shown it closes the question. The
    /// privacy question cannot be left this way.
    /// </summary>
    public static TheoryData<string, int[], int[]> PadBackCases => new()
    {
        { "settings close", [0, 5], [0] },
        { "the story closes", [0, 9], [0] },
        { "the mode choice goes back to the carousel", [8], [1] },
        { "the level choice goes back to the carousel", [2], [1] },
        { "the carousel goes home", [1], [0] },
        { "home asks to exit", [0], [0, 3] },
        { "the exit question closes", [0, 3], [0] },
        { "the privacy question stays", [0, 6], [0, 6] },
    };

    [Theory]
    [MemberData(nameof(PadBackCases))]
    public void The_pads_B_leaves_each_panel(string what, int[] before, int[] after)
    {
        var menu = OpenAgreedMenu();
        for (var i = 0; i < menu.Panels.Count; i++) menu.Panels[i].SetActive(before.Contains(i));
        // Lets the menu run a frame with the new set of panels before the press arrives.
        Step();
        Press(PadButton.FaceRight);
        var shown = Enumerable.Range(0, menu.Panels.Count).Where(i => menu.Panels[i].ActiveSelf).ToArray();
        Assert.True(after.SequenceEqual(shown), $"{what}: {string.Join(",", shown)}");
    }

    [Fact]
    public void The_pads_B_under_a_purchase_alert_leaves_the_carousel_where_it_is()
    {
        var menu = OpenAgreedMenu();
        menu.Play();
        menu.Nextveh();
        // The store is empty, so there are no coins for this weapon and the purchase ends in an
        // alert.
        menu.Buyweapon();
        Step();
        Press(PadButton.FaceRight);
        // On the bare carousel the same button goes home, so the panel still showing means that
        // the alert kept the press.
        Assert.True(Showing(MenuManager.CarouselPanel));
    }

    [Fact]
    public void Story_toggles_its_panel()
    {
        var menu = OpenAgreedMenu();
        menu.Story();
        Assert.True(Showing(MenuManager.StoryPanel));
        // The same call opens and closes the panel, and each takes effect without a frame in
        // between.
        menu.Story();
        Assert.False(Showing(MenuManager.StoryPanel));
    }
}
