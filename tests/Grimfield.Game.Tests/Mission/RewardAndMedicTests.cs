/*
 * Checks what the mission controller does with rewards, medic kits, the health bar and the resume
 * panel. The tests call its methods directly after Build and compare the controller's texts and
 * panels with the stored values; only the advert test needs a frame to run.
 */
using Grimfield.Game.Progress;

namespace Grimfield.Game.Tests.Mission;

public sealed class RewardAndMedicTests : MissionTest
{
    [Fact]
    public void A_reward_adds_five_hundred_and_rewrites_only_the_balance_and_no_reward_shows_the_error()
    {
        Prefs.SetInt(ProgressKeys.Coins, 100);
        var gc = Build(1);
        gc.Enemieskilled = 8;
        gc.Complete();
        gc.Rewards(true);
        // The 400 is what the mission earned, 8 kills at 50 coins. With the 100 already stored the
        // balance is 500, and the reward of 500 makes it 1000.
        Assert.Equal("Enemies Killed : 8\nTotal Coins : 400 \nTotal Enemies Killed : 8\nTotal Coins : 1000", gc.GameOverText[0].Text);
        gc.Rewards(false);
        Assert.True(gc.videoerror!.ActiveSelf);
        Assert.Equal(1000, Prefs.GetInt(ProgressKeys.Coins, 0));
    }

    [Fact]
    public void Without_an_advert_manager_watching_ends_in_the_advert_error_through_the_frame_loop()
    {
        var gc = Build(1);
        gc.Complete();
        gc.WatchVideo();
        // The failure is not reported inside the call but in the next frame, so the error panel
        // must still be off here.
        Assert.False(gc.videoerror!.ActiveSelf);
        Assert.Equal(1f, World.Time.Scale);
        Step();
        Assert.True(gc.videoerror.ActiveSelf);
    }

    /// <summary>
    /// A kit adds 25 hit points up to a ceiling of 100, so 90 becomes 100 and not 115. With no kit
    /// or full health nothing is spent.
    /// </summary>
    [Theory]
    // kits, hit points, hit points after, kits after, key written
    [InlineData(2, 90, 100, 1, true)]
    [InlineData(2, 50, 75, 1, true)]
    [InlineData(0, 50, 50, 0, false)]
    [InlineData(3, 100, 100, 3, false)]
    public void A_medic_kit_heals_twenty_five_when_hurt_and_is_spent_at_once(int kits, float hp, float after, int left, bool written)
    {
        Prefs.SetInt(ProgressKeys.InGameMedic, kits);
        var gc = Build(1);
        // Overwrites the stored count after Build has read it. If the key still holds -1
        // afterwards, nothing was written.
        Prefs.SetInt(ProgressKeys.InGameMedic, -1);
        Player.HitPoints = hp;
        gc.UseMedicKit();
        Assert.Equal((after, left), (Player.HitPoints, gc.MedicCount));
        Assert.Equal(written ? left : -1, Prefs.GetInt(ProgressKeys.InGameMedic, 0));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), gc.MedicKitCount!.Text);
        if (written) Assert.Equal(after / 100f, gc.PlayerHealth!.FillAmount);
    }

    /// <summary>
    /// The bar takes the value as it comes, without clamping, as -0.5 shows.
    /// </summary>
    [Theory]
    [InlineData(0.75f, "value 0.75")]
    [InlineData(0f, "value 0")]
    [InlineData(1f, "value 1")]
    [InlineData(0.123456f, "value 0.123456")]
    [InlineData(-0.5f, "value -0.5")]
    public void The_health_bar_follows_each_change_and_logs_its_value(float value, string line)
    {
        var gc = Build(1);
        gc.UpdateHealth(value);
        Assert.Equal(value, gc.PlayerHealth!.FillAmount);
        Assert.Equal(line, Logs.Lines[^1]);
    }

    [Fact]
    public void The_resume_panel_returns_to_play()
    {
        var gc = Build(1);
        Panel(8).SetActive(true);
        // Sets up the paused state by hand, so that MissionResume has a frozen clock to release.
        World.Time.Scale = 0;
        gc.MissionResume();
        Assert.False(Panel(8).ActiveSelf);
        Assert.True(Panel(1).ActiveSelf);
        Assert.Equal(1f, World.Time.Scale);
    }
}
