/*
 * Compiles the sky shader pair once and keeps its uniform locations, then uploads the frame's
 * camera and lighting values and emits the quad on each Draw. Construction needs a live graphics
 * context, and Dispose releases the shader. Draw belongs after the opaque scene, because the quad
 * lies on the far plane and fills only pixels left uncovered.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>The sky behind the scene: one full-screen quad whose shader blends ground, horizon and top colours, the sun and fog.</summary>
internal sealed class SkyDome : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj, _top, _horizon, _ground, _sunDir, _sunColor, _fogColor, _fogAmount;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        _invViewProj = Raylib.GetShaderLocation(_shader, "invViewProj");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _ground = Raylib.GetShaderLocation(_shader, "skyGround");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogAmount = Raylib.GetShaderLocation(_shader, "fogAmount");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>Draws the sky behind everything already in the depth buffer: one draw call.</summary>
    public void Draw(Matrix4x4 viewProj, SceneLighting lighting, bool fog, Vector3 sunDir, Vector3 sunColor)
    {
        // The inverse takes clip-space corners back to world space, from which the vertex shader
        // builds its view rays.
        Matrix4x4.Invert(viewProj, out var inv);
        // System.Numerics treats vectors as rows, while the shader multiplies the matrix by a
        // column vector, hence the transpose.
        Gl.UniformMatrix(_shader, _invViewProj, Matrix4x4.Transpose(inv));
        Gl.Uniform(_shader, _top, lighting.SkyTopColor.Rgb, ShaderUniformDataType.Vec3);
        Gl.Uniform(_shader, _horizon, lighting.SkyHorizonColor.Rgb, ShaderUniformDataType.Vec3);
        Gl.Uniform(_shader, _ground, lighting.SkyGroundColor.Rgb, ShaderUniformDataType.Vec3);
        Gl.Uniform(_shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Gl.Uniform(_shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Gl.Uniform(_shader, _fogColor, lighting.FogColor.Rgb, ShaderUniformDataType.Vec3);
        // At 0.8 a fifth of the sky colour still shows through at the horizon; 0 removes the haze.
        Gl.Uniform(_shader, _fogAmount, fog ? 0.8f : 0f, ShaderUniformDataType.Float);
        Gl.Flush();
        Gl.DepthTest(true);
        // The sky is tested against depth but leaves it unwritten; writing is turned back on after
        // the quad.
        Gl.DepthMask(false);
        Gl.Culling(false);
        Gl.BeginQuads(_shader, 0);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        // Corners are clip-space positions the vertex shader uses directly, so no camera matrix
        // applies; the sky's fragment stage reads neither the texture coordinates nor the white.
        Gl.Vertex(new Vector3(-1f, -1f, 0f), 0f, 0f, white);
        Gl.Vertex(new Vector3(1f, -1f, 0f), 1f, 0f, white);
        Gl.Vertex(new Vector3(1f, 1f, 0f), 1f, 1f, white);
        Gl.Vertex(new Vector3(-1f, 1f, 0f), 0f, 1f, white);
        Gl.EndQuads(shader: true, texture: false);
        Gl.DepthMask(true);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
