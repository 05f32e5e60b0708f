using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// A small directional light with a sky-to-ground ambient, so the faces of boxes read as 3D:
/// the top brightest, the side facing the light next, the others darker. Works on Raylib's batch
/// (normals come with each vertex), so everything drawn inside stays one batch.
/// </summary>
public sealed class LightShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec3 viewFrom;
        uniform vec3 viewAlong;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec3 fragLight;
        out float fragDepth;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            // The batch carries vertices already placed in the world.
            fragWorld = vertexPosition;
            // Both follow the world position linearly, so they are worked out here once a corner, not once a pixel.
            // The light's view is orthographic (w stays 1): its texture coordinates and depth are affine too.
            fragLight = (lightVP * vec4(vertexPosition, 1.0)).xyz * 0.5 + 0.5;
            fragDepth = dot(vertexPosition - viewFrom, viewAlong);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light's depth is read four texels at a time where the driver can gather them (one read instead of four).
    const string GatherHeader = """
        #version 330
        #extension GL_ARB_texture_gather : require
        """;
    const string PlainHeader = """
        #version 330
        """;

    const string Declarations = """
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec3 fragLight;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform float twoSided;
        uniform vec3 fogColor;
        uniform vec3 fog;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        """;

    // The share of the four texels of the light's depth around this point that lie in front of it.
    const string GatheredShadow = """
        float shadowed(float direct)
        {
            vec3 q = fragLight;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 0.0;
            float bias = 0.0015 + 0.003 * (1.0 - direct);
            vec4 depths = textureGather(shadowMap, q.xy);
            return dot(vec4(greaterThan(vec4(q.z - bias), depths)), vec4(0.25));
        }
        """;

    const string FourReadShadow = """
        float shadowed(float direct)
        {
            vec3 q = fragLight;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 0.0;
            float bias = 0.0015 + 0.003 * (1.0 - direct);
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float hidden = 0.0;
            hidden += q.z - bias > texture(shadowMap, q.xy + vec2(-0.5, -0.5) * texel).r ? 1.0 : 0.0;
            hidden += q.z - bias > texture(shadowMap, q.xy + vec2(0.5, -0.5) * texel).r ? 1.0 : 0.0;
            hidden += q.z - bias > texture(shadowMap, q.xy + vec2(-0.5, 0.5) * texel).r ? 1.0 : 0.0;
            hidden += q.z - bias > texture(shadowMap, q.xy + vec2(0.5, 0.5) * texel).r ? 1.0 : 0.0;
            return hidden * 0.25;
        }
        """;

    const string Lighting = """
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (twoSided > 0.5 && !gl_FrontFacing) n = -n;
            float direct = max(dot(n, toLight), 0.0);
            // In a shadow the direct light goes and a little of the sky's too.
            float shade = shadowOn > 0.5 && direct > 0.0 ? shadowed(direct) : 0.0;
            direct *= 1.0 - shade;
            // Ambient from above is brighter than from below, like a sky over the ground.
            float ambient = mix(0.48, 0.70, n.y * 0.5 + 0.5);
            float light = min(ambient * (1.0 - 0.12 * shade) + 0.45 * direct, 1.12);
            // Walls darken as they go down below the run's floor (y 0), so pits and block sides read as deep;
            // floors carry a faint checker of 1.5-unit tiles, so running over them shows speed.
            if (abs(n.y) < 0.5) light *= 1.0 - 0.22 * clamp(-fragWorld.y / 10.0, 0.0, 1.0);
            if (n.y > 0.7)
            {
                vec2 tile = floor(fragWorld.xz / 1.5);
                light *= 1.0 - 0.035 * mod(tile.x + tile.y, 2.0);
            }
            // Lit things carry no texture (the batch's white one), so none is read.
            vec4 base = fragColor * colDiffuse;
            vec3 lit = base.rgb * light;
            // Distance haze: far things turn greyer and take on the sky's colour, so they read as far.
            float haze = fog.y > fog.x ? smoothstep(fog.x, fog.y, fragDepth) * fog.z : 0.0;
            float luma = dot(lit, vec3(0.299, 0.587, 0.114));
            lit = mix(lit, vec3(luma), 0.5 * haze);
            lit = mix(lit, fogColor, 0.6 * haze);
            finalColor = vec4(lit, base.a);
        }
        """;

    readonly Shader shader;
    readonly int toLightLocation;
    readonly int twoSidedLocation;
    readonly int viewFromLocation, viewAlongLocation, fogColorLocation, fogLocation;
    readonly int shadowMapLocation, lightViewProjectionLocation, shadowOnLocation;
    const int ShadowSlot = 10;
    uint shadowTexture;

    /// <summary>When false, light shaders made afterwards read the light's depth four times (as where gathering is missing).</summary>
    internal static bool TryGatheredReads { get; set; } = true;

    public LightShader()
    {
        // A driver that cannot compile the gathering version gives back its default shader instead.
        if (TryGatheredReads)
        {
            shader = Raylib.LoadShaderFromMemory(Vertex, string.Join('\n', GatherHeader, Declarations, GatheredShadow, Lighting));
            GathersReads = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        }
        if (!GathersReads)
            shader = Raylib.LoadShaderFromMemory(Vertex, string.Join('\n', PlainHeader, Declarations, FourReadShadow, Lighting));
        toLightLocation = Raylib.GetShaderLocation(shader, "toLight");
        twoSidedLocation = Raylib.GetShaderLocation(shader, "twoSided");
        viewFromLocation = Raylib.GetShaderLocation(shader, "viewFrom");
        viewAlongLocation = Raylib.GetShaderLocation(shader, "viewAlong");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogLocation = Raylib.GetShaderLocation(shader, "fog");
        SetHaze(Vector3.Zero, Vector3.UnitZ, Vector3.One, 0, 0, 0);
        shadowMapLocation = Raylib.GetShaderLocation(shader, "shadowMap");
        lightViewProjectionLocation = Raylib.GetShaderLocation(shader, "lightVP");
        shadowOnLocation = Raylib.GetShaderLocation(shader, "shadowOn");
        Raylib.SetShaderValue(shader, shadowMapLocation, ShadowSlot, ShaderUniformDataType.Int);
        SetShadows(null);
        // In the world's axes: from above, from the game camera's side (+X) and from the showcase camera's side (−Z).
        SetLightDirection(Vector3.Normalize(new Vector3(0.5f, 1f, -0.6f)));
        SetTwoSided(false);
    }

    /// <summary>True when the light's depth is read with one gathering read a pixel.</summary>
    public bool GathersReads { get; }

    /// <summary>True when the shader compiled; without it things are drawn in flat colour.</summary>
    public bool IsReady => Raylib.IsShaderValid(shader);

    /// <summary>The direction towards the light, in world axes.</summary>
    public void SetLightDirection(Vector3 towardsLight)
    {
        var raylib = WorldSpace.ToRaylib(towardsLight);
        TowardsLight = raylib;
        Raylib.SetShaderValue(shader, toLightLocation, raylib, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The view's place and direction (Raylib's space) and its haze: from <paramref name="start"/> to
    /// <paramref name="end"/> units of depth things pale towards <paramref name="color"/> by up to <paramref name="strength"/>.
    /// </summary>
    public void SetHaze(Vector3 from, Vector3 along, Vector3 color, float start, float end, float strength)
    {
        Raylib.SetShaderValue(shader, viewFromLocation, from, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewAlongLocation, along, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogLocation, new Vector3(start, end, Math.Clamp(strength, 0f, 1f)), ShaderUniformDataType.Vec3);
    }

    /// <summary>Thin surfaces (a flag) are lit on whichever side faces the camera.</summary>
    public void SetTwoSided(bool twoSided)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(shader, twoSidedLocation, twoSided ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The light's view of the last shadow pass, or null to draw without shadows.</summary>
    public void SetShadows(ShadowMap? map)
    {
        bool on = map is { IsReady: true };
        shadowTexture = on ? map!.DepthTexture : 0;
        if (on) Raylib.SetShaderValueMatrix(shader, lightViewProjectionLocation, map!.LightViewProjection);
        Raylib.SetShaderValue(shader, shadowOnLocation, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The direction towards the light in Raylib's space.</summary>
    public Vector3 TowardsLight { get; private set; }

    public void Begin()
    {
        if (!IsReady) return;
        Raylib.BeginShaderMode(shader);
        // The shadow map stays on a texture unit of its own, which the batch never binds over.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowTexture);
        Rlgl.ActiveTextureSlot(0);
    }
    public void End() { if (IsReady) Raylib.EndShaderMode(); }

    public void Dispose() => Raylib.UnloadShader(shader);
}
