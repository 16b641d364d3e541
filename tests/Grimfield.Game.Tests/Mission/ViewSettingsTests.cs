using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Mission;

/// <summary>
/// The settings panel's view choices as a real mission takes them from the store: the camera's field of view
/// (with the scope's zoom on it and the held gun's own view untouched), inverted look on mouse and stick, the
/// look sensitivity, and the dialogue captions.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class ViewSettingsTests : ServicesTest
{
    private const int Sniper = 5;

    private MissionScene Load(int weapon)
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, 1, survival: false, weapon);
        Step();
        return World.FindFirst<MissionHudDriver>()!.Scene;
    }

    /// <summary>Waits for the start panel's Start button, as a player would, and presses it.</summary>
    private void StartPlay(Grimfield.Game.Mission.GameController gc)
    {
        for (var i = 0; i < 600 && gc.Startbtn is not { ActiveSelf: true }; i++) Step();
        gc.StartGame();
        Step(30);
    }

    private static float Tan(float degrees) => MathF.Tan(degrees * MathF.PI / 360f);

    [Theory]
    // field of view, invert Y, sensitivity, subtitles as stored (null: never stored) → as the mission takes them
    [InlineData(null, null, null, null, 70f, false, 3.5f, true)]
    [InlineData(90f, 1, 6f, 0, 90f, true, 6f, false)]
    [InlineData(30f, 0, 0.1f, 1, 55f, false, 0.5f, true)]
    [InlineData(500f, 7, 99f, 5, 100f, true, 10f, true)]
    [InlineData(float.NaN, null, float.NaN, null, 70f, false, 3.5f, true)]
    [InlineData(float.NegativeInfinity, -1, float.PositiveInfinity, 0, 70f, true, 3.5f, false)]
    public void A_mission_takes_the_stored_view_settings_with_defaults_and_clamping(float? fov, int? invert, float? sensitivity, int? subtitles,
        float wantFov, bool wantInvert, float wantSensitivity, bool wantSubtitles)
    {
        if (fov is { } f) World.Prefs.SetFloat(ProgressKeys.FieldOfView, f);
        if (invert is { } i) World.Prefs.SetInt(ProgressKeys.InvertY, i);
        if (sensitivity is { } s) World.Prefs.SetFloat(ProgressKeys.Snesi, s);
        if (subtitles is { } t) World.Prefs.SetInt(ProgressKeys.Subtitles, t);
        var scene = Load(Sniper);
        var gc = scene.Controller;
        var look = scene.Look;
        var camera = look.GameObject.GetComponent<Camera>()!;
        var gunView = gc.WeaponCam!.GetComponent<Camera>()!;
        var gunViewFov = gunView.FieldOfView;

        Assert.Equal(wantFov, camera.FieldOfView, 3);
        Assert.Equal(wantInvert, look.InvertY);
        Assert.Equal(wantSensitivity, look.Sensitivity, 3);
        Assert.Equal(wantSensitivity * 0.75f, look.WorkingSensitivity, 3);

        // The opening dialogue shows its first line, or with subtitles off does not come up at all.
        Assert.Equal(wantSubtitles, gc.startDialogue!.ActiveSelf);
        var line = gc.startDialogue.FindChild("Line")!.GetComponent<UiText>()!;
        Assert.Equal(wantSubtitles, line.Text.Length > 0);

        StartPlay(gc);
        // The mouse moved down (+Y): the view goes down, or up with inverted look; by the sensitivity's share.
        var pitch = look.Pitch;
        StepWith(input => input.MouseDelta = new System.Numerics.Vector2(0, 10));
        var down = 10 * wantSensitivity * 0.75f * LookController.DegreesPerPixel;
        Assert.Equal(wantInvert ? down : -down, look.Pitch - pitch, 2);
        // The stick pushed down does the same.
        pitch = look.Pitch;
        StepWith(input => input.SetAxis(PadAxis.RightY, 0.8f));
        StepWith(input => input.SetAxis(PadAxis.RightY, 0f));
        Assert.Equal(wantInvert, look.Pitch > pitch);

        // Scoped, the rifle magnifies as much at any field of view; the gun's own view never changes.
        StepWith(input => input.SetMouse(MouseButton.Right, true));
        Step(90);
        Assert.True(gc.SniperUI!.Enabled, "the scope is up");
        var sniperAim = scene.Belt.Current!.Stats.AimFieldOfView;
        Assert.Equal(Tan(AimZoom.ReferenceFieldOfView) / Tan(sniperAim), Tan(wantFov) / Tan(camera.FieldOfView), 1);
        Assert.Equal(Tan(camera.FieldOfView) / Tan(wantFov), look.AimScale, 2);
        Assert.Equal(gunViewFov, gunView.FieldOfView);
        StepWith(input => input.SetMouse(MouseButton.Right, false));
        Step(90);
        Assert.Equal(wantFov, camera.FieldOfView, 1);
        Assert.Equal(1f, look.AimScale, 2);
    }

    [Fact]
    public void The_test_yard_takes_the_same_view_settings()
    {
        World.Prefs.SetFloat(ProgressKeys.FieldOfView, 90f);
        World.Prefs.SetInt(ProgressKeys.InvertY, 1);
        World.Prefs.SetFloat(ProgressKeys.Snesi, 60f);
        GameScenes.Register(World);
        World.Scenes.Load(GameScenes.Sandbox);
        Step(2);
        var look = World.FindFirst<LookController>()!;
        Assert.Equal(90f, look.GameObject.GetComponent<Camera>()!.FieldOfView, 3);
        Assert.True(look.InvertY);
        Assert.Equal(ViewSettings.SensitivityMax, look.Sensitivity);
    }

    [Fact]
    public void With_subtitles_off_a_closing_dialogue_completes_the_mission_as_its_end_would()
    {
        World.Prefs.SetInt(ProgressKeys.Subtitles, 0);
        var gc = Load(0).Controller;
        StartPlay(gc);
        gc.endDialogueBoxes[gc.Stage - 1]!.SetActive(true);
        Step();
        Assert.True(gc.Panels[4].ActiveSelf, "the completion panel shows");
        Assert.False(gc.endDialogueBoxes[gc.Stage - 1]!.ActiveSelf);
        Assert.Equal(2, World.Prefs.GetInt(ProgressKeys.UnlockedLevel, 1));
    }
}
