using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Services.Sdk;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Menu;

/// <summary>
/// A first start with the desktop's game services: the sign-in starts at once, but its name box waits until the
/// privacy question is answered, so it never covers it.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class FirstStartSignInTests : MenuTest, IDisposable
{
    private readonly TempFolder _folder = new();

    void IDisposable.Dispose()
    {
        _folder.Dispose();
        Dispose();
    }

    private int Dialogs()
    {
        var dialogs = new List<SignInDialog>();
        World.FindAll(dialogs);
        return dialogs.Count(d => !d.IsRemovalPending);
    }

    private void OpenFirstStart()
    {
        ServiceSdks.GameServices = new StandInGameServices(World, new LeaderboardStore(_folder.Path));
        OpenMenu();
        Step(30);
        Assert.Contains("Once Playservies", Logs.Lines);
        Assert.True(Showing(MenuManager.PrivacyPanel));
        Assert.Equal(0, Dialogs());
    }

    [Fact]
    public void The_name_box_comes_up_only_once_the_privacy_question_is_agreed_and_then_has_the_keys()
    {
        OpenFirstStart();
        Menu.AgreePrivacypolicy();
        Step(2);
        Assert.False(Showing(MenuManager.PrivacyPanel));
        var dialog = World.FindFirst<SignInDialog>()!;
        Assert.Equal(1, Dialogs());
        Assert.Same(dialog.NameField, Events.Focused);

        // Answered, the sign-in finishes as on any start, and the next start asks nothing more.
        dialog.NameField.Text = "Wren";
        dialog.OnClickOk();
        Step();
        Assert.True(ServiceSdks.GameServices.IsLoggedIn());
        Assert.Contains("Login success: True", Logs.Lines);
    }

    [Fact]
    public void A_player_who_does_not_agree_quits_without_being_asked_for_a_name()
    {
        OpenFirstStart();
        Menu.DisAgreePrivacypolicy();
        Step(5);
        Assert.True(Platform.QuitRequested);
        Assert.Equal(0, Dialogs());
    }

    [Fact]
    public void On_later_starts_the_name_box_comes_up_with_the_menu()
    {
        ServiceSdks.GameServices = new StandInGameServices(World, new LeaderboardStore(_folder.Path));
        OpenAgreedMenu();
        Step(2);
        Assert.Equal(1, Dialogs());
    }
}
