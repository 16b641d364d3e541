using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>The title screen's controller: starts the first mission scene and shows its loading progress.</summary>
public sealed class TitleScreen : Component
{
    public UiButton? PlayButton { get; set; }
    public UiImage? LoadingFill { get; set; }
    public GameObject? LoadingGroup { get; set; }
    public UiText? LoadingText { get; set; }

    public string PlayerName { get; set; } = "";
    public float LookSensitivity { get; set; } = 1f;
    public int GraphicsQuality { get; set; } = 1;

    public SceneLoadOperation? Loading { get; private set; }

    public void Play()
    {
        if (Loading is not null) return;
        Loading = World.Scenes.LoadInBackground(1);
        if (PlayButton is not null) PlayButton.Interactable = false;
        LoadingGroup?.SetActive(true);
        Log.Info($"Starting as '{PlayerName}', sensitivity {LookSensitivity:0.00}, quality {GraphicsQuality}");
    }

    public void Quit() => World.Platform.Quit();

    protected override void Update()
    {
        if (Loading is null || LoadingFill is null) return;
        LoadingFill.FillAmount = Loading.Progress;
        if (Loading.IsDone && Loading.Error is not null)
        {
            // The scene did not come; let the player try again.
            if (LoadingText is not null) LoadingText.Text = "Loading failed";
            if (PlayButton is not null) PlayButton.Interactable = true;
            Loading = null;
        }
    }
}
