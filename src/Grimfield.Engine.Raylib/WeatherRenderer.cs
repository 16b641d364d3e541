using System.Numerics;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Rain or snow around the camera in one draw: a fixed mesh of particle quads whose motion the vertex shader
/// works out from the time, so a frame costs a handful of uniforms and no uploads.
/// </summary>
internal sealed unsafe class WeatherRenderer : IDisposable
{
    public const int ParticleCount = 1200;
    private static readonly Vector3 RainBox = new(20f, 14f, 20f);
    private static readonly Vector3 SnowBox = new(16f, 10f, 16f);
    private static readonly Vector3 RainVelocity = new(1.2f, -16f, 0.6f);
    private static readonly Vector3 SnowVelocity = new(0.5f, -1.3f, 0.3f);

    private readonly Shader _shader;
    private Mesh _mesh;
    private Material _material;
    private readonly int _locCamPos, _locCamRight, _locCamUp, _locBox, _locVelocity, _locTime, _locAmount, _locSnow, _locTint;

    public WeatherRenderer()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.WeatherVertex, Shaders.WeatherFragment);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _mesh = BuildMesh();
        _locCamPos = Loc("camPos");
        _locCamRight = Loc("camRight");
        _locCamUp = Loc("camUp");
        _locBox = Loc("boxSize");
        _locVelocity = Loc("velocity");
        _locTime = Loc("time");
        _locAmount = Loc("amount");
        _locSnow = Loc("snow");
        _locTint = Loc("tint");
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);

    /// <summary>Draws the look's rain or snow, if any; call inside the 3D pass after the scene. Returns the draws made.</summary>
    public int Draw(SceneLookSettings look, Camera3D cam, double time)
    {
        if (look.Precipitation == Precipitation.None || look.PrecipitationIntensity <= 0f) return 0;
        var snow = look.Precipitation == Precipitation.Snow;
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);

        // Lit by the scene's own fill and sun, so rain is not bright white at night.
        var light = ToVec3(look.Ambient) + ToVec3(look.SunColor) * look.SunIntensity * 0.35f;
        var tint = snow
            ? new Vector4(Vector3.Min(light * 1.5f + new Vector3(0.15f), Vector3.One), 0.9f)
            : new Vector4(Vector3.Min(light * 0.9f + ToVec3(look.FogColor) * 0.5f, Vector3.One), 0.6f);

        Set(_locCamPos, cam.Position);
        Set(_locCamRight, right);
        Set(_locCamUp, up);
        Set(_locBox, snow ? SnowBox : RainBox);
        Set(_locVelocity, snow ? SnowVelocity : RainVelocity);
        // Wrapped so the shader's float keeps its precision over a long session.
        Raylib_cs.Raylib.SetShaderValue(_shader, _locTime, (float)(time % 3600.0), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locAmount, Math.Clamp(look.PrecipitationIntensity, 0f, 1f), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locSnow, snow ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locTint, tint, ShaderUniformDataType.Vec4);

        // See-through and two-sided; they must not hide what is behind them from later draws.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    private static Mesh BuildMesh()
    {
        const int n = ParticleCount;
        var mesh = new Mesh(n * 4, n * 2);
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4 * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4 * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4 * 4));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(n * 6 * sizeof(ushort)));
        var rng = new Rng(0x5EA7E4);
        ReadOnlySpan<float> corners = [-1f, 0f, 1f, 0f, 1f, 1f, -1f, 1f];
        for (var p = 0; p < n; p++)
        {
            var start = new Vector3(rng.NextFloat(), rng.NextFloat(), rng.NextFloat());
            // r orders the particles for the intensity cut, g varies size and speed, b the flutter phase.
            var r = (byte)((p + 0.5f) / n * 255f);
            var g = (byte)rng.Range(0, 256);
            var b = (byte)rng.Range(0, 256);
            for (var c = 0; c < 4; c++)
            {
                var v = p * 4 + c;
                mesh.Vertices[v * 3] = start.X;
                mesh.Vertices[v * 3 + 1] = start.Y;
                mesh.Vertices[v * 3 + 2] = start.Z;
                mesh.TexCoords[v * 2] = corners[c * 2];
                mesh.TexCoords[v * 2 + 1] = corners[c * 2 + 1];
                mesh.Colors[v * 4] = r;
                mesh.Colors[v * 4 + 1] = g;
                mesh.Colors[v * 4 + 2] = b;
                mesh.Colors[v * 4 + 3] = 255;
            }
            var i = p * 6;
            var first = (ushort)(p * 4);
            mesh.Indices[i] = first;
            mesh.Indices[i + 1] = (ushort)(first + 1);
            mesh.Indices[i + 2] = (ushort)(first + 2);
            mesh.Indices[i + 3] = first;
            mesh.Indices[i + 4] = (ushort)(first + 2);
            mesh.Indices[i + 5] = (ushort)(first + 3);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVec3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(_mesh);
        _material.Shader = default;
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
