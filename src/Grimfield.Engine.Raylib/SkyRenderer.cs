using System.Numerics;
using Raylib_cs;
using RlCamera = Raylib_cs.Camera3D;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// The sky behind the world. Its gradient, sun glow, clouds and haze depend on the view direction only, so they are
/// worked out once per look into a cube of pictures and each frame looks them up (the clouds' noise per pixel is the
/// dearest thing a software renderer draws); the sun's disc, the stars and the moon stay sharp, added per pixel. It is
/// drawn after the opaque world at the far plane, so pixels the world covers are never shaded. A look that keeps
/// changing is drawn directly rather than baked again and again.
/// </summary>
internal sealed unsafe class SkyRenderer : IDisposable
{
    /// <summary>Side of each baked face in pixels: about a screen pixel per texel at the usual field of view.</summary>
    public const int FaceSize = 512;

    /// <summary>After a bake, the look must hold this many frames before it is baked again.</summary>
    private const int RebakeAfterFrames = 30;

    private readonly SkyProgram _full;
    // The baked sky's programs by which sharp lights they draw (a bit each: sun disc, stars, moon), built as looks
    // ask for them; the one in use is the last bake's.
    private readonly SkyProgram?[] _bakedPrograms = new SkyProgram?[8];
    private SkyProgram _baked;
    private readonly Material _fullMaterial;
    private Material _bakedMaterial;
    private readonly Mesh _quad;
    private readonly bool _canBake;
    private SkyKey _bakedKey;
    private SkyKey _lastKey;
    private bool _hasBake;
    private long _frame;
    private long _lastBake = long.MinValue / 2;
    private bool _direct;

