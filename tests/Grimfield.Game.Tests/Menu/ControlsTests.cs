/*
 * Drives the menu's controls screen with scripted key and pad presses, then checks the outcome in
 * the live bindings that ShooterInput holds for the world, in the text stored under
 * KeyBindings.KeyPrefix plus the action name, and in the screen's message. The facts start from
 * OpenControls; those that rebind put one slot into capture, run a frame and press. The two
 * theories leave the menu out: they write stored text themselves and read it back through
 * KeyBindings.Load.
 */
using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Menu;

/// <summary>Key and pad bindings for every action of the kit: changed by a press, kept, and never moved silently.</summary>
[Collection(MenuCollection.Name)]
public sealed class ControlsTests : MenuTest
{
    private ControlsScreen OpenControls()
    {
        OpenAgreedMenu();
        Menu.Setting();
        Step();
        Screen.OpenScreen(MenuSceneBuilder.ControlsScreenName);
        Step();
        return World.FindFirst<ControlsScreen>()!;
    }

    /// <summary>
    /// Looked up anew on each use, because a change can replace the whole ShooterBindings object; a
    /// reference kept from before would go on showing the old keys.
    /// </summary>
    private ShooterBindings Bindings => ShooterInput.Of(World).Bindings;

    [Fact]
    public void Every_action_of_the_kit_has_a_row()
    {
        var controls = OpenControls();
        // The sequences are compared in order, so a row in the wrong place fails as surely as a
        // missing one.
        Assert.Equal(ShooterBindings.Default().All.Select(b => b.Action), controls.Rows.Select(r => r.Action));
    }

    [Fact]
    public void A_pressed_key_becomes_the_binding_is_stored_and_comes_back_after_a_mission()
    {
        var controls = OpenControls();
        controls.Rows.First(r => r.Action == "Reload").Key.Click();
        Step();
        Assert.True(controls.Capturing);
        Press(Key.F);

        Assert.False(controls.Capturing);
        Assert.Equal(Key.F, Bindings.Reload.Key);
        // The text carries the whole action, so the untouched Alt and Pad slots are written along
        // with the new key.
        Assert.Equal("Key=F;Alt=None;Pad=FaceLeft", Prefs.GetString(KeyBindings.KeyPrefix + "Reload", ""));

        // With the live bindings back at their defaults, an F seen after the return can only have
        // been read from the store when the menu opened.
        ShooterInput.Of(World).Bindings = ShooterBindings.Default();
        World.Scenes.Load(GameScenes.FirstMission);
        OpenMenu();
        Assert.Equal(Key.F, Bindings.Reload.Key);
    }

    [Fact]
    public void A_key_another_action_uses_is_refused_with_its_name_and_both_stay_as_they_were()
    {
        var controls = OpenControls();
        controls.Capture("Reload", BindingSlot.Key);
        Step();
        Press(Key.W);

        Assert.Equal(Key.R, Bindings.Reload.Key);
        Assert.Equal(Key.W, Bindings.Forward.Key);
        Assert.Contains("W is already used by Forward", controls.Message!.Text, StringComparison.Ordinal);
        // A refusal must write nothing; checking for the key itself also catches a needless
        // rewrite of the old binding.
        Assert.False(Prefs.HasKey(KeyBindings.KeyPrefix + "Reload"));
    }

