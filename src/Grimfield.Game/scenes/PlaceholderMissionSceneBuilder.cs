using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>Stands in for a mission scene until missions are built.</summary>
public sealed class PlaceholderMissionSceneBuilder : SceneBuilder
{
    private const int BackdropSize = 512;
    private PixelImage? _backdrop;

    public PlaceholderMissionSceneBuilder(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    /// <summary>Paints the backdrop (a few octaves of value noise) row by row, reporting how far it got.</summary>
    public override void Prepare(IProgress<float> progress)
    {
        var img = new PixelImage($"mission{SceneIndex}.backdrop", BackdropSize, BackdropSize);
        var rng = new Rng(1000 + SceneIndex);
        var lattice = new float[17 * 17];
        for (var i = 0; i < lattice.Length; i++) lattice[i] = rng.NextFloat();
        for (var y = 0; y < BackdropSize; y++)
        {
            for (var x = 0; x < BackdropSize; x++)
            {
                var n = 0f;
                var amp = 0.5f;
                for (var octave = 1; octave <= 8; octave *= 2)
                {
                    n += amp * Noise(lattice, x * octave / 32f % 16f, y * octave / 32f % 16f);
                    amp *= 0.5f;
                }
                var shade = 0.25f + 0.5f * n * (1f - y / (float)BackdropSize * 0.6f);
                img[x, y] = Rgba.FromFloats(shade * 0.35f, shade * 0.32f, shade * 0.26f);
            }
            progress.Report((y + 1) / (float)BackdropSize);
        }
        _backdrop = img;
    }

    private static float Noise(float[] lattice, float x, float y)
    {
        var x0 = (int)x;
        var y0 = (int)y;
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float At(int ix, int iy) => lattice[(iy % 16) * 17 + ix % 16];
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    public override void Build(World world)
    {
        var events = UiSystem.Ensure(world);
        var root = UiBuilder.Canvas(world, $"Mission{SceneIndex}").GameObject;
        var background = UiBuilder.Image(root, "Background", Vector2.Zero, Vector2.Zero, Rgba.White, _backdrop);
        background.GameObject.GetComponent<RectTransform>()!.Stretch();
        if (_backdrop is null) background.Color = new Rgba(20, 22, 26);

        var panel = UiBuilder.Panel(root, "Panel", Vector2.Zero, new Vector2(900, 420)).GameObject;
        var title = UiBuilder.Text(panel, "Title", $"Mission scene {SceneIndex}", new Vector2(0, -120), new Vector2(820, 90), 64);
        title.Bold = true;
        title.Color = UiSkin.Accent;
        UiBuilder.Text(panel, "Message", "This mission is still being built. The fields are quiet.",
            new Vector2(0, 0), new Vector2(840, 110), 34);
        var back = UiBuilder.Button(panel, "BackButton", "Back to title", new Vector2(0, 130), new Vector2(420, 88),
            () => world.Scenes.Load(GameScenes.Menu), primary: true);
        events.Focus(back);
    }
}
