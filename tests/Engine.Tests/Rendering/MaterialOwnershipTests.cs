/*
 * Checks who owns a material's values when several renderers share one, and how material integers
 * become stencil state. A property block overlays values for a single renderer, while reading
 * Material gives that renderer a copy of its own that lives as long as its object. The ownership
 * tests put one shared material on two quads, so that a change leaking from a to b or to the
 * shared material shows up. The stencil tests read StencilState.Of from a material and need no
 * renderer.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialOwnershipTests
{
    private readonly EngineLoop loop = new();

    private static Material Shared() => new(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { Name = "Shared" };

    [Fact]
    public void APropertyBlockIsDrawnOnTopButLeavesTheSharedMaterialAlone()
    {
        var shared = Shared();
        var a = Primitive.Create(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        var b = Primitive.Create(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Kept so that a hidden write to the shared material is noticed even where no compared
        // property differs.
        var version = shared.Version;

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(1f, 0f, 0f, 1f));
        a.SetPropertyBlock(block);
        // Written after the block was handed over; the renderer must hold its own copy, so this
        // value may not turn up in seen.
        block.SetFloat("_Later", 2f);

        Assert.Equal(version, shared.Version);
        Assert.Equal(Color.White, shared.Color);
        Assert.True(a.HasPropertyBlock);
        Assert.False(b.HasPropertyBlock);
        var seen = new MaterialPropertyBlock();
        a.GetPropertyBlock(seen);
        Assert.False(seen.HasProperty("_Later"));
        // ApplyPropertyBlock writes into the material it is given, so it gets a copy and the
        // shared one keeps its white colour.
        var drawn = new Material(shared);
        a.ApplyPropertyBlock(drawn);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), drawn.Color);

        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
    }

    [Fact]
    public void AnOwnCopyIsMadeOnceChangesOnlyItsObjectAndIsReleasedWithIt()
    {
        var shared = Shared();
        var a = Primitive.Create(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        var b = Primitive.Create(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes the copy and also installs it as the renderer's SharedMaterial;
        // later reads return the same instance.
        var own = a.Material!;
        own.SetInt("_ID", 4);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Shared (Instance)", own.Name);
        Assert.Equal(0, shared.GetInt("_ID"));
        Assert.Same(shared, b.SharedMaterial);

        EngineObject.Destroy(a.SceneObject);
        // The checks follow one step of the loop, so the release need not happen inside Destroy
        // itself.
        loop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(own));
        Assert.True(EngineObject.IsAlive(shared));
    }

    /// <summary>
    /// Comparisons 0 and 8 with op 0 leave the stencil inactive, while 3 activates it by comparing
    /// alone. With ReplaceOp even 8 is active, and only that row writes the reference.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(8, 0, false, false)]
    [InlineData(3, 0, true, false)]
    [InlineData(8, StencilState.ReplaceOp, true, true)]
    public void MaterialIntsSayWhatTheStencilDoes(int comparison, int op, bool active, bool writes)
    {
        var m = Shared();
        m.SetInt("_ID", 7);
        m.SetInt("_StencilComp", comparison);
        m.SetInt("_StencilOp", op);
        var s = StencilState.Of(m);
        Assert.Equal((active, writes, 7, (StencilComparison)comparison), (s.IsActive, s.WritesReference, s.Reference, s.Comparison));
    }

    [Fact]
    public void TheMaskShaderWritesItsIdBeforeGeometryWithoutColour()
    {
        var mask = new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!);
        var s = StencilState.Of(mask);
        Assert.True(s.WritesReference);
        Assert.Equal(1, s.Reference);
        Assert.Equal(0, mask.GetInt("_ColorMask"));
        // Lower queues draw first, so the id is already in the stencil buffer when ordinary
        // geometry is tested against it.
        Assert.True(mask.RenderQueue < new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!).RenderQueue);
    }
}
