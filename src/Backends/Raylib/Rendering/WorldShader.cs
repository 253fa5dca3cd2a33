using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// The world's lighting program and what it is told each frame: the sun, the ambient light, the
/// fog, the rim and the brief point lights of the effects. Where a driver refuses the program,
/// Raylib's own shader draws the world unlit and the values are not set.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private readonly Shader _program;
    private readonly int _locSunDirection;
    private readonly int _locSunColor;
    private readonly int _locAmbient;
    private readonly int _locFogColor;
    private readonly int _locFogRange;
    private readonly int _locViewPos;
    private readonly int _locRimColor;
    private readonly int _locLightCount;
    private readonly int _locLightPos;
    private readonly int _locLightColor;

    /// <param name="fragmentShader">The lighting's fragment stage; another is given only to see how a driver that refuses it is met.</param>
    public WorldShader(Log log, string? fragmentShader)
    {
        _program = Raylib.LoadShaderFromMemory(LightingShader.Vertex, fragmentShader ?? LightingShader.Fragment);
        Lit = _program.Id != 0 && _program.Id != Rlgl.GetShaderIdDefault();
        if (!Lit)
        {
            log.Warning("World shading: the lighting shader did not compile, drawing unlit");
            // A refused program comes back without its table of locations: Raylib's own shader is drawn with instead.
            _program = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        _locSunDirection = Raylib.GetShaderLocation(_program, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_program, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_program, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(_program, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_program, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_program, "viewPos");
        _locRimColor = Raylib.GetShaderLocation(_program, "rimColor");
        _locLightCount = Raylib.GetShaderLocation(_program, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_program, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(_program, "lightColor");
        if (Lit)
            _program.Locs[(int)ShaderLocationIndex.VectorView] = _locViewPos;
    }

    /// <summary>The program the world is drawn with: the lighting, or Raylib's own where that was refused.</summary>
    public Shader Program => _program;

    /// <summary>True when the lighting program compiled.</summary>
    public bool Lit { get; }

    /// <summary>The frame's sun, ambient light, fog, rim and eye.</summary>
    public void SetFrame(SceneLook? look, in WorldRenderPlan plan, Vector3 eye)
    {
        if (!Lit)
            return;
        var sun = look?.SunDirection ?? new Vector3(-0.4f, -1f, -0.3f);
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        Raylib.SetShaderValue(_program, _locSunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_program, _locSunColor, (look?.SunColor ?? new Rgba(1f, 0.95f, 0.85f)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_program, _locAmbient, (look?.Ambient ?? new Rgba(0.45f, 0.45f, 0.5f)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_program, _locFogColor, (look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_program, _locFogRange, new Vector2(plan.FogStart, plan.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_program, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_program, _locRimColor, (look?.RimColor ?? new Rgba(1f, 0.95f, 0.85f)).ToVector3(), ShaderUniformDataType.Vec3);
    }

    /// <summary>The newest living point lights of the effects, as many as the shader takes; none when the level draws no effects.</summary>
    public void SetLights(WorldEffects effects, double now, bool on)
    {
        if (!Lit)
            return;
        Span<Vector4> positions = stackalloc Vector4[LightingShader.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[LightingShader.MaxLights];
        int count = 0;
        if (on)
        {
            var lights = effects.Lights;
            for (int i = lights.Count - 1; i >= 0 && count < LightingShader.MaxLights; i--)
            {
                var l = lights[i];
                if (l.Until < now || l.Radius <= 0f)
                    continue;
                positions[count] = new Vector4(l.At, l.Radius);
                colors[count] = l.Color.ToVector3() * l.Color.A;
                count++;
            }
        }
        Raylib.SetShaderValue(_program, _locLightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_program, _locLightPos, positions, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_program, _locLightColor, colors, ShaderUniformDataType.Vec3, count);
        }
    }

    /// <summary>Unloads the lighting program; Raylib's own is left alone.</summary>
    public void Dispose()
    {
        if (Lit)
            Raylib.UnloadShader(_program);
    }
}
