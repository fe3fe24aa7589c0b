/*
 * Supplies the two GLSL stages that TerrainProgram compiles, whose uniform and sampler names must
 * match the strings it looks up. The vertex stage raises the grid and derives a normal from
 * neighbouring heights; the fragment stage mixes the layers and hands the colour to the shared
 * shade function.
 */
namespace Fenrook.Engine.Raylib;

/// <summary>
/// GLSL 330 of the terrain: the flat grid is lifted by the height texture in the vertex stage,
/// normals come from the height texture's slopes, and the colour blends four tiled layers by the
/// control texture's weights.
/// </summary>
internal static class TerrainShaderSource
{
    /// <summary>
    /// With 128 texels a side, uv 1 samples at (127 + 0.5) / 128, the centre of the last texel,
    /// where raw uv would fall on the texture's edge. The slope is the height difference across two
    /// cells divided by their width in mesh units: a grid 127 wide has cells of 1, so a rise of 1
    /// over both gives 0.5. The normal is transformed with w = 0 so that translation leaves it
    /// alone.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform sampler2D heightTex;
        uniform float heightScale;
        uniform float heightOffset;
        uniform vec2 texel;
        uniform vec2 gridSize;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;

        // Grid point k of n sits at uv k / (n - 1) but texel k's centre at (k + 0.5) / n: sample
        // there, so vertex (k, j) shows texel (k, j) and craters line up with the collider.
        float heightAt(vec2 uv)
        {
            vec2 n = 1.0 / texel;
            vec2 st = (clamp(uv, 0.0, 1.0) * (n - 1.0) + 0.5) / n;
            return heightOffset + heightScale * textureLod(heightTex, st, 0.0).r;
        }

        void main()
        {
            vec2 uv = vertexTexCoord;
            vec3 p = vertexPosition;
            p.y += heightAt(uv);
            vec2 cells = max(1.0 / texel - 1.0, vec2(1.0));
            vec2 step = 1.0 / cells;
            float dx = heightAt(uv + vec2(step.x, 0.0)) - heightAt(uv - vec2(step.x, 0.0));
            float dz = heightAt(uv + vec2(0.0, step.y)) - heightAt(uv - vec2(0.0, step.y));
            vec3 n = normalize(vec3(-dx / (2.0 * step.x * gridSize.x), 1.0, -dz / (2.0 * step.y * gridSize.y)));
            fragTexCoord = uv;
            fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
            fragPosition = vec3(matModel * vec4(p, 1.0));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Weights are divided by their sum so that blending keeps its brightness: (0.5, 0.5, 0, 0.25)
    /// becomes (0.4, 0.4, 0, 0.2). A sum near zero falls back to layer0 instead of dividing by it.
    /// The shared lighting goes in before main because GLSL needs shade declared before its use,
    /// and after the #version line, which must come first. Alpha is written as 1 whatever the base
    /// colour's alpha is.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D controlTex;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform float tiling;
        uniform vec4 baseColor;
        out vec4 finalColor;

        """ + ShaderCommon.Lighting + """

        void main()
        {
            vec2 splat = vec2(textureSize(controlTex, 0));
            vec4 w = texture(controlTex, (clamp(fragTexCoord, 0.0, 1.0) * (splat - 1.0) + 0.5) / splat);
            float sum = w.r + w.g + w.b + w.a;
            w = sum > 1e-4 ? w / sum : vec4(1.0, 0.0, 0.0, 0.0);
            vec2 t = fragTexCoord * tiling;
            vec3 albedo = texture(layer0, t).rgb * w.r + texture(layer1, t).rgb * w.g
                + texture(layer2, t).rgb * w.b + texture(layer3, t).rgb * w.a;
            finalColor = vec4(shade(albedo * baseColor.rgb, fragPosition, normalize(fragNormal)), 1.0);
        }
        """;
}
