/*
 * Holds the vertex and fragment stages that are compiled together as one program. The vertex stage
 * passes world position, normal, texture coordinates and colour on, and the fragment stage turns
 * them into the final colour. Each out variable must keep the name and type of its matching in
 * variable.
 */
namespace Fenrook.Engine.Raylib;

/// <summary>GLSL 330 of the lit shader: one directional light, ambient, contact shadows, vertex colours and emission; unlit when "lit" is 0.</summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Attribute and matrix names are the ones Raylib looks up by default. The normal takes w = 0
    /// so that translation doesn't affect it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shared lighting text goes before main because GLSL needs shade declared before its use.
    /// Emission is added after the lit choice, so it shows on unlit surfaces too.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float lit;
        out vec4 finalColor;

        """ + ShaderCommon.Lighting + """

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 color = lit > 0.5 ? shade(albedo.rgb, fragPosition, normalize(fragNormal)) : albedo.rgb;
            finalColor = vec4(color + emission, albedo.a);
        }
        """;
}
