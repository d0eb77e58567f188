/*
 * Draws the scene's live particles as the last step of DrawView, once opaque geometry, sky and
 * transparent surfaces are down. Depth testing stays on from SetSceneState, so nearer solid
 * geometry still hides a particle. One pass over the shared particle list runs per blend mode, and
 * depth writes and culling are put back at the end.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Particle billboards: camera-facing quads, see-through ones then glowing ones, faded by the fog.</summary>
public sealed partial class SceneRenderer
{
    private void DrawParticles(Matrix4x4 view, Vector3 camPos, SceneLighting lighting, bool fog, int mask)
    {
        bool any = false;
        foreach (var ps in _contents.Particles)
        {
            if (ps.ParticleCount > 0 && ps.IsActiveAndEnabled) { any = true; break; }
        }
        // Leaves before any state change; the check ignores the layer mask, so systems this camera
        // skips still cost two empty passes.
        if (!any) return;
        // Camera right and up in world space: the columns of the view rotation.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        Gl.Flush();
        Gl.Culling(false);
        // Quads are not sorted, so depth writes would let one cut holes in those behind it.
        Gl.DepthMask(false);
        // The 0.01 floor keeps the fade's divisor above zero when the fog's end is not past its
        // start.
        float fogStart = lighting.FogStart, fogEnd = Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f);
        for (int additive = 0; additive < 2; additive++)
        {
            Gl.Blend(additive == 1 ? BlendMode.Additive : BlendMode.Alpha);
            Gl.BeginQuads(null, _particleTexture.Id);
            foreach (var ps in _contents.Particles)
            {
                if (ps.Additive != (additive == 1) || ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
                if ((mask & (1 << ps.Object.Layer)) == 0) continue;
                var particles = ps.Particles;
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    var c = ps.ColorOf(p);
                    float half = ps.SizeOf(p) * 0.5f;
                    if (fog)
                    {
                        // With fog from 20 to 100, a particle 60 away gets f = 0.5 and keeps half
                        // its alpha.
                        float f = Math.Clamp((Vector3.Distance(p.Position, camPos) - fogStart) / (fogEnd - fogStart), 0f, 1f);
                        c = c.WithAlpha(c.A * (1f - f));
                    }
                    if (c.A <= 0.004f) continue;
                    var r = right * half;
                    var u = up * half;
                    var rc = ToRaylib(c);
                    Gl.Vertex(p.Position - r - u, 0f, 1f, rc);
                    Gl.Vertex(p.Position + r - u, 1f, 1f, rc);
                    Gl.Vertex(p.Position + r + u, 1f, 0f, rc);
                    Gl.Vertex(p.Position - r + u, 0f, 0f, rc);
                }
            }
            Gl.EndQuads(shader: false, texture: true);
            // Batched quads must go out before the blend mode changes under them.
            Gl.Flush();
            Gl.Blend(null);
            DrawCalls++;
        }
        Gl.DepthMask(true);
        Gl.Culling(true, CullFront);
    }
}
