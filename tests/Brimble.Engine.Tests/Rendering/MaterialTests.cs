/*
 * Checks who owns a material and what it starts with. Reading a renderer's Material swaps in a
 * private copy, while SharedMaterial hands over whatever the renderer currently holds. The other
 * tests cover the defaults each shader brings and the separate offset and scale of each texture
 * property.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderer_s_own_material_is_a_copy_and_changing_it_leaves_the_shared_one_alone()
    {
        var s = new Engine.Scene();
        var shared = new Material(ShaderNames.Lit) { Color = Color.Green };
        var tex = new Texture2D(2, 2);
        shared.MainTexture = tex;
        shared.MainTextureOffset = new Vector2(0.25f, 0f);

        var a = new GameObject(s, "A").AddComponent<MeshRenderer>();
        var b = new GameObject(s, "B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes the copy and installs it in the renderer, so later reads of
        // Material and also of SharedMaterial return this same object.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Green, own.Color);
        // The copy is shallow for textures: both materials point at one texture object.
        Assert.Same(tex, own.MainTexture);

        own.Color = Color.Red;
        own.MainTextureOffset = new Vector2(0.5f, 0.5f);
        own.SetFloat(ShaderProperties.Specular, 0.9f);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Equal(new Vector2(0.25f, 0f), shared.MainTextureOffset);
        // Specular was never set on the shared material, so 0.25 is the starting value that Lit
        // gives it; the 0.9 went only into the copy.
        Assert.Equal(0.25f, shared.GetFloat(ShaderProperties.Specular));
        Assert.Same(shared, b.SharedMaterial);

        // Handing the renderer a shared material again ends its ownership: the next read copies anew.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
        Assert.Equal(Color.Green, a.Material.Color);
    }

    [Fact]
    public void A_renderer_without_a_material_makes_one_of_its_default_shader()
    {
        var s = new Engine.Scene();
        // The renderer's type decides the shader here, as neither object was given a material.
        Assert.Equal(ShaderNames.Lit, new GameObject(s).AddComponent<MeshRenderer>().Material.Shader);
        Assert.Equal(ShaderNames.Sprite, new GameObject(s).AddComponent<SpriteRenderer>().Material.Shader);
    }

    [Fact]
    public void New_materials_start_with_their_shader_s_defaults()
    {
        var ground = new Material(ShaderNames.Ground);
        Assert.Equal(Color.Black, ground.GetColor(ShaderProperties.TintColor));
        Assert.Equal(0f, ground.GetFloat(ShaderProperties.ShineStrength));
        // The property exists although no texture is assigned to it, and its scale starts at one
        // rather than zero.
        Assert.True(ground.HasProperty(ShaderProperties.ShineTex));
        Assert.Equal(Vector2.One, ground.GetTextureScale(ShaderProperties.ShineTex));
        Assert.Equal(Color.White, ground.Color);
        Assert.False(new Material(ShaderNames.Unlit).HasProperty(ShaderProperties.TintColor));

        // Switching shader keeps what was set and adds what the new one needs.
        var m = new Material(ShaderNames.Unlit) { Color = Color.Red };
        // Colour was set before the switch and must survive it, while TintColor, which Unlit
        // lacks, arrives with its default.
        m.Shader = ShaderNames.Ground;
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Black, m.GetColor(ShaderProperties.TintColor));
    }

    [Fact]
    public void Texture_offset_and_scale_belong_to_each_texture_property()
    {
        var m = new Material(ShaderNames.Ground);
        m.SetTextureOffset(ShaderProperties.ShineTex, new Vector2(-0.5f, 1f));
        m.MainTextureScale = new Vector2(2f, 3f);
        Assert.Equal(new Vector2(-0.5f, 1f), m.GetTextureOffset(ShaderProperties.ShineTex));
        // Setting one property's offset must not leak into the main texture, nor the main scale
        // into ShineTex. A slot nobody has filled returns a null texture but still keeps its
        // offset and scale.
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.Equal(new Vector2(2f, 3f), m.GetTextureSlot(ShaderProperties.MainTex).Scale);
        Assert.Equal(Vector2.One, m.GetTextureScale(ShaderProperties.ShineTex));
        Assert.Null(m.GetTexture(ShaderProperties.ShineTex));
    }
}
