/*
 * Opens the settings panel in a running menu and compares three places that hold a setting: the
 * value in Prefs, the component's own property and what the controls show. OpenSettings needs an
 * open menu and steps a frame before looking for the SettingsManager. Values that must already be
 * stored are written before that, because opening the panel can itself write defaults. Loading a
 * mission and then the menu again checks that a choice comes back from the store.
 */
using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests.Menu;

/// <summary>Look sensitivity, crosshair and graphics quality on the settings panel.</summary>
[Collection(MenuCollection.Name)]
public sealed class SettingsTests : MenuTest
{
    private SettingsManager OpenSettings()
    {
        Menu.Setting();
        Step();
        return World.FindFirst<SettingsManager>()!;
    }

    [Fact]
    public void Until_the_settings_open_once_the_store_holds_no_sensitivity_and_the_first_visit_writes_4_and_1()
    {
        OpenAgreedMenu();
        Assert.False(Prefs.HasKey(ProgressKeys.Snesi));
        Assert.Equal(ProgressKeys.SnesiMissionDefault, Prefs.GetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiMissionDefault));

        var settings = OpenSettings();
        Assert.Equal(4f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.Crosshair, 0));
        Assert.Equal(4f, settings.SensiHandle!.Value);
        Assert.Equal("4", settings.SensiValue!.Text);
        Assert.Equal("SensiHandle", FocusedName);
    }

    /// <summary>
    /// The slider runs from 0.5 to 10, so "25" is stored as 10 and "-3" as 0.5, while the field
    /// keeps the typed text. "fast" and "" leave the 4 that the first opening wrote.
    /// </summary>
    [Theory]
    [InlineData("7.25", 7.25f, "7.25")]
    [InlineData("25", 10f, "25")]
    [InlineData("-3", 0.5f, "-3")]
    [InlineData("fast", 4f, "fast")]
    [InlineData("", 4f, "")]
    public void A_typed_sensitivity_is_clamped_by_the_slider_and_text_that_is_no_number_changes_nothing(string typed, float stored, string field)
    {
        OpenAgreedMenu();
        var settings = OpenSettings();
        settings.SensiValue!.Text = typed;
        settings.OnChangeSensi("input field");

        Assert.Equal(stored, Prefs.GetFloat(ProgressKeys.Snesi, 0));
        Assert.Equal(stored, settings.SensiHandle!.Value);
        Assert.Equal(stored, settings.Sensitivity);
        Assert.Equal(field, settings.SensiValue.Text);
    }

    [Fact]
    public void The_slider_rewrites_the_field_and_stores_each_move()
    {
        OpenAgreedMenu();
        var settings = OpenSettings();
        // The slider has the focus once the panel opens, so one press of Right moves it a half
        // step, from 4 to 4.5.
        Press(Key.Right);
        Assert.Equal(4.5f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
        Assert.Equal("4.5", settings.SensiValue!.Text);
        // 2.125 lies between half steps: a value set directly is not rounded to them.
        settings.SensiHandle!.SetValue(2.125f);
        Assert.Equal("2.125", settings.SensiValue.Text);
        settings.OnChangeSensi("something else");
        Assert.Equal(2.125f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
    }

    [Fact]
    public void A_stored_sensitivity_outside_the_slider_shows_clamped_and_a_stored_crosshair_is_read_with_default_0()
    {
        Prefs.SetFloat(ProgressKeys.Snesi, 25f);
        OpenAgreedMenu();
        var settings = OpenSettings();
        Assert.Equal(25f, settings.Sensitivity);
        Assert.Equal(10f, settings.SensiHandle!.Value);
        Assert.Equal("10", settings.SensiValue!.Text);
        // With a sensitivity already stored the first-visit values are not written, so the
        // crosshair reads 0 here and not 1.
        Assert.Equal(0, settings.Crosshair);
        // Showing the value clamped must not write 10 back over the stored 25.
        Assert.Equal(25f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
    }

    [Fact]
    public void Crosshair_and_graphics_are_stored_at_once_and_shown_again_after_a_mission()
    {
        OpenAgreedMenu();
        var settings = OpenSettings();
        settings.SelectCrossHair(3);
        Menu.graphics!.Choose(2);
        Assert.Equal(3, Prefs.GetInt(ProgressKeys.Crosshair, 0));
        Assert.Equal(2, Prefs.GetInt(ProgressKeys.Graphics, 0));

        World.Scenes.Load(GameScenes.FirstMission);
        OpenMenu();
        Assert.Equal(2, Menu.graphics!.Value);
        Assert.Equal("High", Menu.graphics.Caption);
        Assert.Equal(3, OpenSettings().Crosshair);
    }

    [Fact]
    public void Settings_over_the_carousel_hide_the_stand_and_bring_it_back()
    {
        var menu = OpenAgreedMenu();
        menu.Play();
        menu.Setting();
        Assert.False(menu.Weapons!.ActiveSelf);
        menu.Settingback();
        Assert.True(menu.Weapons.ActiveSelf);
        Assert.False(Showing(MenuManager.SettingsPanel));
    }
}