    [Fact]
    public void Escape_while_waiting_gives_up_without_asking_to_exit_and_a_pad_button_binds_the_pad()
    {
        var controls = OpenControls();
        controls.Capture("Map", BindingSlot.Key);
        Step();
        // Escape normally brings up the exit question, so the capture has to take the press for
        // itself and leave Map on M.
        Press(Key.Escape);
        Assert.False(controls.Capturing);
        Assert.False(Showing(MenuManager.ExitPanel));
        Assert.Equal(Key.M, Bindings.Map.Key);

        controls.Capture("Map", BindingSlot.Pad);
        Step();
        Press(PadButton.FaceRight);
        // FaceRight belongs to Crouch: refused, and the screen stays open.
        Assert.Contains("already used by Crouch", controls.Message!.Text, StringComparison.Ordinal);
        // FaceRight also means "back" in the menu, so an open screen shows that the refused press
        // was not acted on a second time.
        Assert.True(controls.GameObject.ActiveInHierarchy);
        controls.Capture("Map", BindingSlot.Pad);
        Step();
        // Every pad button has an action by default; Map's own one is no clash.
        Press(PadButton.Select);
        Assert.False(controls.Capturing);
        Assert.Equal("Key=M;Alt=Tab;Pad=Select", Prefs.GetString(KeyBindings.KeyPrefix + "Map", ""));
    }

    /// <summary>
    /// The second row has no Alt and adds Mouse, so a text need not name the same slots to be read.
    /// An unknown key name or a text without any slots leaves Jump on Space.
    /// </summary>
    [Theory]
    [InlineData("Key=Q;Alt=None;Pad=None", true)]
    [InlineData("Key=Q;Mouse=Left;Pad=Start", true)]
    [InlineData("Key=Nope", false)]
    [InlineData("garbage", false)]
    public void Stored_bindings_that_cannot_be_read_keep_the_default(string text, bool read)
    {
        Prefs.SetString(KeyBindings.KeyPrefix + "Jump", text);
        var loaded = KeyBindings.Load(Prefs);
        Assert.Equal(read ? Key.Q : Key.Space, loaded.Jump.Key);
    }

    [Theory]
    // Controls stored before the backpack had a binding: Aim still holds the left bumper, so the backpack keeps only B.
    [InlineData("Aim", "Key=None;Alt=None;Mouse=Right;Pad=LeftBumper", Key.B, null)]
    // B given to another action: the backpack keeps only its pad button.
    [InlineData("Use", "Key=B;Alt=None;Pad=DpadDown", Key.None, PadButton.LeftBumper)]
    [InlineData("Backpack", "Key=J;Alt=None;Pad=FaceUp", Key.J, PadButton.FaceUp)]
    public void An_action_without_a_stored_binding_gives_up_what_the_stored_ones_took(string action, string text, Key key, PadButton? pad)
    {
        // One action is stored and the rest come from the defaults, where Backpack has B and
        // LeftBumper. When Aim's stored text holds LeftBumper, Backpack loses that button and
        // loads as (B, null).
        Prefs.SetString(KeyBindings.KeyPrefix + action, text);
        var loaded = KeyBindings.Load(Prefs);
        Assert.Equal((key, pad), (loaded.Backpack.Key, loaded.Backpack.Pad));
        Assert.Empty(loaded.Clashes());
        // A stored backpack on FaceUp wins over Next weapon's default, which is not stored.
        if (action == "Backpack") Assert.Null(loaded.NextWeapon.Pad);
    }

    [Fact]
    public void The_backpack_binding_is_stored_like_every_other()
    {
        var controls = OpenControls();
        controls.Capture("Backpack", BindingSlot.Key);
        Step();
        Press(Key.K);
        Assert.Equal("Key=K;Alt=None;Pad=LeftBumper", Prefs.GetString(KeyBindings.KeyPrefix + "Backpack", ""));
        Assert.Equal(Key.K, KeyBindings.Load(Prefs).Backpack.Key);
    }

    [Fact]
    public void Reset_puts_every_control_back()
    {
        var controls = OpenControls();
        // Sets J on the world only, without storing it, so the reset has to correct the live
        // bindings and also write the default text out; an absent key would read back as "".
        ShooterInput.Of(World).Bindings = KeyBindings.TryChange(Bindings, "Jump", BindingSlot.Key, Key.J, null, out _)!;
        controls.ResetToDefaults();
        Assert.Equal(Key.Space, Bindings.Jump.Key);
        Assert.Equal("Key=Space;Alt=None;Pad=FaceDown", Prefs.GetString(KeyBindings.KeyPrefix + "Jump", ""));
    }
}
