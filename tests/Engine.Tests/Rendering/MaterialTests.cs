/*
 * Checks who owns a renderer's material and when a renderer is listed for drawing. SharedMaterial
 * hands out the assigned object itself, while reading Material swaps in a private copy the first
 * time and returns that copy afterwards. The tests tell the two apart by reference identity and by
 * editing one side and reading the other.
 */
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private static MeshRenderer MakeRenderer(Material shared)
    {
        var r = new GameObject("R").AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateBox();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Reading_Material_copies_the_shared_one_once_so_edits_stay_on_that_renderer()
    {
        var shared = new Material("Paint") { Color = Color.Red, ShaderName = "Character" };
        shared.SetFloat("_Value", 0.5f);
        shared.EnableKeyword("_EMISSION");
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);

        // This read has a side effect: the copy also becomes the renderer's SharedMaterial, as the
        // asserts below show.
        var own = a.Material;
        own.Color = Color.Blue;
        own.SetFloat("_Value", 1f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(0.5f, shared.GetFloat("_Value"));
        Assert.Equal("Character", own.ShaderName);
        Assert.True(own.IsKeywordEnabled("_EMISSION"));

        // Later edits to the shared material reach b, which never read Material, but not a.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, a.Material.Color);
    }

    [Fact]
    public void Setting_the_shared_material_drops_the_copy_and_a_copied_object_makes_its_own_copy_later()
    {
        var shared = new Material { Color = Color.Red };
        var a = MakeRenderer(shared);
        var own = a.Material;

        var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        // The cloned object starts out sharing a's private copy without owning it, so its first
        // read of Material must copy again or the yellow would leak into a.
        Assert.Same(own, clone.SharedMaterial);
        clone.Material.Color = Color.Yellow;
        Assert.NotSame(own, clone.Material);
        Assert.Equal(Color.Red, own.Color);

        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void A_renderer_without_material_gets_a_default_lit_white_one_of_its_own()
    {
        var r = new GameObject("R").AddComponent<MeshRenderer>();
        // Checked before Material is read, because that read creates the default.
        Assert.Null(r.SharedMaterial);
        Assert.Equal(Color.White, r.Material.Color);
        Assert.Equal("Lit", r.Material.ShaderName);
    }

    [Fact]
    public void Renderers_are_listed_for_drawing_only_while_enabled_and_active()
    {
        var r = MakeRenderer(new Material());
        // Fetched once and reused on purpose: the registry updates this same list as renderers
        // come and go.
        var list = RenderRegistry.Current.Renderers;
        Assert.Contains(r, list);

        r.Enabled = false;
        Assert.DoesNotContain(r, list);
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.DoesNotContain(r, list);
        r.GameObject.SetActive(true);
        Assert.Contains(r, list);

        EngineObject.Destroy(r.GameObject);
        _host.Step();
        Assert.DoesNotContain(r, list);
    }
}
