using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services.Sdk;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Menu;

/// <summary>The player has one name: the settings panel's field, the sign-in and the leaderboards all say the same one.</summary>
[Collection(MenuCollection.Name)]
public sealed class PlayerNameTests : MenuTest, IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Dispose() here is the one inherited from MenuTest, since an explicit interface method can't
    /// be called by its simple name, so this doesn't recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        _folder.Dispose();
        Dispose();
    }

    private StandInGameServices UseDesktopServices()
    {
        var services = new StandInGameServices(World, new LeaderboardStore(_folder.Path));
        ServiceSdks.GameServices = services;
        return services;
    }

    private PlayerNameSetting OpenNameSetting()
    {
        Menu.Setting();
        Step();
        return World.FindFirst<PlayerNameSetting>()!;
    }

    [Fact]
    public void Signing_in_shows_the_name_in_the_settings_and_a_rename_there_is_the_name_scores_go_under()
    {
        var services = UseDesktopServices();
        OpenAgreedMenu();
        Step();
        var dialog = World.FindFirst<SignInDialog>()!;
        dialog.NameField.Text = "Zed Hunter";
        dialog.OnClickOk();
        Step(2);

        var name = OpenNameSetting();
        Assert.Equal("Zed Hunter", name.Field!.Text);
        Assert.Equal("Zed Hunter", Prefs.GetString(ProgressKeys.PlayerName, ""));

        name.FinishPlayerName("Zed the Second");
        Assert.Equal("Zed the Second", services.PlayerName);
    }

    /// <summary>
    /// The last two cases hold characters that string.Trim doesn't count as white space, so
    /// trimming alone would keep an invisible name.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData("Player Name")]
    [InlineData("  Player Name ")]
    [InlineData("\u200B\uFEFF")]
    [InlineData("\u180E")]
    public void The_hint_is_never_kept_as_a_name(string typed)
    {
        OpenAgreedMenu();
        var name = OpenNameSetting();
        name.FinishPlayerName("Ash");
        name.FinishPlayerName(typed);

        // The default is "?" so that a missing key would fail: the rejected name must overwrite
        // "Ash" with an empty string.
        Assert.Equal("", Prefs.GetString(ProgressKeys.PlayerName, "?"));
        Assert.Null(name.PlayerName);
        Assert.Equal("", name.Field!.Text);
        Assert.Equal("Player Name", name.Field.Placeholder);
    }

    [Fact]
    public void A_name_typed_is_stored_at_once_and_shown_again_after_a_mission()
    {
        OpenAgreedMenu();
        var name = OpenNameSetting();
        Events.Focus(name.Field);
        Input.Next(i => i.Type("Ash"));
        Step();
        Assert.Equal("Ash", Prefs.GetString(ProgressKeys.PlayerName, ""));

        World.Scenes.Load(GameScenes.FirstMission);
        OpenMenu();
        Assert.Equal("Ash", OpenNameSetting().Field!.Text);
    }

    [Fact]
    public void A_store_that_kept_the_hint_as_a_name_reads_as_no_name()
    {
        Prefs.SetString(ProgressKeys.PlayerName, "Player Name");
        OpenAgreedMenu();
        var name = OpenNameSetting();
        Assert.Null(name.PlayerName);
        Assert.Equal("", name.Field!.Text);
    }
}
