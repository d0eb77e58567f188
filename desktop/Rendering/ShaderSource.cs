/*
 * Holds the GLSL text for three vertex and fragment pairs: lit surfaces, depth-only drawing and
 * the sky. The lit and depth vertex sources are built by methods because each comes in a plain and
 * an instanced variant, chosen by a define placed after the version line. Both variants must read
 * the instance matrix the same way, or an object and its shadow would part. The lit vertex stage
 * hands world position, normal and light-space position to the lit fragment stage, which does the
 * shading. C# code binds uniforms by the names written here, so a rename must be made on both
 * sides.
 */
namespace Kerbside.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene shaders.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// Pasted into LitFragment as MAX_LIGHTS, where it sizes the three light arrays. The shader
    /// loops up to lightCount without clamping it, so the caller must keep that count at or below
    /// this value.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The instance matrix sits at a fixed attribute location past raylib's own ones: instanced draws leave it
    /// bound in the mesh's vertex array, so it must never share a slot with positions, normals or colours.
    /// </summary>
    public const int InstanceLocation = 8;

    /// <summary>
    /// The literal location 8 must equal InstanceLocation. GLSL indexes column first, so
    /// model[0][3] to model[2][3] are the bottom row; they are zeroed after the tint is read, or
    /// they would distort w. The meaning of mvp differs by variant: instanced draws apply it to the
    /// world position, so it must hold view and projection only, while plain draws need the model
    /// matrix in it too. Normals are divided by squared column lengths: with an x scale of 2, x is
    /// divided by 4 then multiplied by 2, giving the needed half. The 1e-8 floor guards a zero
    /// scale.
    /// </summary>
    public static string LitVertex(bool instanced) => (instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 texScale;
        uniform float shadowNormalOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
        #ifdef INSTANCED
            // The per-instance tint rides in the matrix row an affine transform leaves at zero.
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
        #else
            mat4 model = matModel;
            vec3 tint = vec3(1.0);
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m3 = mat3(model);
            // Inverse-transpose for rotation times scale, without an inverse.
            vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            vec3 n = normalize(m3 * (vertexNormal / max(s2, vec3(1e-8))));
            fragNormal = n;
            fragPos = world.xyz;
            fragUv = vertexTexCoord * texScale;
            fragColor = vertexColor * vec4(tint, 1.0);
            fragShadow = lightVP * vec4(world.xyz + n * shadowNormalOffset, 1.0);
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Joining an int into the text is not a constant expression, hence static readonly. shadowAt
    /// compares four texels first and blends the results, since blending depths would give false
    /// edges; its bias grows from 0.0004 facing the sun to 0.0016 at grazing angles. Unlit surfaces
    /// return early but still take fog. A lamp at half its range keeps (1 - 0.25) squared, about
    /// 0.56. A spot w of -1.5 or less means no cone, as no cosine reaches it; with w at 0.8 the
    /// cone is full from 0.87. The final shoulder leaves values up to 0.8 alone and turns 1.8 into
    /// 1.125.
    /// </summary>
    public static readonly string LitFragment = "#version 330\n#define MAX_LIGHTS " + MaxLights + "\n" + """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float smoothness;
        uniform float unlit;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 shadowParams;
        uniform vec4 shadowWindow;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightSpot[MAX_LIGHTS];
        out vec4 finalColor;

        float shadowAt(float ndl)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            // The map reaches past the view's own window, whose edge the shadows fade out at.
            vec2 edge = abs((p.xy - shadowWindow.xy) * shadowWindow.zw);
            float border = max(edge.x, edge.y);
            if (border >= 1.0 || p.z >= 1.0) return 1.0;
            float size = shadowParams.x;
            float bias = 0.0004 + 0.0012 * (1.0 - ndl);
            vec2 uv = p.xy * size - 0.5;
            vec2 f = fract(uv);
            vec2 base = (floor(uv) + 0.5) / size;
            float t = 1.0 / size;
            float s00 = step(p.z - bias, texture(shadowMap, base).r);
            float s10 = step(p.z - bias, texture(shadowMap, base + vec2(t, 0.0)).r);
            float s01 = step(p.z - bias, texture(shadowMap, base + vec2(0.0, t)).r);
            float s11 = step(p.z - bias, texture(shadowMap, base + vec2(t, t)).r);
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            return mix(lit, 1.0, smoothstep(0.8, 1.0, border));
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 toCam = camPos - fragPos;
            float dist = length(toCam);
            float fog = fogParams.z > 0.5 ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) : 0.0;
            if (unlit > 0.5)
            {
                finalColor = vec4(mix(albedo.rgb + emission, fogColor, fog), albedo.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 v = toCam / max(dist, 0.0001);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float shadow = 1.0;
            if (shadowParams.z > 0.5 && ndl > 0.0) shadow = shadowAt(ndl);
            shadow = mix(1.0, shadow, shadowParams.y);
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * ndl * shadow;
            vec3 h = normalize(l + v);
            float gloss = mix(8.0, 160.0, smoothness);
            vec3 definition = sunColor * (pow(max(dot(n, h), 0.0), gloss) * smoothness * 0.8 * shadow * step(0.0, ndl));
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPos;
                float d2 = dot(d, d);
                float range = lightPosRange[i].w;
                if (d2 >= range * range) continue;
                float dd = sqrt(d2);
                vec3 ld = d / max(dd, 0.0001);
                float r = dd / range;
                float att = clamp(1.0 - r * r, 0.0, 1.0);
                att *= att;
                if (lightSpot[i].w > -1.5)
                {
                    float c = dot(-ld, lightSpot[i].xyz);
                    att *= smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.35), c);
                }
                float wrap = max(dot(n, ld) * 0.85 + 0.15, 0.0);
                light += lightColor[i].rgb * (att * wrap);
            }
            vec3 color = albedo.rgb * light + definition + emission;
            // Gentle shoulder so bright lamps and sun highlights roll off instead of clipping.
            color = color / (1.0 + max(color - 0.8, 0.0) * 0.6);
            finalColor = vec4(mix(color, fogColor, fog), albedo.a);
        }
        """;

    /// <summary>
    /// Must place vertices as LitVertex does. The tint is not needed for depth, but its three
    /// matrix slots still have to be cleared before the multiply. As there, mvp excludes the model
    /// matrix when instanced and includes it otherwise.
    /// </summary>
    public static string DepthVertex(bool instanced) => (instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n") + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The colour is a constant filler: depth comes from gl_Position through the rasteriser, not
    /// from this stage.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Expects corners already in clip space, from -1 to 1. Each corner is unprojected at the near
    /// and far planes, and both points need their own divide by w before subtracting. Setting z
    /// equal to w gives depth 1, the same as a buffer cleared to 1, so the depth test must accept
    /// equal values.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 invViewProj;
        out vec3 viewRay;
        void main()
        {
            // The ray through each corner, interpolated across the screen; normalised per pixel.
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 near = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            viewRay = far.xyz / far.w - near.xyz / near.w;
            // On the far plane: depth-tested against what was drawn, it shows only where nothing is.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The square root makes the sky leave the horizon colour quickly: at up = 0.25 it is already
    /// halfway to skyTop. Below the horizon the ground colour is complete at up = -1/6. Haze is
    /// strongest at up = 0 and gone by 0.25 either way. The sun is added after the haze, so fog
    /// does not dim it: a disc with a soft rim between about 1.4 and 2.1 degrees, plus a wide glow
    /// of s to the 16th power.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 viewRay;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(viewRay);
            float up = dir.y;
            vec3 sky = up >= 0.0
                ? mix(skyHorizon, skyTop, sqrt(up))
                : mix(skyHorizon, skyGround, clamp(-up * 6.0, 0.0, 1.0));
            // A haze band at the horizon matches the fog of distant ground.
            sky = mix(sky, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.25, abs(up))));
            float s = max(dot(dir, -sunDir), 0.0);
            float glow = s * s;
            glow *= glow;
            glow *= glow;
            sky += sunColor * (smoothstep(0.9993, 0.9997, s) * 1.5 + glow * glow * 0.2);
            finalColor = vec4(sky, 1.0);
        }
        """;
}
