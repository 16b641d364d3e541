namespace Grimfield.EndToEnd.Tests;

/// <summary>Where the menu's controls sit on the 1920×1080 reference screen, and areas whose amber shows a screen is up.</summary>
public static class MenuSpots
{
    public static readonly (float X, float Y) Agree = (730, 770);
    public static readonly (float X, float Y) Play = (370, 270);
    public static readonly (float X, float Y) Armory = (370, 380);
    public static readonly (float X, float Y) Settings = (370, 695);
    public static readonly (float X, float Y) Exit = (370, 800);
    public static readonly (float X, float Y) Services = (1720, 995);
    public static readonly (float X, float Y) Story = (960, 995);

    public static readonly (float X, float Y) PreviousWeapon = (160, 460);
    public static readonly (float X, float Y) NextWeapon = (780, 460);
    public static readonly (float X, float Y) Buy = (295, 790);
    public static readonly (float X, float Y) Continue = (645, 790);
    public static readonly (float X, float Y) CarouselBack = (295, 900);

    public static readonly (float X, float Y) StoryMode = (550, 470);
    public static readonly (float X, float Y) Level1 = (900, 470);
    public static readonly (float X, float Y) LevelBack = (960, 880);

    public static readonly (float X, float Y) AlertOk = (960, 690);
    public static readonly (float X, float Y) ArmoryBack = (200, 95);
    public static readonly (float X, float Y) StoryClose = (960, 780);
    public static readonly (float X, float Y) SettingsBack = (960, 940);
    public static readonly (float X, float Y) NameField = (760, 540);
    // The mission: its start panel's Start, the pause panel's Main Menu, the completion panel's Main Menu.
    public static readonly (float X, float Y) MissionStart = (960, 675);
    public static readonly (float X, float Y) PauseMainMenu = (960, 620);
    public static readonly (float X, float Y) CompletedMainMenu = (1160, 880);
    public static readonly (float X, float Y) FailedMainMenu = (1160, 770);

    // Amber areas: the privacy Agree button, the home Play button, the carousel's Continue button, the mode
    // panel's Story button, the chosen stage tab, an alert's title, the mission's Start and the pause panel's Resume.
    public static readonly Area ArmoryTabArea = new(140, 180, 300, 220);
    public static readonly Area AgreeArea = new(560, 750, 900, 790);
    public static readonly Area PlayArea = new(160, 245, 580, 295);
    public static readonly Area ContinueArea = new(500, 765, 790, 815);
    public static readonly Area StoryModeArea = new(290, 445, 810, 495);
    public static readonly Area StageTabArea = new(310, 400, 670, 440);
    public static readonly Area AlertTitleArea = new(780, 360, 1140, 405);
    public static readonly Area SettingsBackArea = new(800, 915, 1120, 965);
    public static readonly Area MissionStartArea = new(770, 650, 900, 700);
    public static readonly Area ResumeArea = new(760, 395, 1160, 445);
}
