/*
 * Plays mission 1 from launch into play while the opening exchange is still on screen, and checks
 * how it is read without clicking. StartLevelOne launches the mission, waits for the Start button,
 * notes where the box rests and starts play. The tests then press keys or let frames pass, and
 * compare the dialogue's line counter before and after.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The opening exchange after Start, when the pointer is the player's look and its buttons cannot be clicked.</summary>
[Collection(ServicesCollection.Name)]
public sealed class DialogueInPlayTests : ServicesTest
{
    private (Game.Mission.dialogueScript Dialogue, float RestY, RectTransform Box) StartLevelOne()
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, 1, survival: false, weapon: 0);
        Step();
        var gc = World.FindFirst<MissionHudDriver>()!.Scene.Controller;
        var opening = gc.startDialogue!.GetComponent<Game.Mission.dialogueScript>()!;
        var inPlay = gc.startDialogue.GetComponent<DialogueInPlay>()!;
        var box = gc.startDialogue.GetComponent<RectTransform>()!;
        // Waits up to 120 frames for the Start button; the resting height must be read before
        // StartGame, because the box moves once play begins.
        for (var i = 0; i < 120 && !(gc.Startbtn?.ActiveSelf ?? false); i++) Step();
        Assert.False(inPlay.InPlay);
        var restY = box.AnchoredPosition.Y;
        gc.StartGame();
        Step();
        Assert.True(inPlay.InPlay, "Start hands the player control while the opening exchange is still up");
        return (opening, restY, box);
    }

    [Fact]
    public void In_play_the_box_rises_over_the_HUD_and_Enter_reads_on_while_Backspace_skips()
    {
        var (opening, restY, box) = StartLevelOne();
        var line = opening.currentSpeakerNo;
        // Rising means a smaller Y here, so the raise is subtracted from the resting height.
        Assert.Equal(restY - DialogueInPlay.RaisedBy, box.AnchoredPosition.Y, 0.01f);
        Tap(Key.Enter);
        Assert.Equal(line + 1, opening.currentSpeakerNo);
        Tap(Key.Backspace);
        Assert.False(opening.GameObject.ActiveSelf, "skipping closes the opening exchange");
    }

    [Fact]
    public void Each_line_moves_on_by_itself_once_there_was_time_to_read_it_and_not_before()
    {
        var (opening, _, _) = StartLevelOne();
        var line = opening.currentSpeakerNo;
        // The counter stands one past the index of the line on show, hence the minus one.
        var wait = DialogueInPlay.ReadingTime(opening.script[line - 1]);
        var frames = (int)(wait * 60f);
        // Stops three frames short of the reading time, then runs three past it. A wait of 2
        // seconds is 120 frames: the line still stands after 117 and has moved on by 123. The
        // margin also absorbs the frame already stepped after Start.
        for (var i = 0; i < frames - 3; i++) Step();
        Assert.Equal(line, opening.currentSpeakerNo);
        for (var i = 0; i < 6; i++) Step();
        Assert.Equal(line + 1, opening.currentSpeakerNo);
    }

    [Fact]
    public void In_play_a_focused_box_button_lets_go_so_jumping_with_Space_does_not_read_on()
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, 1, survival: false, weapon: 0);
        Step();
        var gc = World.FindFirst<MissionHudDriver>()!.Scene.Controller;
        var opening = gc.startDialogue!.GetComponent<Game.Mission.dialogueScript>()!;
        for (var i = 0; i < 120 && !(gc.Startbtn?.ActiveSelf ?? false); i++) Step();
        var events = World.FindFirst<UiEventSystem>()!;
        var buttons = new List<UiButton>();
        gc.startDialogue.GetComponentsInChildren(buttons);
        var boxButton = buttons[0];
        // Focus is given before play starts, so the test shows that entering play takes it away. A
        // button that kept it could be pressed by Space, which would move the dialogue on.
        events.Focus(boxButton);
        gc.StartGame();
        Step();
        var line = opening.currentSpeakerNo;
        Tap(Key.Space);
        Assert.Equal(line, opening.currentSpeakerNo);
        Assert.NotSame(boxButton, events.Focused);
    }
}
