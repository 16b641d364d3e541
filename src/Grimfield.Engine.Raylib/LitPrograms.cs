using System.Numerics;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// The lit programs of one vertex program (the world's, or the held weapon's), one for each count of point lights
/// from none to <see cref="Shaders.MaxPointLights"/>. A draw gets the program for the lights that reach it, with only
/// those lights set: a light that cannot reach any of a draw's pixels adds nothing to them, so the picture is the same
/// as lighting every pixel with every light, at a fraction of the cost.
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    private readonly LitProgram[] _programs = new LitProgram[Shaders.MaxPointLights + 1];
    private readonly Material[] _materials = new Material[Shaders.MaxPointLights + 1];
    // Which of the frame's lights each program was last given (a bit per light), so a run of draws in the same
    // lights sets them once.
    private readonly int[] _given = new int[Shaders.MaxPointLights + 1];
    private readonly Vector3[] _pos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _color = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _range = new float[Shaders.MaxPointLights];

    public LitPrograms(string vertex)
    {
        for (var n = 0; n < _programs.Length; n++)
        {
            _programs[n] = new LitProgram(Raylib_cs.Raylib.LoadShaderFromMemory(vertex, Shaders.LitFragmentFor(n)));
            _materials[n] = Raylib_cs.Raylib.LoadMaterialDefault();
            _materials[n].Shader = _programs[n].Shader;
        }
    }

    /// <summary>Every program, to set the frame's sun, sky light and fog on.</summary>
    public IReadOnlyList<LitProgram> All => _programs;

    /// <summary>Forgets which lights each program holds; call when the frame's lights are chosen again.</summary>
    public void NewLights() => Array.Fill(_given, -1);

    /// <summary>
    /// The material for a draw whose bounds are the sphere at <paramref name="center"/>, lit by those of the frame's
    /// <paramref name="count"/> lights whose reach touches it.
    /// </summary>
    public Material For(Vector3 center, float radius, int count, Vector3[] lightPos, Vector3[] lightColor, float[] lightRange)
    {
        var reaching = 0;
        var mask = 0;
        for (var i = 0; i < count; i++)
        {
            var reach = radius + lightRange[i];
            if (Vector3.DistanceSquared(center, lightPos[i]) >= reach * reach) continue;
            mask |= 1 << i;
            _pos[reaching] = lightPos[i];
            _color[reaching] = lightColor[i];
            _range[reaching] = lightRange[i];
            reaching++;
        }
        if (reaching > 0 && _given[reaching] != mask)
        {
            _given[reaching] = mask;
            var p = _programs[reaching];
            fixed (Vector3* pp = _pos) Raylib_cs.Raylib.SetShaderValueV(p.Shader, p.PointPos, pp, ShaderUniformDataType.Vec3, reaching);
            fixed (Vector3* pc = _color) Raylib_cs.Raylib.SetShaderValueV(p.Shader, p.PointColor, pc, ShaderUniformDataType.Vec3, reaching);
            fixed (float* pr = _range) Raylib_cs.Raylib.SetShaderValueV(p.Shader, p.PointRange, pr, ShaderUniformDataType.Float, reaching);
        }
        return _materials[reaching];
    }

    public void Dispose()
    {
        // Not raylib's UnloadMaterial: it would also unload the last picture drawn, which the texture cache owns.
        foreach (var m in _materials) Raylib_cs.Raylib.MemFree(m.Maps);
        foreach (var p in _programs) Raylib_cs.Raylib.UnloadShader(p.Shader);
    }
}
