/*
 * Drives the gallery frame by frame around one GalleryBrowser, which the keys, the mouse or the
 * capture plan move. Update compares the browser's Version with the one last shown and calls Apply
 * on a difference; Apply switches the section's objects on and the others off, then hands the
 * entry to ShowModel, ShowSheet, ShowSky or ShowSounds. Between changes, Update only turns the
 * model, advances its animation and follows the pointer over the sound buttons. When Start finds a
 * capture folder, a plan of shots takes the place of browsing by hand, and NextShot quits after
 * the last one. Scene must be set before Start.
 */
using System.Globalization;
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Gallery;

/// <summary>
/// Runs the gallery: reads the keys and the pad, shows the chosen entry (a model on its stand, a sheet of
/// pictures, a stage's sky, the sound buttons) and, in the automatic run, saves each view and quits.
/// Labels are written only when the entry changes.
/// </summary>
public sealed class GalleryScreen : Component
{
    /// <summary>
    /// Radians added per unit of Time.RealDelta; counted in seconds, a full turn takes 2π / 0.45,
    /// about 14 seconds.
    /// </summary>
    public const float TurnSpeed = 0.45f;

    /// <summary>Frames an entry is drawn before its picture is taken, so uploads and layout have settled.</summary>
    public const int SettleFrames = 3;

    private static readonly string[] SectionTitles = ["Models", "Pictures", "Skies", "Sounds"];
    /// <summary>
    /// Runs parallel to AnimatedCharacter.Order and is read by the index of a pose in it. A pose
    /// missing from Order would give index -1 and throw.
    /// </summary>
    private static readonly string[] PoseNames = Array.ConvertAll(AnimatedCharacter.Order, k => k.ToString());

    /// <summary>
    /// One animated body per rig, made on first showing and kept, so coming back to a character
    /// doesn't build it again.
    /// </summary>
    private readonly Dictionary<CharacterModel, AnimatedCharacter> _animated = new();
    /// <summary>
    /// Matches no real Version, which starts at 0 and only rises.
    /// </summary>
    private int _shownVersion = -1;
    /// <summary>
    /// Set only while a rigged model is on the stand; Apply clears it before each entry.
    /// </summary>
    private AnimatedCharacter? _character;
    private float _turn = 0.6f;
    private bool _firstPerson;

    /// <summary>Where the eye is from a held gun's grip in the gun's frame (it rests low right, forward of the eye;
    /// the player's right is -X), and how wide the view is: the game's hip position.</summary>
    private static readonly Vector3 FirstPersonEye = new(0.17f, 0.17f, -0.42f);
    private const float FirstPersonFieldOfView = 65f;
    /// <summary>
    /// Null when browsing by hand. Its presence is what switches Update from reading input to
    /// running shots.
    /// </summary>
    private List<GalleryShot>? _plan;
    /// <summary>
    /// Starts at -1 because NextShot counts up before it reads the plan.
    /// </summary>
    private int _shot = -1;
    private int _settle;
    private int _hovered = -1;
    private PoseKind _stillPose = PoseKind.Walk;

    internal GalleryScene Scene { get; set; } = null!;

    public GalleryCatalog Catalog => Scene.Catalog;
    public GalleryBrowser Browser => Scene.Browser;

    /// <summary>True while the automatic run steps through everything.</summary>
    public bool Capturing => _plan is not null;

    /// <summary>The sound most recently started from the sheet (for tests and the status line).</summary>
    public string? LastPlayed { get; private set; }

    protected override void Start()
    {
        // NextShot picks the first planned entry before Apply runs, so the first view drawn
        // already belongs to the plan.
        if (GalleryShots.Of(World).Folder is { } folder)
        {
            Directory.CreateDirectory(folder);
            _plan = GalleryShotPlan.For(Catalog);
            NextShot();
        }
        Apply();
    }

