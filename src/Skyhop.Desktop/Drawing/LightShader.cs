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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform float twoSided;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (twoSided > 0.5 && !gl_FrontFacing) n = -n;
            float direct = max(dot(n, toLight), 0.0);
            // Ambient from above is brighter than from below, like a sky over the ground.
            float ambient = mix(0.48, 0.70, n.y * 0.5 + 0.5);
            float light = min(ambient + 0.45 * direct, 1.12);
            vec4 base = fragColor * colDiffuse * texture(texture0, fragTexCoord);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    readonly Shader shader;
    readonly int toLightLocation;
    readonly int twoSidedLocation;

    public LightShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        toLightLocation = Raylib.GetShaderLocation(shader, "toLight");
        twoSidedLocation = Raylib.GetShaderLocation(shader, "twoSided");
        // In the world's axes: from above, from the game camera's side (+X) and from the showcase camera's side (−Z).
        SetLightDirection(Vector3.Normalize(new Vector3(0.5f, 1f, -0.6f)));
        SetTwoSided(false);
    }

    /// <summary>True when the shader compiled; without it things are drawn in flat colour.</summary>
    public bool IsReady => Raylib.IsShaderValid(shader);

    /// <summary>The direction towards the light, in world axes.</summary>
    public void SetLightDirection(Vector3 towardsLight)
    {
        var raylib = WorldSpace.ToRaylib(towardsLight);
        Raylib.SetShaderValue(shader, toLightLocation, raylib, ShaderUniformDataType.Vec3);
    }

    /// <summary>Thin surfaces (a flag) are lit on whichever side faces the camera.</summary>
    public void SetTwoSided(bool twoSided)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(shader, twoSidedLocation, twoSided ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Begin() { if (IsReady) Raylib.BeginShaderMode(shader); }
    public void End() { if (IsReady) Raylib.EndShaderMode(); }

    public void Dispose() => Raylib.UnloadShader(shader);
}
