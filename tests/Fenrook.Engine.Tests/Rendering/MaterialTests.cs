/*
 * Checks how a Material stores its properties and how a renderer hands out materials. Properties
 * are reached by name or by an integer id from Shader.PropertyToId, and unset ones fall back to a
 * default. On the renderer side, SharedMaterial returns what was assigned, while reading Material
 * puts a private instance in its place, so the order of those two reads matters. The renderer
 * tests need a host with a scene; the others work on materials alone.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly int EmissionId = Shader.PropertyToId("_Emission");

    [Fact]
    public void Property_ids_are_stable_per_name_and_distinct_between_names()
    {
        Assert.Equal(Shader.PropertyToId("_BaseColor"), Shader.PropertyToId("_BaseColor"));
        Assert.NotEqual(Shader.PropertyToId("_BaseColor"), Shader.PropertyToId("_Emission"));
        // Ids are case sensitive: a lower-case e gives another property.
        Assert.NotEqual(Shader.PropertyToId("_emission"), EmissionId);
    }

    [Theory]
    [InlineData("Lit", "_BaseColor", true)]
    [InlineData("Lit", "_Emission", true)]
    [InlineData("Lit", "_MainTex", true)]
    [InlineData("Unlit", "_BaseColor", true)]
    [InlineData("Unlit", "_Emission", false)]
    [InlineData("Lit", "_HeightTex", false)]
    public void A_material_has_the_properties_its_shader_declares(string shader, string property, bool expected)
    {
        var material = new Material(shader == "Lit" ? Shader.Lit : Shader.Unlit);

        // The name and id overloads must agree, both for declared properties and for undeclared
        // ones.
        Assert.Equal(expected, material.HasProperty(property));
        Assert.Equal(expected, material.HasProperty(Shader.PropertyToId(property)));
    }

    [Fact]
    public void Unset_colours_read_as_the_shader_default_or_transparent_black()
    {
        var lit = new Material(Shader.Lit);
        var unlit = new Material(Shader.Unlit);

        Assert.Equal(Color.White, lit.Color);
        // The lit shader declares _Emission, so its default of opaque black is read. The unlit
        // shader does not declare it, so the fallback is Color.Clear, with zero alpha.
        Assert.Equal(Color.Black, lit.GetColor(EmissionId));
        Assert.Equal(Color.Clear, unlit.GetColor(EmissionId));
        Assert.Equal(0f, lit.GetFloat("_Anything"));
        Assert.Null(lit.MainTexture);
    }

    [Fact]
    public void Named_and_id_access_reach_the_same_value()
    {
        var material = new Material(Shader.Lit);
        var red = new Color(1f, 0f, 0f, 1f);

        // Each value is written through one kind of key and read through the other, so the test
        // fails if names and ids lead to separate storage.
        material.SetColor("_Emission", red);
        material.SetFloat(Shader.PropertyToId("_Gloss"), 0.25f);

        Assert.Equal(red, material.GetColor(EmissionId));
        Assert.Equal(0.25f, material.GetFloat("_Gloss"));
    }

    [Fact]
    public void A_copy_has_the_values_and_its_own_storage()
    {
        var source = new Material(Shader.Lit, "Team") { Color = Color.Blue };
        source.SetTexture("_MainTex", new Texture2D(2, 2));

        // The copy takes over name, shader and property values. A texture is copied as a
        // reference, so both materials point to the same Texture2D, while a colour set on the copy
        // stays there.
        var copy = new Material(source);
        copy.Color = Color.Red;

        Assert.Equal("Team", copy.Name);
        Assert.Same(source.Shader, copy.Shader);
        Assert.Same(source.MainTexture, copy.MainTexture);
        Assert.Equal(Color.Blue, source.Color);
        Assert.Equal(Color.Red, copy.Color);
    }

    [Fact]
    public void A_renderer_instance_is_made_once_and_touches_that_renderer_alone()
    {
        using var host = new TestHost();
        host.CreateScene();
        var shared = new Material(Shader.Lit, "Shared") { Color = Color.Green };
        var first = new SceneObject("a").AddComponent<MeshRenderer>();
        var second = new SceneObject("b").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // The first read of Material clones the shared material and stores the clone in the
        // renderer. Later reads of Material and SharedMaterial both return that clone.
        var instance = first.Material;
        instance.SetColor(EmissionId, Color.White);

        Assert.Same(instance, first.Material);
        Assert.Same(instance, first.SharedMaterial);
        Assert.NotSame(shared, instance);
        Assert.Equal("Shared (Instance)", instance.Name);
        // Green came over with the clone, whereas the white emission set afterwards must not reach
        // the shared material or the second renderer.
        Assert.Equal(Color.Green, instance.Color);
        Assert.Equal(Color.Black, shared.GetColor(EmissionId));
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void Own_instances_die_with_the_renderer_and_shared_materials_do_not()
    {
        using var host = new TestHost();
        host.CreateScene();
        var shared = new Material(Shader.Lit);
        var obj = new SceneObject("a");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [shared, shared];
        // Reading Materials makes instances for the slots. Taking slot 1 shows that a later slot
        // is owned and cleaned up too, even though both slots began with the same material.
        var instance = renderer.Materials[1];

        EngineObject.Destroy(obj);
        // The frame is stepped before the check, so destruction may be deferred until then.
        host.Step();

        Assert.False(instance.IsAlive());
        Assert.True(shared.IsAlive());
    }

    [Fact]
    public void Assigning_a_shared_material_releases_the_old_instance()
    {
        using var host = new TestHost();
        host.CreateScene();
        var renderer = new SceneObject("a").AddComponent<MeshRenderer>();
        var instance = renderer.Material;
        var other = new Material(Shader.Unlit);

        // The instance must die on assignment itself, since no frame is stepped before the check.
        renderer.SharedMaterial = other;

        Assert.False(instance.IsAlive());
        Assert.Same(other, renderer.SharedMaterial);
        // The old instance is gone, so this read makes a new one, cloned from the unlit material.
        // SharedMaterial has to be compared first, because from here on it returns the clone.
        Assert.NotSame(other, renderer.Material);
        Assert.Same(Shader.Unlit, renderer.Material.Shader);
    }

    [Fact]
    public void A_renderer_without_a_material_gets_a_lit_instance()
    {
        using var host = new TestHost();
        host.CreateScene();
        var renderer = new SceneObject("a").AddComponent<MeshRenderer>();

        // This must be read before Material, which fills the empty slot with a lit instance and
        // brings the count to 1.
        Assert.Null(renderer.SharedMaterial);
        Assert.Same(Shader.Lit, renderer.Material.Shader);
        Assert.Equal(1, renderer.MaterialCount);
    }
}