    protected override void Update()
    {
        // Checked ahead of the plan, so these keys also end an automatic run.
        if (World.Input.WasPressed(Key.Escape) || World.Input.WasPressed(PadButton.Select))
        {
            World.Platform.Quit();
            return;
        }
        if (_plan is not null) RunShots();
        else ReadInput();
        // Compared after the input, so a key press shows in the same frame, and several moves in
        // one frame cost a single Apply.
        if (Browser.Version != _shownVersion) Apply();

        switch (Browser.Section)
        {
            // During a capture this case is skipped, so angle and pose stay exactly as ShowModel
            // set them.
            case GallerySection.Models when _plan is null:
                // The angle stands still while arms are shown, and the next model on the stand
                // carries on from it.
                if (!_firstPerson) _turn += TurnSpeed * Time.RealDelta;
                Scene.Turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _firstPerson ? 0 : _turn);
                if (_character is not null && _character.Advance(Time.RealDelta))
                    Scene.Animation.Text = PoseNames[Array.IndexOf(AnimatedCharacter.Order, _character.Kind)];
                // The renderer keeps the same mesh object while its vertices move, so it has to be
                // told in each frame.
                if (_character is not null) Scene.Skinned.MarkMeshChanged();
                break;
            case GallerySection.Sounds when _plan is null:
                TrackPointer();
                break;
        }
    }

    private void ReadInput()
    {
        var input = World.Input;
        // The checks are separate, so left and right pressed in one frame cancel out. Steps come
        // before section switches and so move within the old section.
        if (input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight) || input.WasPressed(PadButton.RightBumper)) Browser.Step(1);
        if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft) || input.WasPressed(PadButton.LeftBumper)) Browser.Step(-1);
        if (input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown) || (input.WasPressed(Key.Tab) && !input.Shift)) Browser.SwitchSection(1);
        if (input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp) || (input.WasPressed(Key.Tab) && input.Shift)) Browser.SwitchSection(-1);
        // Reads the section after any switch above, so Enter pressed together with Down acts on
        // the new section.
        if (Browser.Section == GallerySection.Sounds && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.FaceDown)))
            PlaySound(Browser.Index);
    }

    private void RunShots()
    {
        if (_settle > 0)
        {
            // With SettleFrames at 3, three updates count 2, 1, 0; the third asks for the picture
            // and the fourth moves on to the next shot.
            if (--_settle == 0) GalleryShots.Of(World).Request(_plan![_shot].FileName);
            return;
        }
        // The request made last frame was saved when that frame was drawn.
        NextShot();
    }

    private void NextShot()
    {
        _shot++;
        if (_shot >= _plan!.Count)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gallery: saved {_plan.Count} pictures to {GalleryShots.Of(World).Folder}"));
            // and every movement of every body as a strip of frames, to judge the motion and not one still
            var strips = Path.Combine(GalleryShots.Of(World).Folder!, "strips");
            var count = Grimfield.Art.Gallery.WriteStrips(Catalog.Art, strips).Count;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Gallery: saved {count} pose strips to {strips}"));
            World.Platform.Quit();
            // Updates that still arrive before the program ends only count this down, so the
            // strips aren't written a second time.
            _settle = int.MaxValue;
            return;
        }
        var shot = _plan[_shot];
        _stillPose = shot.Pose ?? PoseKind.Walk;
        // Show raises Version even for the entry already shown, so a second pose of the same
        // character is still applied. The pose is stored first because ShowModel reads it.
        Browser.Show(shot.Section, shot.Index);
        _settle = SettleFrames;
    }

    /// <summary>Plays one sound of the sheet; a music loop starts, or stops when it is already playing.</summary>
    public void PlaySound(int index)
    {
        // As uint a negative index becomes huge (-1 turns into 4294967295), so one comparison
        // rejects both ends, and everything when the list is empty.
        if ((uint)index >= (uint)Catalog.SoundNames.Count) return;
        var name = Catalog.SoundNames[index];
        if (!Catalog.Sounds.TryGet(name, out var clip)) return;
        var music = Scene.Music;
        if (clip.Loops)
        {
            // Must be read before Stop, or the loop would never count as playing and a second
            // press would restart it instead of ending it.
            var wasThis = music.IsPlaying && music.Clip == clip;
            music.Stop();
            if (!wasThis)
            {
                music.Clip = clip;
                music.Play();
            }
            // Rewrites the labels of all loops, since starting one may have ended another.
            RefreshSoundLabels();
        }
        else
        {
            // Leaves the music source alone, so a running loop goes on underneath.
            AudioMixer.Of(World).PlayFlat(clip);
        }
        LastPlayed = name;
    }

    private void TrackPointer()
    {
        var canvas = Scene.Canvas;
        // Dividing by the scale turns screen pixels into canvas units, which CanvasRect uses: at
        // scale 0.5, pixel 600 is canvas 1200.
        var p = World.Input.MousePosition / canvas.Scale;
        var over = -1;
        var buttons = Scene.SoundButtons;
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i].GameObject.ActiveSelf && buttons[i].GameObject.GetComponent<RectTransform>()!.CanvasRect.Contains(p)) { over = i; break; }
        // Repaints only when the pointer enters or leaves a button, not in each frame.
        if (over != _hovered)
        {
            _hovered = over;
            PaintSoundButtons();
        }
        if (over >= 0 && World.Input.WasPressed(MouseButton.Left))
        {
            // Update's version check has already run in this frame, so title and focus follow in
            // the next one, while the sound starts now.
            Browser.Show(GallerySection.Sounds, over);
            PlaySound(over);
        }
    }

    /// <summary>Puts the current entry on screen and rewrites the labels; runs only when the entry changed.</summary>
    private void Apply()
    {
        _shownVersion = Browser.Version;
        var section = Browser.Section;
        var s = Scene;
        for (var i = 0; i < s.Tabs.Length; i++) s.Tabs[i].Color = i == (int)section ? UiSkin.Accent : UiSkin.MutedText;
        // The flat sections get a full backdrop; models and skies leave it off so the 3D view
        // shows.
        s.Backdrop.GameObject.SetActive(section is GallerySection.Pictures or GallerySection.Sounds);
        s.ModelGroup.SetActive(section == GallerySection.Models);
        s.TerrainGroup.SetActive(section == GallerySection.Skies);
        s.SheetGroup.SetActive(section == GallerySection.Pictures);
        s.SoundGroup.SetActive(section == GallerySection.Sounds);
        s.Animation.GameObject.SetActive(false);
        // Otherwise Update would go on animating a body that is no longer shown.
        _character = null;

        // The lists below are indexed directly, and index 0 of an empty one would throw.
        if (Browser.Count == 0)
        {
            s.Title.Text = SectionTitles[(int)section];
            s.Info.Text = "Nothing to show";
            return;
        }
        switch (section)
        {
            case GallerySection.Models: ShowModel(Catalog.Models[Browser.Index]); break;
            case GallerySection.Pictures: ShowSheet(Catalog.Sheets[Browser.Index]); break;
            case GallerySection.Skies: ShowSky(Catalog.Skies[Browser.Index]); break;
            default: ShowSounds(); break;
        }
    }

    /// <summary>
    /// Counts from 1 for the reader: index 0 of 12 reads "1 / 12".
    /// </summary>
    private string Position => string.Create(CultureInfo.InvariantCulture, $"{Browser.Index + 1} / {Browser.Count}");

    private void ShowModel(GalleryModel model)
    {
        var s = Scene;
        var mesh = model.Mesh;
        var screen = World.Input.ScreenSize;
        // A screen of height 0 would make the division meaningless, so 16:9 stands in for it.
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        AnimatedCharacter? animated = null;
        // For a model without a rig the test stops early and animated stays null, which selects
        // the fixed mesh further down.
        if (model.Character is { } rig && !_animated.TryGetValue(rig, out animated)) _animated[rig] = animated = new AnimatedCharacter(rig);
        var rest = mesh.Bounds();
        // Framing a body by the bounds of its poses rather than its rest shape keeps the camera
        // still while the animations change.
        var framing = ModelFraming.For(animated?.PoseBounds ?? rest, aspect);
        // Feet on the stand as at rest, with room kept for every pose.
        framing = framing with { Offset = framing.Offset with { Y = -rest.Min.Y } };
        s.Title.Text = model.Name;
        var size = rest.Max - rest.Min;
        s.Info.Text = string.Create(CultureInfo.InvariantCulture,
            $"{mesh.TriangleCount:N0} triangles   {mesh.VertexCount:N0} vertices   {size.X:0.00} x {size.Y:0.00} x {size.Z:0.00} m   {Position}");

        // Both are emptied first, so the last model can't remain beside the new one when the kind
        // changes.
        s.Model.Mesh = null;
        s.Skinned.Mesh = null;
        s.ModelObject.LocalPosition = framing.Offset;
        s.SkinnedObject.LocalPosition = framing.Offset;
        if (animated is not null)
        {
            _character = animated;
            // A capture freezes the planned pose at its chosen moment, so the picture doesn't
            // depend on timing.
            if (_plan is not null) animated.Hold(_stillPose, AnimatedCharacter.StillTime(_stillPose));
            else animated.Restart();
            s.Skinned.Mesh = animated.Mesh;
            s.Skinned.MarkMeshChanged();
            s.Animation.GameObject.SetActive(true);
            s.Animation.Text = PoseNames[Array.IndexOf(AnimatedCharacter.Order, animated.Kind)];
        }
        else
        {
            s.Model.Mesh = mesh;
            s.Model.Texture = Catalog.Art.SurfaceOf(model.Name);
        }

        // The stand is 6% of the model's radius high but at least 0.01: radius 1 gives 0.06, while
        // radius 0.1 would give 0.006 and gets 0.01.
        s.Stand.GameObject.LocalScale = new Vector3(framing.StandRadius, MathF.Max(framing.Radius * 0.06f, 0.01f), framing.StandRadius);
        // Gives each captured model the same angle, about 34 degrees.
        if (_plan is not null) _turn = 0.6f;
        s.Turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turn);

        var camera = s.Camera;
        camera.FieldOfView = ModelFraming.FieldOfView;
        camera.Near = framing.Near;
        camera.Far = framing.Far;
        Aim(camera.GameObject, framing.Eye, framing.Target);
        // Arms replace the camera set just above, so this has to come after it. The stand is
        // switched both ways, to return for the next ordinary model.
        _firstPerson = model.Name.StartsWith("hands/", StringComparison.Ordinal);
        s.Stand.GameObject.SetActive(!_firstPerson);
        if (_firstPerson)
        {
            // the arms and their gun as the player sees them: from the eye, the grip low and to the right
            s.Turntable.LocalRotation = Quaternion.Identity;
            // Read only after the turntable is straightened, since its rotation would swing the
            // grip away. A grip at the origin puts the eye at (0.17, 0.17, -0.42), looking along
            // +Z and slightly down.
            var grip = s.ModelObject.Position;
            var eye = grip + FirstPersonEye;
            camera.FieldOfView = FirstPersonFieldOfView;
            // The arms are so near the eye that a larger near distance could cut into them.
            camera.Near = 0.02f;
            camera.Far = 50f;
            Aim(camera.GameObject, eye, eye + new Vector3(0, -0.03f, 1f));
        }

        // All models share the first stage's sky, so they are lit alike; the catalog must hold at
        // least one sky even for this section.
        var studio = Catalog.Skies[0].Sky;
        ApplySky(studio);
        var look = s.Look.Settings;
        // Distance from the eye to the far side of the model. Density times depth is then always
        // 0.35: depth 3.5 gives 0.1 and depth 7 gives 0.05. Set after ApplySky, to have the last
        // word on the fog.
        var depth = Vector3.Distance(framing.Eye, framing.Target) + framing.Radius;
        // Fog that greys the far side of the stand a little, whatever the model's size.
        look.FogDensity = 0.35f / depth;

        var light = s.PointLight;
        // Offset and range grow with the model, so light falls alike on small and large ones. The
        // light sits about 2.1 radii from the target, and a range of 4 reaches past the far side.
        light.GameObject.Position = framing.Target + new Vector3(-1.3f, 1.1f, 1.2f) * framing.Radius;
        light.Range = framing.Radius * 4f;
        light.Intensity = 0.7f;
        light.Enabled = true;
    }

    private void ShowSheet(PictureSheet sheet)
    {
        var s = Scene;
        s.Title.Text = sheet.Title;
        s.Info.Text = string.Create(CultureInfo.InvariantCulture, $"{sheet.Items.Count} pictures   sheet {Position}");
        for (var i = 0; i < s.Cells.Length; i++)
        {
            var cell = s.Cells[i];
            var used = i < sheet.Items.Count;
            cell.Root.SetActive(used);
            if (!used) continue;
            var item = sheet.Items[i];
            Place(cell.Back.GameObject, item.Origin, item.Box);
            var fit = SheetLayout.Fit(item.Picture, item.Box);
            // Half the spare room on each side centres the picture: a 100 x 60 fit in a 100 x 100
            // box moves down by 20.
            Place(cell.Picture.GameObject, item.Origin + (item.Box - fit) * 0.5f, fit);
            cell.Picture.Picture = item.Picture;
            // The label is half a gap wider than the box on either side, giving long names more
            // room.
            Place(cell.Label.GameObject, item.Origin + new Vector2(-SheetLayout.Gap * 0.5f, item.Box.Y), new Vector2(item.Box.X + SheetLayout.Gap, SheetLayout.LabelHeight));
            cell.Label.Text = item.Label;
        }
        for (var i = 0; i < s.Headers.Length; i++)
        {
            var used = i < sheet.Headers.Count;
            s.Headers[i].GameObject.SetActive(used);
            if (!used) continue;
            Place(s.Headers[i].GameObject, sheet.Headers[i].Origin, new Vector2(SheetLayout.AreaSize.X, SheetLayout.HeaderHeight));
            s.Headers[i].Text = sheet.Headers[i].Text;
        }
    }

    private void ShowSky(GallerySky entry)
    {
        var s = Scene;
        var sky = entry.Sky;
        s.Title.Text = string.Create(CultureInfo.InvariantCulture, $"Stage {entry.Level:00}: {sky.Name}");
        s.Info.Text = string.Create(CultureInfo.InvariantCulture,
            $"{entry.Setting}   {sky.Weather}   clouds {sky.CloudCover:0.00}   fog {sky.FogDensity:0.000}   {Position}");
        ApplySky(sky);

        var terrain = Catalog.Art.Terrain(entry.Setting);
        s.Terrain.Mesh = terrain.Mesh;
        s.Terrain.Texture = Catalog.Art.SurfaceOf(terrain.Mesh.Name);
        s.Water.Mesh = terrain.Water;
        var toSun = new Vector3(sky.SunDirection.X, 0, sky.SunDirection.Z);
        // Only the sun's compass direction counts. Straight overhead nothing is left to normalize,
        // so the view falls back to -Z.
        toSun = toSun.LengthSquared() > 1e-4f ? Vector3.Normalize(toSun) : -Vector3.UnitZ;
        // Stands 30% of the terrain's size from the origin, on the side away from the sun, so the
        // view crosses the middle towards it. Size 200 gives 60.
        var eye = -toSun * terrain.Shape.Size * 0.3f;
        // Eye height is 2.2 above the ground or the water, whichever is higher: ground 1.0 and
        // water 1.5 give 3.7. Without water, float.MinValue lets the ground win.
        eye.Y = MathF.Max(terrain.HeightAt(eye.X, eye.Z), terrain.Water is null ? float.MinValue : terrain.WaterLevel) + 2.2f;
        var camera = s.Camera;
        camera.FieldOfView = 60f;
        camera.Near = 0.1f;
        camera.Far = 600f;
        // Looks up by about 7 degrees, to give the sky more of the picture.
        Aim(camera.GameObject, eye, eye + toSun + new Vector3(0, 0.12f, 0));
        s.PointLight.Enabled = false;
    }

    private void ShowSounds()
    {
        var s = Scene;
        s.Title.Text = Catalog.SoundNames[Browser.Index];
        s.Info.Text = string.Create(CultureInfo.InvariantCulture, $"{Catalog.SoundNames.Count} sounds   {Position}");
        PaintSoundButtons();
    }

    private void PaintSoundButtons()
    {
        var s = Scene;
        for (var i = 0; i < s.SoundButtons.Length; i++)
        {
            // Focus wins over hover, so the chosen button keeps its accent under the pointer.
            var focused = Browser.Section == GallerySection.Sounds && Browser.Index == i;
            s.SoundButtons[i].Color = focused ? UiSkin.Accent : i == _hovered ? new Rgba(70, 76, 88, 240) : UiSkin.ButtonColor;
            s.SoundLabels[i].Color = focused ? UiSkin.DarkText : UiSkin.TextColor;
        }
    }

    private void RefreshSoundLabels()
    {
        var s = Scene;
        for (var i = 0; i < s.SoundLabels.Length; i++)
        {
            var name = Catalog.SoundNames[i];
            // Sounds that don't loop keep their plain name.
            if (!Catalog.Sounds.TryGet(name, out var clip) || !clip.Loops) continue;
            var playing = s.Music.IsPlaying && s.Music.Clip == clip;
            s.SoundLabels[i].Text = playing ? name + "  (stop)" : name + "  (loop)";
        }
    }

    private void ApplySky(SkyParams sky) => StageLook.Apply(sky, Scene.Look.Settings);

    private static void Place(GameObject go, Vector2 topLeft, Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>()!;
        // Anchors and pivot at zero make the position the top left corner, measured from the
        // parent's own, with y growing downwards.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = topLeft;
        rt.SizeDelta = size;
    }

    private static void Aim(GameObject go, Vector3 eye, Vector3 target)
    {
        go.Position = eye;
        // Eye and target must differ and not lie straight above each other, or no direction or
        // sideways axis can be formed. CreateWorld points the object's local -Z along forward.
        var forward = Vector3.Normalize(target - eye);
        go.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, forward, Vector3.UnitY));
    }
}
