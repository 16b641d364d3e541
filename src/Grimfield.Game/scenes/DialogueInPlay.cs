using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Mission;

namespace Grimfield.Game.Scenes;

/// <summary>
/// The opening exchange goes on after Start, while the player already has the pointer captured for looking and
/// cannot click its buttons. In play it therefore rises clear of the HUD's bottom row, Enter reads on and
/// Backspace skips (as its buttons do), and each line moves on by itself once there was time to read it, so a
/// pad player is never left with a box over the view.
/// </summary>
public sealed class DialogueInPlay : Component
{
    public const float RaisedBy = 170f;
    public const float ReadSeconds = 2.5f;
    public const float ReadSecondsPerCharacter = 0.05f;

    public required dialogueScript Dialogue { get; init; }
    public required GameController Controller { get; init; }
    public required RectTransform Box { get; init; }
    public GameObject? Hint { get; init; }

    private Vector2 _rest;
    private int _line = -1;
    private float _shown;

    private UiEventSystem? _events;

    protected override void Start()
    {
        _rest = Box.AnchoredPosition;
        _events = World.FindFirst<UiEventSystem>();
    }

    /// <summary>Play controls up and time running: the pointer is the player's look, not a cursor.</summary>
    public bool InPlay =>
        Controller.Panels.Count > 1 && Controller.Panels[1] is { ActiveInHierarchy: true } && World.Time.Scale > 0f && !Controller.MissionOver;

    protected override void Update()
    {
        var inPlay = InPlay;
        var at = inPlay ? _rest - new Vector2(0, RaisedBy) : _rest;
        if (Box.AnchoredPosition != at) Box.AnchoredPosition = at;
        if (Hint is not null && Hint.ActiveSelf != inPlay) Hint.SetActive(inPlay);
        if (_line != Dialogue.currentSpeakerNo)
        {
            _line = Dialogue.currentSpeakerNo;
            _shown = 0f;
        }
        if (!inPlay) return;

        // In play Space jumps and the pad's A button too: a box button left focused from before Start would take
        // those presses as clicks, so it lets go; Enter and Backspace stand in for the buttons.
        if (_events?.Focused is { } focused && Inside(focused.GameObject)) _events.Focus(null);

        var keys = World.Input;
        if (keys.WasPressed(Key.Backspace))
        {
            Dialogue.Skip();
            return;
        }
        _shown += Time.Delta;
        if (keys.WasPressed(Key.Enter) || _shown >= ReadingTime(CurrentLine())) Dialogue.Next();
    }

    private bool Inside(GameObject go)
    {
        for (var at = go.Parent; at is not null; at = at.Parent)
            if (at == Box.GameObject) return true;
        return false;
    }

    public static float ReadingTime(string line) => ReadSeconds + ReadSecondsPerCharacter * line.Length;

    private string CurrentLine()
    {
        var i = Dialogue.currentSpeakerNo - 1;
        return i >= 0 && i < Dialogue.script.Count ? Dialogue.script[i] : "";
    }
}
