/*
 * Supplies templates for the battlefield terrain and its two impact puffs. Terrain settles which
 * effect templates to use and captures them in a builder; Build then gives a terrain view its
 * material, its effects and a height texture. That texture is sampled from a height function, with
 * HillHeight as the default, and both puffs come from one shared particle setup.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Content.Shooting;

/// <summary>A battlefield terrain with the view's defaults: a procedural hill, four noise layers and two impact effects.</summary>
public static class TerrainTemplates
{
    public const string TerrainGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c010";
    public const string DustGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c011";
    public const string DirtBurstGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c012";
    /// <summary>
    /// 129 samples make 128 steps, so dividing an index by Resolution - 1 reaches both 0 and 1
    /// exactly.
    /// </summary>
    public const int Resolution = 129;
    public const int GroundLayer = 3;

    /// <summary>The normalised height of the hill at grid coordinates (u, v): a low field, a hill left of centre, gentle noise.</summary>
    public static float HillHeight(float u, float v)
    {
        float dx = u - 0.35f, dz = v - 0.6f;
        // A round bump that peaks at u = 0.35, v = 0.6, where the height is 0.5 + 0.35 = 0.85
        // before noise. At a distance of 0.1 it adds 0.35 × exp(-0.5), about 0.21; at 0.3 it adds
        // only about 0.004.
        float hill = 0.35f * MathF.Exp(-((dx * dx) + (dz * dz)) / 0.02f);
        float rolling = (PerlinNoise.Noise(u * 5f, v * 5f) - 0.5f) * 0.06f;
        return Math.Clamp(0.5f + hill + rolling, 0f, 1f);
    }

    public static ObjectTemplate Dust() => new("effects/TerrainDust", DustGuid, () => Puff("TerrainDust", Palette.Stone, 14, 0.6f));

    public static ObjectTemplate DirtBurst() => new("effects/TerrainDirtBurst", DirtBurstGuid, () => Puff("TerrainDirtBurst", Palette.Dirt, 40, 1f));

    /// <summary>
    /// Null arguments fall back to the default puffs. The choice is made here, outside the builder,
    /// so terrains built from one template share the same two effect templates.
    /// </summary>
    public static ObjectTemplate Terrain(ObjectTemplate? dust = null, ObjectTemplate? dirtBurst = null)
    {
        var plain = dust ?? Dust();
        var carving = dirtBurst ?? DirtBurst();
        return new ObjectTemplate("terrain/Battlefield", TerrainGuid, () => Build(plain, carving));
    }

    /// <summary>The terrain object, not yet enabled when built inside a template.</summary>
    public static SceneObject Build(ObjectTemplate? plainEffect, ObjectTemplate? carvingEffect, Func<float, float, float>? height = null)
    {
        // Unlike Terrain, this puts no default in place of a null effect: the null goes to the
        // view as it is. Only a null height function is replaced, by HillHeight.
        var obj = new SceneObject("Terrain") { Layer = GroundLayer };
        var view = obj.AddComponent<FenrookTerrainView>();
        view.TerrainMaterial = TerrainArt.Material(12f);
        view.HeightTexture = HeightTexture(height ?? HillHeight);
        view.NonTerraformingImpactEffectPrefab = plainEffect;
        view.TerraformingImpactEffectPrefab = carvingEffect;
        return obj;
    }

    /// <summary>
    /// Calls the function once per sample, with u along a row and v from row to row. Results are
    /// stored unclamped, so a custom function must keep to 0 to 1 itself.
    /// </summary>
    private static Texture2D HeightTexture(Func<float, float, float> height)
    {
        var heights = new float[Resolution * Resolution];
        for (int j = 0; j < Resolution; j++)
        {
            for (int k = 0; k < Resolution; k++)
            {
                heights[k + (Resolution * j)] = height((float)k / (Resolution - 1), (float)j / (Resolution - 1));
            }
        }

        var texture = new Texture2D(Resolution, Resolution, TextureFormat.RFloat, "Authored heights");
        texture.SetPixelData(heights);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// With a zero rate and a single burst at time 0, the whole count leaves at once. Start sizes
    /// run from half the given size up to it: 0.6 gives 0.3 to 0.6. The longest life, 1.1, slightly
    /// outlasts the duration of 1.
    /// </summary>
    private static SceneObject Puff(string name, Color color, int count, float size)
    {
        var obj = new SceneObject(name);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 1f;
        particles.StartLifetime = new ParticleRange(0.5f, 1.1f);
        particles.StartSpeed = new ParticleRange(1.5f, 4f);
        particles.StartSize = new ParticleRange(size * 0.5f, size);
        particles.StartColor = color;
        particles.GravityModifier = 0.6f;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, count));
        return obj;
    }
}
