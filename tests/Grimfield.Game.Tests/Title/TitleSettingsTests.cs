/*
 * Checks both directions between the title's name, sensitivity and quality widgets and the stored
 * preferences. Values meant to be read at start are put in Prefs before OpenTitle, and changes
 * made through a widget are then read back from Prefs. Each read passes a fallback that differs
 * from the expected value, so a missing key cannot pass for a stored one.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests.Title;

[Collection(TitleCollection.Name)]
public sealed class TitleSettingsTests : TitleTest
{
    [Fact]
    public void A_first_start_shows_the_defaults_and_stores_the_sensitivity_the_slider_shows()
    {
        var title = OpenTitle();

        Assert.Equal("", title.NameField!.Text);
        Assert.Equal("Player Name", title.NameField.Placeholder);
        Assert.Equal(4f, title.SensitivitySlider!.Value);
        Assert.Equal("4.0", title.SensitivityValue!.Text);
        Assert.Equal(0, title.QualityDropdown!.Value);

        // A mission would otherwise play with its own 3.5 while the slider shows 4.
        Assert.Equal(4f, Prefs.GetFloat(ProgressKeys.Snesi, -1));
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.Crosshair, -1));
        // Opening alone writes the sensitivity and the crosshair, but leaves the name and the
        // quality without a key.
        Assert.False(Prefs.HasKey(ProgressKeys.PlayerName));
        Assert.False(Prefs.HasKey(ProgressKeys.Graphics));
    }

    [Fact]
    public void Each_change_is_stored_at_once_and_shown_again_after_the_scene_reloads()
    {
        var title = OpenTitle();

        Events.Focus(title.NameField);
        Input.Next(i => i.Type("Ash"));
        Step();
        // Stored while the field is still being edited; Enter comes only afterwards.
        Assert.Equal("Ash", Prefs.GetString(ProgressKeys.PlayerName, ""));
        Press(Key.Enter);

        // The value is rounded to one decimal before it is stored, so 7.26 becomes 7.3 in the
        // store, the label and the reopened slider.
        title.SensitivitySlider!.SetValue(7.26f);
        Assert.Equal(7.3f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
        Assert.Equal("7.3", title.SensitivityValue!.Text);

        title.QualityDropdown!.Choose(2);
        Assert.Equal(2, Prefs.GetInt(ProgressKeys.Graphics, 0));

        // Leaving for the mission makes the next OpenTitle build a new screen, which can know the
        // values only from the store.
        World.Scenes.Load(GameScenes.FirstMission);
        var again = OpenTitle();

        Assert.NotSame(title, again);
        Assert.Equal("Ash", again.NameField!.Text);
        Assert.Equal(7.3f, again.SensitivitySlider!.Value);
        Assert.Equal("7.3", again.SensitivityValue!.Text);
        Assert.Equal(2, again.QualityDropdown!.Value);
        Assert.Equal("High", again.QualityDropdown.Caption);
    }

    /// <summary>
    /// With nothing stored the slider starts at 4, so one press right gives 4.5 and two presses
    /// left give 4.0 and then 3.5.
    /// </summary>
    [Fact]
    public void Arrow_keys_move_the_focused_slider_by_half_a_unit()
    {
        var title = OpenTitle();
        Events.Focus(title.SensitivitySlider);

        Press(Key.Right);
        Assert.Equal(4.5f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(3.5f, Prefs.GetFloat(ProgressKeys.Snesi, 0));
    }

    [Theory]
    [InlineData("  Ash  ", "Ash", "Ash")]
    [InlineData("   ", "", "")]
    [InlineData("", "", "")]
    public void A_finished_name_is_stored_trimmed_and_a_blank_one_means_no_name(string typed, string stored, string shown)
    {
        // An earlier name is in place, so a blank entry has to overwrite it and not merely leave
        // the key alone.
        Prefs.SetString(ProgressKeys.PlayerName, "Old");
        var title = OpenTitle();
        Assert.Equal("Old", title.NameField!.Text);

        title.NameField.Text = typed;
        title.NameField.BeginEdit();
        title.NameField.EndEdit();

        Assert.Equal(stored, Prefs.GetString(ProgressKeys.PlayerName, "?"));
        Assert.Equal(shown, title.NameField.Text);
    }

    /// <summary>
    /// The slider runs from 0.5 to 10 and the dropdown from 0 to 2, so 25 shows as 10 and -3 as 0.
    /// Only the display is clamped: opening the title must not write the clamped value back, unlike
    /// a missing sensitivity, for which the default is stored.
    /// </summary>
    [Theory]
    [InlineData(25f, 7, 10f, 2)]
    [InlineData(0.1f, -3, 0.5f, 0)]
    public void Stored_values_out_of_the_widgets_range_are_shown_clamped_and_left_as_they_are(
        float snesi, int graphics, float shownSnesi, int shownGraphics)
    {
        Prefs.SetFloat(ProgressKeys.Snesi, snesi);
        Prefs.SetInt(ProgressKeys.Graphics, graphics);

        var title = OpenTitle();

        Assert.Equal(shownSnesi, title.SensitivitySlider!.Value);
        Assert.Equal(shownGraphics, title.QualityDropdown!.Value);
        Assert.Equal(snesi, Prefs.GetFloat(ProgressKeys.Snesi, 0));
        Assert.Equal(graphics, Prefs.GetInt(ProgressKeys.Graphics, 0));
    }
}