    // Face axes in the order GL numbers cube faces (+X, -X, +Y, -Y, +Z, -Z): the direction a face looks down, and
    // the directions its texture's s and t grow along.
    private static readonly (Vector3 Forward, Vector3 S, Vector3 T)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
    ];

    public SkyRenderer()
    {
        _full = new SkyProgram(Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment));
        // Stands in until the first bake, which picks the program its look needs.
        _baked = _full;
        _fullMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _fullMaterial.Shader = _full.Shader;
        _bakedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _baked.Shader;
        _quad = BuildQuad();

        // Baking needs a framebuffer to draw the faces into; without one the sky is drawn directly.
        var probe = Raylib_cs.Raylib.LoadRenderTexture(FaceSize, FaceSize * Faces.Length);
        _canBake = probe.Id != 0 && Rlgl.FramebufferComplete(probe.Id);
        if (probe.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(probe);
    }

    /// <summary>Sets this frame's view and bakes the look if it changed; call before the 3D pass (it may switch framebuffers).</summary>
    public void Prepare(SceneLookSettings look, Vector3 sunDirection, RlCamera cam, int width, int height)
    {
        _frame++;
        var key = SkyKey.Of(look, sunDirection);
        // A look is baked once it has held for a frame, so the first frame of a scene does not wait for the bake.
        var held = key.Equals(_lastKey);
        _lastKey = key;
        _direct = !_canBake;
        if (_canBake && (!_hasBake || !key.Equals(_bakedKey)))
        {
            if (held && _frame - _lastBake >= RebakeAfterFrames) Bake(key);
            else _direct = true;
        }

        var forward = Vector3.Normalize(cam.Target - cam.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);
        var tanHalf = MathF.Tan(cam.FovY * MathF.PI / 360f);
        var aspect = height > 0 ? width / (float)height : 1f;
        var program = _direct ? _full : _baked;
        // The fragment grid is the one drawn into: the window's framebuffer (larger than the window on high-density
        // screens) or the world's own smaller picture.
        program.SetView(new Vector2(width, height), forward, right, up, new Vector2(tanHalf * aspect, tanHalf));
        program.SetLook(key, bake: false);
    }

    /// <summary>Draws the sky wherever nothing has been drawn yet; call inside the 3D pass after the opaque world.</summary>
    public void DrawBehind()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.DrawMesh(_quad, _direct ? _fullMaterial : _bakedMaterial, Matrix4x4.Identity);
    }

    /// <summary>The baked sky's program for the sharp lights this look has.</summary>
    private SkyProgram BakedProgram(SkyKey key)
    {
        bool sunDisc = key.SunEdge < 1f, stars = key.Stars > 0f, moon = key.MoonEdge < 1f;
        var index = (sunDisc ? 1 : 0) | (stars ? 2 : 0) | (moon ? 4 : 0);
        if (_bakedPrograms[index] is { } made) return made;
        var program = new SkyProgram(Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.SkyRayVertex, Shaders.SkyBakedFragment(sunDisc, stars, moon)));
        program.Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Raylib_cs.Raylib.GetShaderLocation(program.Shader, "skyMap");
        return _bakedPrograms[index] = program;
    }

    private void Bake(SkyKey key)
    {
        _baked = BakedProgram(key);
        _bakedMaterial.Shader = _baked.Shader;
        _bakedKey = key;
        _hasBake = true;
        _lastBake = _frame;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _full.SetLook(key, bake: true);
        // The faces are drawn one above the other into a picture that is read back and uploaded as the cube: sampling
        // a picture that was drawn into costs the software renderer several milliseconds a frame, an uploaded one not.
        var target = Raylib_cs.Raylib.LoadRenderTexture(FaceSize, FaceSize * Faces.Length);
        Rlgl.EnableFramebuffer(target.Id);
        for (var face = 0; face < Faces.Length; face++)
        {
            var (forward, s, t) = Faces[face];
            Rlgl.Viewport(0, face * FaceSize, FaceSize, FaceSize);
            // A pixel's (x, y) in the face is its texture's (s, t): the ray through it is forward + s-axis·x + t-axis·y.
            _full.SetView(new Vector2(FaceSize, FaceSize), forward, s, t, Vector2.One, new Vector2(0, face * FaceSize));
            Raylib_cs.Raylib.DrawMesh(_quad, _fullMaterial, Matrix4x4.Identity);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Rlgl.EnableColorBlend();
        // Rows come back bottom first, as the faces were drawn: face i is rows i·size to (i+1)·size, row t at t.
        var strip = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        var cube = Raylib_cs.Raylib.LoadTextureCubemap(strip, CubemapLayout.LineVertical);
        Raylib_cs.Raylib.UnloadImage(strip);
        var maps = _bakedMaterial.Maps;
        if (maps[(int)MaterialMapIndex.Cubemap].Texture.Id > 1) Raylib_cs.Raylib.UnloadTexture(maps[(int)MaterialMapIndex.Cubemap].Texture);
        maps[(int)MaterialMapIndex.Cubemap].Texture = cube;
        if (cube.Id == 0) _hasBake = false;
    }

    private static Mesh BuildQuad()
    {
        var mesh = new Mesh(4, 2);
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc(4 * 3 * sizeof(float));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc(6 * sizeof(ushort));
        ReadOnlySpan<float> corners = [-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0];
        for (var i = 0; i < corners.Length; i++) mesh.Vertices[i] = corners[i];
        ReadOnlySpan<ushort> tris = [0, 1, 2, 0, 2, 3];
        for (var i = 0; i < tris.Length; i++) mesh.Indices[i] = tris[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(_quad);
        var cube = _bakedMaterial.Maps[(int)MaterialMapIndex.Cubemap].Texture;
        if (cube.Id > 1) Raylib_cs.Raylib.UnloadTexture(cube);
        Raylib_cs.Raylib.UnloadShader(_full.Shader);
        foreach (var program in _bakedPrograms)
            if (program is not null) Raylib_cs.Raylib.UnloadShader(program.Shader);
    }

    /// <summary>Everything of a look that the baked sky shows: a change of any of it bakes again.</summary>
    private readonly record struct SkyKey(
        Vector3 Zenith, Vector3 Horizon, Vector3 Ground, Vector3 SunDirection, Vector3 SunColor, float CloudCover,
        Vector3 CloudColor, Vector3 FogColor, float FogDensity, float SunEdge, float MoonSize, float MoonEdge, float Stars)
    {
        public static SkyKey Of(SceneLookSettings look, Vector3 sunDirection) => new(
            ToVec3(look.SkyZenith), ToVec3(look.SkyHorizon), ToVec3(look.SkyGround), sunDirection,
            ToVec3(look.SunColor) * look.SunIntensity, look.CloudCover, ToVec3(look.CloudColor), ToVec3(look.FogColor),
            look.FogDensity + look.MistDensity,
            // Discs are drawn where the cosine to the light passes their edge; an edge of 1 draws none.
            look.SunSize > 0f ? MathF.Cos(look.SunSize) : 1f, MathF.Max(look.MoonSize, 0.001f),
            look.MoonSize > 0f ? MathF.Cos(look.MoonSize) : 1f, Math.Clamp(look.Stars, 0f, 1f));

        private static Vector3 ToVec3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    }

    /// <summary>A sky program and where its uniforms sit (a name the program lacks sits at -1 and is skipped).</summary>
    private sealed class SkyProgram
    {
        private readonly int _res, _fwd, _right, _up, _scale, _zenith, _horizon, _ground, _sun, _sunColor, _cloud, _fog;
        private readonly int _sunEdge, _moonSize, _moonEdge, _stars, _cloudColor, _fogDensity, _bake, _origin;

        public SkyProgram(Shader shader)
        {
            Shader = shader;
            _res = Loc("resolution");
            _fwd = Loc("camForward");
            _right = Loc("camRight");
            _up = Loc("camUp");
            _scale = Loc("viewScale");
            _zenith = Loc("zenith");
            _horizon = Loc("horizon");
            _ground = Loc("ground");
            _sun = Loc("sunDir");
            _sunColor = Loc("sunColor");
            _cloud = Loc("cloudCover");
            _fog = Loc("fogColor");
            _sunEdge = Loc("sunEdge");
            _moonSize = Loc("moonSize");
            _moonEdge = Loc("moonEdge");
            _stars = Loc("stars");
            _cloudColor = Loc("cloudColor");
            _fogDensity = Loc("fogDensity");
            _bake = Loc("bake");
            _origin = Loc("origin");
        }

        public Shader Shader { get; }

        private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

        public void SetView(Vector2 resolution, Vector3 forward, Vector3 right, Vector3 up, Vector2 scale, Vector2 origin = default)
        {
            Set(_res, resolution);
            Set(_origin, origin);
            Set(_fwd, forward);
            Set(_right, right);
            Set(_up, up);
            Set(_scale, scale);
        }

        public void SetLook(in SkyKey k, bool bake)
        {
            Set(_zenith, k.Zenith);
            Set(_horizon, k.Horizon);
            Set(_ground, k.Ground);
            Set(_sun, k.SunDirection);
            Set(_sunColor, k.SunColor);
            Set(_cloud, k.CloudCover);
            Set(_fog, k.FogColor);
            Set(_sunEdge, k.SunEdge);
            Set(_moonSize, k.MoonSize);
            Set(_moonEdge, k.MoonEdge);
            Set(_stars, k.Stars);
            Set(_cloudColor, k.CloudColor);
            Set(_fogDensity, k.FogDensity);
            if (_bake >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, _bake, bake ? 1 : 0, ShaderUniformDataType.Int);
        }

        private void Set(int loc, Vector3 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        private void Set(int loc, Vector2 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        private void Set(int loc, float v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
    }
}
