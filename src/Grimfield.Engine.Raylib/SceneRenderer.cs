using System.Numerics;
using Raylib_cs;
using RlCamera = Raylib_cs.Camera3D;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Draws a world: the sky behind everything, then every shown mesh renderer lit by the sun, the ambient
/// light and the nearest point lights, fogged with distance. Caches live here so nothing is uploaded twice.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<MeshData, GpuMesh> _meshes = new();
    private readonly HashSet<MeshData> _broken = new();
    private readonly TextureCache _textures = new(TextureWrap.Repeat);
    private readonly StaticBatches _static = new();
    private readonly LitPrograms _worldPrograms;
    private readonly LitPrograms _firstPersonPrograms;
    private readonly SkyRenderer _sky = new();
    private readonly EffectsRenderer _effects = new();
    private readonly WeatherRenderer _weather;
    private readonly Texture2D _white;

    private readonly Vector3[] _pointPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    private readonly float[] _pointDist = new float[Shaders.MaxPointLights];
    private readonly Vector4[] _planes = new Vector4[6];

    public SceneRenderer()
    {
        _worldPrograms = new LitPrograms(Shaders.LitVertex);
        _firstPersonPrograms = new LitPrograms(Shaders.FirstPersonVertex);
        _weather = new WeatherRenderer();
        var whiteImage = Raylib_cs.Raylib.GenImageColor(1, 1, Color.White);
        _white = Raylib_cs.Raylib.LoadTextureFromImage(whiteImage);
        Raylib_cs.Raylib.UnloadImage(whiteImage);
    }

    /// <summary>Draws made in the last frame (for the frame-rate figure and the budget).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame's mesh draws (a software renderer sets up every one of them).</summary>
    public int Triangles { get; private set; }

    public TextureCache Textures => _textures;

    private static int Loc(Shader s, string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);

    /// <summary>The raylib camera for the world's active camera, or a level view of the horizon when there is none.</summary>
    public static RlCamera CameraFor(Camera? camera)
    {
        if (camera is null)
            return new RlCamera(new Vector3(0, 1.7f, 0), new Vector3(0, 1.7f, -1), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var go = camera.GameObject;
        var pos = go.Position;
        return new RlCamera(pos, pos + go.Forward, go.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Starts a frame: its draw counts from zero, and its sky readied (baked when the look changed) for a picture
    /// of <paramref name="width"/> × <paramref name="height"/> pixels; call before the 3D passes, and before binding a
    /// picture to draw the world into. The sky is drawn by <see cref="DrawMeshes"/> behind the opaque world.</summary>
    public void BeginFrame(World world, RlCamera cam, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var look = RenderScene.Of(world).Look;
        _sky.Prepare(look, SunDirection(world, look), cam, width, height);
    }

    /// <summary>Every shown mesh renderer of the world pass, the sky behind them, then the see-through ones and the effects;
    /// call inside BeginMode3D with <paramref name="cam"/>, after <see cref="BeginFrame"/>.</summary>
    public void DrawMeshes(World world, RlCamera cam, Camera? camera, float aspect)
    {
        var scene = RenderScene.Of(world);
        var look = scene.Look;
        Preload(scene);
        _points = SetLighting(_worldPrograms, world, scene, look, cam.Position);
        BuildFrustum(camera, cam, aspect);

        // The moving meshes (the enemies, mostly close) before the stage: the stage's pixels behind them then fail the
        // depth test instead of being shaded and painted over, which in a crowd is a good part of the screen.
        var renderers = scene.Renderers;
        DrawOpaque(renderers, RenderPass.World, _worldPrograms);

        _static.Sync(scene);
        var batches = _static.Batches;
        // Near props first and the wide ground last, so the ground's hidden pixels fail the depth test unshaded.
        var shown = 0;
        if (_batchOrder.Length < batches.Count)
        {
            _batchOrder = new int[batches.Count];
            _batchKeys = new float[batches.Count];
        }
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!InFrustum(b.Mesh.Center, b.Mesh.Radius)) continue;
            _batchOrder[shown] = i;
            // The ground's cells after every prop standing on them, near to far among themselves.
            var distance = Vector3.DistanceSquared(b.Mesh.Center, cam.Position);
            _batchKeys[shown++] = b.Ground ? GroundAfter + distance : b.Mesh.Radius > WideBatch ? float.MaxValue : distance;
        }
        Array.Sort(_batchKeys, _batchOrder, 0, shown);
        for (var i = 0; i < shown; i++)
        {
            var b = batches[_batchOrder[i]];
            DrawGpu(b.Mesh, b.Tint, b.Texture, Matrix4x4.Identity, LitMaterial(_worldPrograms, b.Mesh.Center, b.Mesh.Radius));
        }

        // The stage is the bulk of the frame's pixels: a software renderer starts shading it now, while the sky, the
        // effects and the HUD are still being sent.
        GlRenderer.Flush();
        // The sky after the opaque world: only the pixels it left empty are shaded. Then see-through tints over them,
        // far to near, so blending has something behind it.
        _sky.DrawBehind();
        DrawSeeThrough(renderers, cam.Position, _worldPrograms);
        DrawCalls += _effects.Draw(world, cam, _textures);
        DrawCalls += _weather.Draw(look, cam, world.Time.Now);
        if (++_frame % EvictEvery == 0) Evict();
        // Surface pictures no longer drawn are freed the same way as meshes.
        _textures.EndFrame();
    }

    /// <summary>
    /// The first-person pass (the held weapon and hands) with its own camera and field of view. Its depth is squeezed in
    /// front of everything, so it never sinks into a wall; drawn before <see cref="DrawMeshes"/>, it also keeps the
    /// world's pixels behind it from being shaded. Call outside the world's 3D mode.
    /// </summary>
    public void DrawFirstPerson(World world, float aspect)
    {
        var scene = RenderScene.Of(world);
        var camera = scene.FirstPersonCamera;
        if (camera is null) return;
        var cam = CameraFor(camera);
        _points = SetLighting(_firstPersonPrograms, world, scene, scene.Look, cam.Position);
        BuildFrustum(camera, cam, aspect);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib_cs.Raylib.BeginMode3D(cam);
        DrawOpaque(scene.Renderers, RenderPass.FirstPerson, _firstPersonPrograms);
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>
    /// Lets go of every mesh, batch and surface picture on the card, once a scene has gone: the next scene uploads what it
    /// draws as it is warmed up (meshes both scenes share come straight back), instead of the old scene's staying
    /// beside it until they fall unused.
    /// </summary>
    public void ForgetScene()
    {
        foreach (var gpu in _meshes.Values) gpu.Recycle();
        _meshes.Clear();
        _static.Clear();
        _textures.Clear();
    }

    /// <summary>Puts every mesh and picture asked for on the card now (after a scene is prepared), not at first sight.</summary>
    private void Preload(RenderScene scene)
    {
        var meshes = scene.PendingPreload;
        var images = scene.PendingPreloadImages;
        if (meshes.Count == 0 && images.Count == 0) return;
        for (var i = 0; i < meshes.Count; i++)
        {
            var data = meshes[i];
            if (_meshes.TryGetValue(data, out var had)) { had.Kept = true; continue; }
            if (_broken.Contains(data)) continue;
            try
            {
                var gpu = GpuMesh.Upload(data, dynamic: false);
                gpu.LastUsed = _frame;
                gpu.Kept = true;
                _meshes[data] = gpu;
            }
            catch (ArgumentException)
            {
                _broken.Add(data);
            }
        }
        for (var i = 0; i < images.Count; i++) _textures.Get(images[i]);
        scene.PreloadDone();
    }

    /// <summary>Meshes that may first come into sight in play: the ground cover's cells, drops, spawned bodies.</summary>
    private const int ShellsAhead = 128;

    /// <summary>Uploads every shown renderer's mesh and picture (a warm-up right after a scene is built).</summary>
    public void WarmUp(World world)
    {
        var scene = RenderScene.Of(world);
        Preload(scene);
        var renderers = scene.Renderers;
        // Room for what play brings into sight (bodies, drops, spawns), so the table does not grow mid-play.
        _meshes.EnsureCapacity(_meshes.Count + renderers.Count + 256);
        // and shells for the meshes first seen then (see GpuMesh)
        GpuMesh.KeepShells(ShellsAhead);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Static) continue;
            MeshFor(r.Mesh, r);
            if (r.Texture is not null) _textures.Get(r.Texture);
        }
        _static.Sync(scene);
    }

    private void DrawOpaque(IReadOnlyList<MeshRenderer> renderers, RenderPass pass, LitPrograms programs)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Pass != pass || r.Static || r.Tint.A < 255) continue;
            DrawOne(r, programs);
        }
    }

    private readonly List<(float Distance, MeshRenderer Renderer)> _seeThrough = new(32);
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private void DrawSeeThrough(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, LitPrograms programs)
    {
        _seeThrough.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Pass != RenderPass.World || r.Static || r.Tint.A == 0 || r.Tint.A == 255 || r.Mesh is null) continue;
            _seeThrough.Add((Vector3.DistanceSquared(r.GameObject.Position, eye), r));
        }
        if (_seeThrough.Count > 1) _seeThrough.Sort(FarFirst);
        for (var i = 0; i < _seeThrough.Count; i++) DrawOne(_seeThrough[i].Renderer, programs);
    }

    private void DrawOne(MeshRenderer r, LitPrograms programs)
    {
        var data = r.Mesh;
        if (data is null || data.Indices.Length == 0) return;
        var gpu = MeshFor(data, r);
        if (gpu is null) return;
        var world4 = r.GameObject.WorldMatrix;
        var center = r.CullRadius > 0f ? r.CullCenter : gpu.Center;
        var radius = r.CullRadius > 0f ? r.CullRadius : gpu.Radius;
        var at = Vector3.Transform(center, world4);
        radius *= MaxScale(world4);
        if (!InFrustum(at, radius)) return;
        DrawGpu(gpu, r.Tint, r.Texture, world4, LitMaterial(programs, at, radius), r.TriangleLimit);
    }

    /// <summary>Batches wider than this (the ground) are drawn after the rest.</summary>
    private const float WideBatch = 60f;
    // Above any prop's squared distance (10 km), yet small enough for a float to keep the cells' order.
    private const float GroundAfter = 1e8f;
    private int[] _batchOrder = [];
    private float[] _batchKeys = [];
    /// <summary>How many point lights the pass being drawn has chosen.</summary>
    private int _points;

    /// <summary>The lit material for a draw within this sphere: lit per pixel by only the chosen lights that reach it.</summary>
    private Material LitMaterial(LitPrograms programs, Vector3 center, float radius) =>
        programs.For(center, radius, _points, _pointPos, _pointColor, _pointRange);

    // A scene left behind is let go of at once (ForgetScene); within a scene, meshes go after a while undrawn and come
    // straight back if drawn again, except those the scene asked to have ready.
    private const int EvictEvery = 600;
    private long _frame;
    private readonly List<MeshData> _evict = new();

    private void Evict()
    {
        foreach (var (data, gpu) in _meshes)
            if (!gpu.Kept && _frame - gpu.LastUsed > EvictEvery) _evict.Add(data);
        foreach (var data in _evict)
        {
            _meshes[data].Recycle();
            _meshes.Remove(data);
        }
        _evict.Clear();
    }

    private GpuMesh? MeshFor(MeshData data, MeshRenderer r)
    {
        if (!_meshes.TryGetValue(data, out var gpu))
        {
            if (_broken.Contains(data)) return null;
            try
            {
                gpu = GpuMesh.Upload(data, r.Dynamic);
            }
            catch (ArgumentException e)
            {
                // A bad generated mesh is left out and named once, rather than ending the game.
                _broken.Add(data);
                r.World.Log.Error($"Mesh on '{r.GameObject.Name}' cannot be drawn: {e.Message}");
                return null;
            }
            gpu.Version = r.MeshVersion;
            _meshes[data] = gpu;
        }
        else if (gpu.Version != r.MeshVersion)
        {
            gpu.Version = r.MeshVersion;
            if (gpu.Dynamic) gpu.Refresh(data);
        }
        gpu.LastUsed = _frame;
        return gpu;
    }

    private void DrawGpu(GpuMesh gpu, Rgba tint, PixelImage? texture, Matrix4x4 world, Material material, int triangleLimit = 0)
    {
        var maps = material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = new Color(tint.R, tint.G, tint.B, tint.A);
        maps[(int)MaterialMapIndex.Albedo].Texture = texture is null ? _white : _textures.Get(texture);
        // raylib multiplies column vectors; System.Numerics rows.
        var m = Matrix4x4.Transpose(world);
        var chunks = gpu.Chunks;
        // The chunks keep the mesh's triangle order, so a limit draws whole chunks and then part of one.
        var left = triangleLimit > 0 ? triangleLimit : int.MaxValue;
        for (var c = 0; c < chunks.Length && left > 0; c++)
        {
            var chunk = chunks[c];
            if (left < chunk.TriangleCount) chunk.TriangleCount = left;
            left -= chunk.TriangleCount;
            Raylib_cs.Raylib.DrawMesh(chunk, material, m);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    /// <summary>Sets the sun, sky light and fog on every program of a set and chooses the nearest point lights for the
    /// pass (each draw is given those that reach it); returns how many were chosen.</summary>
    private int SetLighting(LitPrograms programs, World world, RenderScene scene, SceneLookSettings look, Vector3 eye)
    {
        var sunDir = SunDirection(world, look);
        var sun = ToVec3(look.SunColor) * look.SunIntensity;
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].Kind == LightKind.Directional) { sun = ToVec3(lights[i].Color) * lights[i].Intensity; break; }
        var ambient = ToVec3(look.Ambient);
        var all = programs.All;
        for (var p = 0; p < all.Count; p++)
        {
            var program = all[p];
            var lit = program.Shader;
            Set(lit, program.SunDir, sunDir);
            Set(lit, program.SunColor, sun * (1f - look.CloudCover * 0.4f));
            Set(lit, program.AmbSky, ambient);
            Set(lit, program.AmbGround, ambient * 0.55f + ToVec3(look.SkyGround) * 0.15f);
            Set(lit, program.ViewPos, eye);
            Set(lit, program.FogColor, ToVec3(look.FogColor));
            Set(lit, program.FogDensity, look.FogDensity);
            Set(lit, program.MistDensity, MathF.Max(look.MistDensity, 0f));
            Set(lit, program.MistHeight, MathF.Max(look.MistHeight, 0.01f));
        }
        programs.NewLights();

        // Keep the nearest few point lights, by distance from the eye less their reach.
        var count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            var p = l.GameObject.Position;
            var d = Vector3.Distance(p, eye) - l.Range;
            var slot = count < Shaders.MaxPointLights ? count++ : -1;
            if (slot < 0)
            {
                var worst = 0;
                for (var j = 1; j < count; j++) if (_pointDist[j] > _pointDist[worst]) worst = j;
                if (_pointDist[worst] <= d) continue;
                slot = worst;
            }
            _pointDist[slot] = d;
            _pointPos[slot] = p;
            _pointColor[slot] = ToVec3(l.Color) * l.Intensity;
            _pointRange[slot] = l.Range;
        }
        return count;
    }

    private static Vector3 SunDirection(World world, SceneLookSettings look)
    {
        var lights = RenderScene.Of(world).Lights;
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].Kind == LightKind.Directional) return lights[i].GameObject.Forward;
        var d = look.SunDirection;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : -Vector3.UnitY;
    }

    private void BuildFrustum(Camera? camera, RlCamera cam, float aspect)
    {
        var near = camera?.Near ?? 0.1f;
        var far = camera?.Far ?? 600f;
        var view = Matrix4x4.CreateLookAt(cam.Position, cam.Target, cam.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FovY * MathF.PI / 180f, aspect, near, far);
        var m = view * proj;
        // Row-vector convention: clip = v * m, so the planes come from the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0) _planes[i] /= len;
        }
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    private static float MaxScale(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static void Set(Shader s, int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    private static void Set(Shader s, int loc, float v) => Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
    private static void Set(Shader s, int loc, Vector2 v) => Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);

    private static Vector3 ToVec3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Unload();
        _meshes.Clear();
        _static.Clear();
        _weather.Dispose();
        _effects.Dispose();
        _textures.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_white);
        _worldPrograms.Dispose();
        _firstPersonPrograms.Dispose();
        _sky.Dispose();
    }
}

/// <summary>A lit program and where its uniforms sit.</summary>
internal sealed class LitProgram
{
    public LitProgram(Shader shader)
    {
        Shader = shader;
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        AmbSky = Loc("ambientSky");
        AmbGround = Loc("ambientGround");
        ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor");
        FogDensity = Loc("fogDensity");
        MistDensity = Loc("mistDensity");
        MistHeight = Loc("mistHeight");
        PointPos = Loc("pointPos");
        PointColor = Loc("pointColor");
        PointRange = Loc("pointRange");
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public Shader Shader { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int AmbSky { get; }
    public int AmbGround { get; }
    public int ViewPos { get; }
    public int FogColor { get; }
    public int FogDensity { get; }
    public int MistDensity { get; }
    public int MistHeight { get; }
    public int PointPos { get; }
    public int PointColor { get; }
    public int PointRange { get; }
}
