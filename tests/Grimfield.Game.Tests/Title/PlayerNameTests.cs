/*
 * Checks that the title's name field, the stored preference and the signed-in services keep to one
 * name. UseDesktopServices installs the services first, then OpenTitle starts the sign-in by
 * itself, and the dialog can be found after a step. Names then flow both ways: OK in the dialog
 * fills the title, and FinishPlayerName on the title renames the player in the services. The
 * remaining tests cover input that counts as no name, and the log line written by Play.
 */
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Game.Services.Sdk;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Title;

/// <summary>The player has one name: the title's field, the sign-in and the log all say the same one.</summary>
[Collection(TitleCollection.Name)]
public sealed class PlayerNameTests : TitleTest, IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base class. Dispose() then names the inherited method, and leaving it out would skip the
    /// base clean-up.
    /// </summary>
    void IDisposable.Dispose()
    {
        _folder.Dispose();
        Dispose();
    }

    private StandInGameServices UseDesktopServices()
    {
        var services = new StandInGameServices(World, new LeaderboardStore(_folder.Path));
        // ServiceSdks is static and the title signs in through it when it opens, so this must run
        // before OpenTitle.
        ServiceSdks.GameServices = services;
        return services;
    }

    [Fact]
    public void Signing_in_shows_the_name_on_the_title_and_the_game_starts_under_it()
    {
        var services = UseDesktopServices();
        var title = OpenTitle();
        Step();
        var dialog = World.FindFirst<SignInDialog>()!;
        Assert.Equal("", dialog.NameField.Text);

        dialog.NameField.Text = "Zed Hunter";
        dialog.OnClickOk();
        Step(2);

        Assert.Equal("Zed Hunter", title.NameField!.Text);
        Assert.Equal("Zed Hunter", title.PlayerName);
        Assert.Equal("Zed Hunter", Prefs.GetString(ProgressKeys.PlayerName, ""));
        title.Play();
        Assert.Contains(Logs.Lines, l => l.StartsWith("Starting as 'Zed Hunter', sensitivity 4.0", StringComparison.Ordinal));

        // A name changed on the title afterwards is the one the scores go under.
        title.FinishPlayerName("Zed the Second");
        // No new sign-in happens here; the title passes the changed name on to the services that
        // are already signed in.
        Assert.Equal("Zed the Second", services.PlayerName);
    }

    [Fact]
    public void The_sign_in_offers_the_name_the_title_shows_and_a_remembered_account_does_not_overwrite_it()
    {
        Prefs.SetString(ProgressKeys.PlayerName, "Rook");
        var first = UseDesktopServices();
        OpenTitle();
        Step();
        var dialog = World.FindFirst<SignInDialog>()!;
        Assert.Equal("Rook", dialog.NameField.Text);
        dialog.NameField.Text = "Rook Ironside";
        dialog.OnClickOk();
        Step();
        // SpinUntil returns false after five seconds, so a file that never appears fails the test
        // instead of hanging it.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(_folder.Path, RememberedAccount.FileName)), TimeSpan.FromSeconds(5)));
        Assert.Equal("Rook Ironside", Title.NameField!.Text);
        _ = first;

        // Later the player renamed on the title; the next run signs in silently under that name.
        Title.FinishPlayerName("Rook");
        // The last sign-in was as "Rook Ironside" and the title now says "Rook". Ending on "Rook"
        // shows that the title's name wins over the one typed at sign-in.
        var next = new StandInGameServices(World, new LeaderboardStore(_folder.Path));
        next.LogIn();
        Step();
        Assert.Equal("Rook", next.PlayerName);
        Assert.Equal("Rook", Title.NameField!.Text);
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("Player Name")]
    [InlineData("  Player Name ")]
    [InlineData("\u200B\uFEFF")]
    [InlineData("\u180E")]
    public void The_hint_is_never_kept_as_a_name(string typed)
    {
        var title = OpenTitle();
        // A real name goes in first, so the empty results show that the old name was cleared and
        // not just that the hint was ignored.
        title.FinishPlayerName("Ash");
        title.FinishPlayerName(typed);

        // The "?" fallback tells a stored empty name from a missing key.
        Assert.Equal("", Prefs.GetString(ProgressKeys.PlayerName, "?"));
        Assert.Null(title.PlayerName);
        Assert.Equal("", title.NameField!.Text);
        title.Play();
        Assert.Contains(Logs.Lines, l => l.StartsWith("Starting without a player name", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_kept_the_hint_as_a_name_reads_as_no_name()
    {
        // Written straight to the preferences, past FinishPlayerName, so this tests the reading
        // side alone.
        Prefs.SetString(ProgressKeys.PlayerName, "Player Name");
        var title = OpenTitle();
        Assert.Null(title.PlayerName);
        Assert.Equal("", title.NameField!.Text);
    }

    [Fact]
    public void The_start_line_writes_the_sensitivity_the_same_in_every_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes 6,5 with a comma, so formatting by the current culture would fail the
        // checks below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var title = OpenTitle();
            title.SetSensitivity(6.5f);
            title.Play();
        }
        finally
        {
            // Restored even when the test fails, or later code on this thread would go on in
            // German.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Contains(Logs.Lines, l => l.Contains("sensitivity 6.5, quality 0", StringComparison.Ordinal));
        Assert.Equal("6.5", Title.SensitivityValue!.Text);
    }
}
