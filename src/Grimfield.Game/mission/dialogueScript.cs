using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Mission;

/// <summary>
/// One exchange between the two speakers: lines in speaking order, even ones speaker 0's, odd ones speaker 1's.
/// The opening one hides itself at its end; a closing one completes the mission.
/// </summary>
#pragma warning disable CS8981
public sealed class dialogueScript : Component
#pragma warning restore CS8981
{
    /// <summary>The two speakers' name plates.</summary>
    public List<GameObject?> names = new() { null, null };

    public List<string> script = new();
    public int currentSpeakerNo;
    public UiText? dialogueBox;
    public GameObject? dialoguePanel;

    /// <summary>0 the opening dialogue, any other value a closing one.</summary>
    public int cutSceneType = 1;

    public GameController? gc;
    public GameObject? map;

    /// <summary>Far outside the view: where the minimap waits while a dialogue is up.</summary>
    public static readonly Vector3 MapAway = new(10000, 10000, 0);

    /// <summary>
    /// With subtitles switched off in the settings the exchange is not shown: it ends at once, as it would after
    /// its last line (an opening one closes, a closing one completes the mission).
    /// </summary>
    protected override void Start()
    {
        if (!ViewSettings.Read(World.Prefs).Subtitles) Skip();
        else Next();
    }

    public void Next()
    {
        if (currentSpeakerNo >= script.Count)
        {
            Skip();
            return;
        }
        names[currentSpeakerNo % 2]?.SetActive(true);
        names[(currentSpeakerNo + 1) % 2]?.SetActive(false);
        if (dialogueBox is not null) dialogueBox.Text = script[currentSpeakerNo];
        currentSpeakerNo += 1;
    }

    public void Skip()
    {
        if (cutSceneType != 0)
        {
            gc?.Complete();
            dialoguePanel?.SetActive(false);
        }
        else GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (map is null) return;
        if (map.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(MapAway.X, MapAway.Y);
        else map.Position = MapAway;
    }
}
