using System.Collections;
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Mission;

/// <summary>Goes back to the menu through a loading screen that shows the background load's progress.</summary>
#pragma warning disable CS8981
public sealed class loadingcontrol : Component
#pragma warning restore CS8981
{
    public GameObject? loadingScreenObj;

    /// <summary>The progress bar (its fill, 0 to 1).</summary>
    public UiImage? slider;

    /// <summary>The progress as a percentage.</summary>
    public UiText? text;

    public SceneLoadOperation? async;

    public void LoadScreen() => World.Routines.Start(this, Loading());

    private IEnumerator Loading()
    {
        loadingScreenObj?.SetActive(true);
        async = World.Scenes.LoadInBackground(GameScenes.Menu);
        async.AllowSceneActivation = false;
        while (true)
        {
            if (async.IsDone) yield break;
            var p = async.Progress;
            if (slider is not null) slider.FillAmount = p;
            if (text is not null) text.Text = Percent(p);
            if (p == 0.9f)
            {
                if (slider is not null) slider.FillAmount = 1;
                async.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    /// <summary>p × 100 as a float in its plain decimal form (at most seven significant digits), then "%".</summary>
    public static string Percent(float p) => (p * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";
}
