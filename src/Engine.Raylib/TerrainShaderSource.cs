namespace Fenrook.Engine.Raylib;

/// <summary>
/// GLSL 330 of the terrain: the flat grid is lifted by the height texture in the vertex stage,
/// normals come from the height texture's slopes, and the colour blends four tiled layers by the
/// control texture's weights.
/// </summary>
internal static class TerrainShaderSource
{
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

        float heightAt(vec2 uv)
        {
            return heightOffset + heightScale * textureLod(heightTex, clamp(uv, 0.0, 1.0), 0.0).r;
        }

        void main()
        {
            vec2 uv = vertexTexCoord;
            vec3 p = vertexPosition;
            p.y += heightAt(uv);
            float dx = heightAt(uv + vec2(texel.x, 0.0)) - heightAt(uv - vec2(texel.x, 0.0));
            float dz = heightAt(uv + vec2(0.0, texel.y)) - heightAt(uv - vec2(0.0, texel.y));
            vec3 n = normalize(vec3(-dx / (2.0 * texel.x * gridSize.x), 1.0, -dz / (2.0 * texel.y * gridSize.y)));
            fragTexCoord = uv;
            fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
            fragPosition = vec3(matModel * vec4(p, 1.0));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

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
            vec4 w = texture(controlTex, fragTexCoord);
            float sum = w.r + w.g + w.b + w.a;
            w = sum > 1e-4 ? w / sum : vec4(1.0, 0.0, 0.0, 0.0);
            vec2 t = fragTexCoord * tiling;
            vec3 albedo = texture(layer0, t).rgb * w.r + texture(layer1, t).rgb * w.g
                + texture(layer2, t).rgb * w.b + texture(layer3, t).rgb * w.a;
            finalColor = vec4(shade(albedo * baseColor.rgb, fragPosition, normalize(fragNormal)), 1.0);
        }
        """;
}
