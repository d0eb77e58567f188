using System.Numerics;
using Raylib_cs;
using EngineMaterial = Kerbside.Engine.Rendering.Material;

namespace Kerbside.Desktop.Rendering;

/// <summary>The lit scene shader (plain or instanced) with its uniform locations.</summary>
internal sealed class LitShader
{
    private readonly int _camPos, _sunDir, _sunColor, _ambSky, _ambGround, _fogColor, _fogParams, _shadowParams, _shadowWindow;
    private readonly int _lightCount, _lightPosRange, _lightColor, _lightSpot, _lightVP, _normalOffset;
    private readonly int _texScale, _emission, _smoothness, _unlit;
    private EngineMaterial? _last;
    private int _lightMask = -1;

    public unsafe LitShader(Shader shader, bool instanced)
    {
        Shader = shader;
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // The shadow map rides in the occlusion slot so raylib binds it with the material.
        int shadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = shadowMap;
        // raylib names a sampler's unit only when it binds a texture there. Without shadows nothing is bound and the
        // sampler would stay on unit 0 with the surface's own texture, which software GL then samples four times a
        // pixel (its shaders run both sides of a branch): on a unit of its own it reads nothing and costs nothing.
        Raylib.SetShaderValue(shader, shadowMap, (int)MaterialMapIndex.Occlusion, ShaderUniformDataType.Int);
        _camPos = Loc("camPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambSky = Loc("ambSky");
        _ambGround = Loc("ambGround");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _shadowParams = Loc("shadowParams");
        _shadowWindow = Loc("shadowWindow");
        _lightCount = Loc("lightCount");
        _lightPosRange = Loc("lightPosRange");
        _lightColor = Loc("lightColor");
        _lightSpot = Loc("lightSpot");
        _lightVP = Loc("lightVP");
        _normalOffset = Loc("shadowNormalOffset");
        _texScale = Loc("texScale");
        _emission = Loc("emission");
        _smoothness = Loc("smoothness");
        _unlit = Loc("unlit");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetView(Vector3 camPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambSky, Vector3 ambGround, Vector3 fogColor,
        Vector3 fogParams, Vector3 shadowParams, Matrix4x4 lightViewProj, Vector4 shadowWindow, float normalOffset)
    {
        var s = Shader;
        Gl.Uniform(s, _camPos, camPos, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _ambSky, ambSky, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _ambGround, ambGround, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _fogParams, fogParams, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _shadowParams, shadowParams, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _shadowWindow, shadowWindow, ShaderUniformDataType.Vec4);
        Gl.UniformMatrix(s, _lightVP, Matrix4x4.Transpose(lightViewProj));
        Gl.Uniform(s, _normalOffset, normalOffset, ShaderUniformDataType.Float);
        _last = null;
        _lightMask = -1;
    }

    /// <summary>
    /// The point and spot lights for the next draws: <paramref name="mask"/> names which of the view's chosen lights
    /// reach them (bit i = light i), so unchanged sets are not sent again.
    /// </summary>
    public void SetLights(int mask, int count, Vector4[] posRange, Vector4[] color, Vector4[] spot)
    {
        if (mask == _lightMask) return;
        _lightMask = mask;
        var s = Shader;
        Gl.Uniform(s, _lightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Gl.Uniforms(s, _lightPosRange, posRange, ShaderUniformDataType.Vec4, count);
            Gl.Uniforms(s, _lightColor, color, ShaderUniformDataType.Vec4, count);
            Gl.Uniforms(s, _lightSpot, spot, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Sets the material's own uniforms (colour and texture go through raylib's material).</summary>
    public void SetMaterial(EngineMaterial m)
    {
        if (ReferenceEquals(m, _last)) return;
        _last = m;
        var s = Shader;
        Gl.Uniform(s, _texScale, m.TextureScale, ShaderUniformDataType.Vec2);
        Gl.Uniform(s, _emission, m.Emission.Rgb, ShaderUniformDataType.Vec3);
        Gl.Uniform(s, _smoothness, Math.Clamp(m.Smoothness, 0f, 1f), ShaderUniformDataType.Float);
        Gl.Uniform(s, _unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }
}
