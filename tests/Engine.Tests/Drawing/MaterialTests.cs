/*
 * Renderers can share one material until one of them asks for its own through Material, which
 * makes a copy on first use and puts it in place of the shared one. The tests follow that rule for
 * plain renderers, for a renderer without a material and for copies of a template, checking each
 * time that the shared material keeps its colour. The others cover which renderers the drawing
 * registry lists and when a material counts as transparent.
 */
using System.Numerics;

namespace Kiln.Tests.Drawing;

public class MaterialTests : EngineTest
{
    private MeshRenderer Renderer(string name, Material shared, Mesh mesh)
    {
        var o = CreateObject(name);
        return o.Add<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = shared;
        });
    }

    [Fact]
    public void ARendererTakesItsOwnCopyOfTheMaterialOnFirstUseAndKeepsIt()
    {
        var shared = new Material(Rgba.Red, "Tile");
        Mesh mesh = PrimitiveMeshes.Cube();
        MeshRenderer a = Renderer("A", shared, mesh);
        MeshRenderer b = Renderer("B", shared, mesh);

        // Reading the property is what makes the copy. Code that only wants to look at the
        // material must read sharedMaterial, or the renderer stops sharing.
        Material own = a.Material;
        own.colour = Rgba.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // The copy takes the place of the shared material, so sharedMaterial no longer leads to
        // the one that was assigned.
        Assert.Same(own, a.sharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(Rgba.Red, shared.colour);
        Assert.Same(shared, b.sharedMaterial);
        Assert.False(b.HasOwnMaterial);
        Assert.Equal("Tile", own.name);

        // Pointing the renderer at another shared material: the next use copies that one.
        var other = new Material(Rgba.Green);
        // Assigning sharedMaterial also gives up the earlier copy: the next read of Material is
        // green, not the blue set above.
        a.sharedMaterial = other;
        Assert.Equal(Rgba.Green, a.Material.colour);
        Assert.NotSame(other, a.Material);
    }

    [Fact]
    public void ARendererWithNoMaterialGetsAWhiteOneOfItsOwn()
    {
        MeshRenderer r = CreateObject("Bare").Add<MeshRenderer>();
        Assert.Equal(Rgba.White, r.Material.colour);
        Assert.Same(r.Material, r.sharedMaterial);
    }

    [Fact]
    public void CopiesOfATemplateShareItsMeshAndMaterialButMakeTheirOwnCopiesApart()
    {
        var shared = new Material(Rgba.Yellow);
        Mesh mesh = PrimitiveMeshes.Cube();
        SceneObject template = SceneObject.CreateTemplate("Tile");
        template.Add<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = shared;
        });

        MeshRenderer one = Runtime.Copy(template, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!;
        MeshRenderer two = Runtime.Copy(template, Vector3.UnitX, Quaternion.Identity).Get<MeshRenderer>()!;
        Assert.Same(mesh, one.mesh);
        Assert.Same(mesh, two.mesh);
        Assert.Same(shared, one.sharedMaterial);

        one.Material.colour = Rgba.Black;
        // This read makes the second copy only after the first was painted black. Yellow shows
        // that the change reached neither the shared material nor the other renderer.
        Assert.Equal(Rgba.Yellow, two.Material.colour);
        Assert.Equal(Rgba.Yellow, shared.colour);
    }

    [Fact]
    public void TheRegistryListsEnabledRenderersOnly()
    {
        MeshRenderer a = Renderer("A", new Material(), PrimitiveMeshes.Quad());
        MeshRenderer b = Renderer("B", new Material(), PrimitiveMeshes.Quad());
        DrawingRegistry registry = DrawingRegistry.Of(Runtime);
        Assert.Equal(2, registry.MeshRenderers.Count);

        a.Enabled = false;
        // Disabling takes a renderer off the list at once, while a destroyed one stays until the
        // frame ends. That is why one entry remains before Frames(1) and none after it.
        b.Owner.Destroy();
        Assert.Single(registry.MeshRenderers);
        Frames(1);
        Assert.Empty(registry.MeshRenderers);
        // Enabling puts the renderer back on the list without a frame in between.
        a.Enabled = true;
        Assert.Same(a, Assert.Single(registry.MeshRenderers));
    }

    [Fact]
    public void MaterialsWithAlphaBelowOneAreSeeThrough()
    {
        Assert.False(new Material(Rgba.Red).IsTransparent);
        // 0.99 lies just under the limit, so any small loss of opacity is enough.
        Assert.True(new Material(Rgba.Red.WithAlpha(0.99f)).IsTransparent);
    }
}
