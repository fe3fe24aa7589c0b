/*
 * Holds the GLSL lighting text that the terrain fragment shader splices in after its own uniforms.
 * Its shade function is the entry point: it asks contactShadow how much the nearby spheres cover
 * the surface, then dims the ambient light fully and the sun partly by that.
 */
namespace Fenrook.Engine.Raylib;

/// <summary>GLSL shared by the lit and terrain fragment shaders: the sun, the sky-tinted ambient and the contact shadows.</summary>
internal static class ShaderCommon
{
    /// <summary>
    /// The shadows array in the GLSL is sized by a literal 32, so changing this limit means
    /// changing that number too.
    /// </summary>
    public const int MaxShadows = RenderQueue.MaxContactShadows;

    /// <summary>
    /// A sphere of radius 1 whose centre is 2 away along the normal adds 1 / 4 = 0.25 occlusion, so
    /// the shadow factor is 1 - 0.7 * 0.25 = 0.825 and sunlight is scaled by 0.86. Spheres beyond
    /// six radii are skipped, as they could add at most 1/36.
    /// </summary>
    public const string Lighting = """
        uniform vec3 ambient;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec4 shadows[32];
        uniform int shadowCount;

        // Occlusion of a sphere seen from a surface point: its solid angle towards the normal.
        float contactShadow(vec3 p, vec3 n)
        {
            float occlusion = 0.0;
            for (int i = 0; i < shadowCount; i++)
            {
                vec3 v = shadows[i].xyz - p;
                float r = shadows[i].w;
                float d2 = dot(v, v);
                if (d2 > 36.0 * r * r)
                {
                    continue;
                }

                // Inside the sphere (ground a ragdoll lies in) counts as touching it.
                float d = sqrt(max(d2, 1e-8));
                occlusion += clamp(dot(n, v / d), 0.0, 1.0) * (r * r) / max(d2, r * r);
            }

            return 1.0 - 0.7 * clamp(occlusion, 0.0, 1.0);
        }

        vec3 shade(vec3 albedo, vec3 p, vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            float shadow = contactShadow(p, n);
            return albedo * (ambient * sky * shadow + lightColor * diffuse * mix(1.0, shadow, 0.8));
        }
        """;
}
