/*
 * Checks two ways of cutting 3D content to a UI rectangle. In the stencil way, a child quad writes
 * a reference number over the rectangle, and the items' materials are given that reference and a
 * comparison to test against it. In the other way, the rectangle is computed as a vector and
 * handed to the materials below the mask as _MaskRect. The tests build objects on a ShapeCanvas,
 * change the mask or the screen, and then read the material properties back. Many of them step no
 * frame after the change, so the components have to react within the call itself.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kit.Tests.UI;

/// <summary>
/// The test framework creates a new instance for each test, so each one gets its own loop, and the
/// ShapeCanvas constructor puts the static screen size and play flag back to the 720 x 1560 playing
/// state.
/// </summary>
public class RectMask3DTests
{
    private readonly EngineLoop loop = new();
    private readonly ShapeCanvas scene;

    public RectMask3DTests() => scene = new ShapeCanvas(loop);

    /// <summary>
    /// Reads both stencil values as one tuple, so a single Assert.Equal compares the pair, for
    /// example (1, 3) for reference 1 with the Equal comparison.
    /// </summary>
    private static (int Id, int Comp) Stencil(Material m) => (m.GetInt("_ID"), m.GetInt("_StencilComp"));

    [Fact]
    public void ItemsGiveEveryMaterialBelowTheReferenceAndTheComparison()
    {
        var holder = new SceneObject("holder", typeof(RectTransform));
        // The holder stays inactive while its children and the item component are added, so that
        // activation finds the whole hierarchy in place.
        holder.SetActive(false);
        holder.Transform.SetParent(scene.Root, worldPositionStays: false);
        var cube = Primitive.Create(PrimitiveType.Cube);
        cube.Transform.SetParent(holder.Transform);
        var hidden = Primitive.Create(PrimitiveType.Quad);
        hidden.Transform.SetParent(holder.Transform);
        // A switched-off child must still be collected: the count of two renderers below includes
        // this quad.
        hidden.SetActive(false);
        var plain = scene.Add<Image>(new Vector2(50, 50), parent: holder.Transform);
        var shared = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Name = "shared" };
        var styled = scene.Add<RawImage>(new Vector2(50, 50), parent: holder.Transform);
        // An explicitly assigned material is changed in place, so the variable shared itself is in
        // the list checked below. The plain image has only the default, and must end up with a
        // different material of its own.
        styled.Material = shared;
        var items = holder.AddComponent<RectItem3D>()!;

        holder.SetActive(true);

        Assert.Equal(2, items.renderers.Length);
        Assert.Equal(2, items.graphics.Length);
        var materials = new[] { cube.GetComponent<MeshRenderer>()!.Material!, hidden.GetComponent<MeshRenderer>()!.Material!, plain.Material, shared };
        Assert.All(materials, m => Assert.Equal((1, 8), Stencil(m)));

        // Assigning the type has to reach the collected materials at once: the comparison goes
        // from 8 to 3 while the reference stays 1, with no frame between.
        items.type = StencilComparison.Equal;

        Assert.All(materials, m => Assert.Equal((1, 3), Stencil(m)));
        // Shared defaults stay untouched: the primitives' material and the default UI material.
        Assert.Equal(0, Primitive.DefaultMaterial.GetInt("_StencilComp"));
        // Only the absence of 3 is checked here, because the default UI material may hold a
        // comparison value of its own. What matters is that Equal did not leak into it.
        Assert.NotEqual(3, Graphic.DefaultGraphicMaterial.GetInt("_StencilComp"));
        Assert.NotSame(Graphic.DefaultGraphicMaterial, plain.Material);
    }

    /// <summary>
    /// The quad is unit sized, so its local scale is the rectangle's size and its local position is
    /// the rectangle's centre seen from the pivot. Both have to follow later changes on the same
    /// child object.
    /// </summary>
    [Fact]
    public void TheMaskQuadCoversTheRectangleAndFollowsItsSize()
    {
        var mask = scene.Add<RectMask3D>(new Vector2(300, 200));
        var writer = new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!);
        mask.material = writer;
        mask.id = 4;
        Assert.Equal(1, mask.Transform.ChildCount);
        var quad = mask.Transform.GetChild(0);

        Assert.Equal("Mask3D", quad.SceneObject.Name);
        Assert.Equal(LayerMask.NameToLayer("UI"), quad.SceneObject.Layer);
        Assert.Equal(new Vector3(300, 200, 1), quad.LocalScale);
        Assert.Equal(Vector3.Zero, quad.LocalPosition);

        mask.RectTransform.SizeDelta = new Vector2(400, 200);
        mask.RectTransform.Pivot = new Vector2(0f, 0.5f);

        Assert.Equal(1, mask.Transform.ChildCount);
        // A resize must reuse the existing quad. A second child would leave an old rectangle
        // writing the stencil.
        Assert.Same(quad, mask.Transform.GetChild(0));
        Assert.Equal(new Vector3(400, 200, 1), quad.LocalScale);
        // With the pivot at the left edge the centre lies (0.5 - 0) x 400 = 200 to the right.
        // Vertically the pivot is still 0.5, which gives 0.
        Assert.Equal(new Vector3(200, 0, 0), quad.LocalPosition);
        var drawn = quad.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(4, drawn.Material!.GetInt("_ID"));
        // The quad draws with an instance made from the assigned material, and it is that instance
        // which carries the id 4.
        Assert.Same(writer, drawn.Material!.InstanceSource);
        Assert.True(StencilState.Of(drawn.Material).WritesReference);
    }

    [Fact]
    public void TheMaskQuadIsNotMadeWhileTheSceneIsEdited()
    {
        // The flag is cleared after the ShapeCanvas constructor has set it and before the mask is
        // added, so creation, resize and id change all happen in edit mode.
        AppFacts.IsPlaying = false;
        var mask = scene.Add<RectMask3D>(new Vector2(300, 200));
        mask.RectTransform.SizeDelta = new Vector2(100, 100);
        mask.id = 3;

        // Play mode is restored before the asserts, so a failing assert can't leave the static
        // flag cleared. Returning to play doesn't create the quad by itself either.
        AppFacts.IsPlaying = true;
        Assert.Equal(0, mask.Transform.ChildCount);
        Assert.Equal(3, mask.id);
    }

    /// <summary>
    /// The factor k is the design aspect 720 / 1560 = 0.4615 divided by the screen's aspect. 1080 x
    /// 2340 has the same aspect, so k is 1; 1080 x 1920 has 0.5625, so k is about 0.82 and the
    /// rectangle's coordinates grow by about 1.22.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1f)]
    [InlineData(720, 1560, 1f)]
    [InlineData(1080, 1920, 0.46153846f / 0.5625f)]
    [InlineData(1560, 720, 0.46153846f / (1560f / 720f))]
    public void TheShaderRectangleIsTheWorldRectangleScaledToTheDesignAspect(int width, int height, float k)
    {
        var mask = scene.Add<RectMask3DEx>(new Vector2(300, 200), new Vector2(50, 0));
        scene.Step();
        var material = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!);
        var quad = Primitive.Create(PrimitiveType.Quad);
        quad.Transform.SetParent(mask.Transform);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        var particles = new SceneObject("sparks", typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        particles.Transform.SetParent(mask.Transform);
        var sparkMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!);
        particles.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = sparkMaterial;
        var asleep = Primitive.Create(PrimitiveType.Quad);
        asleep.Transform.SetParent(mask.Transform);
        var untouched = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!);
        asleep.GetComponent<MeshRenderer>()!.SharedMaterial = untouched;
        // An inactive child is left out: its material must not receive the rectangle, unlike those
        // of the active quad and the particle renderer.
        asleep.SetActive(false);
        AppFacts.ScreenWidth = width;
        AppFacts.ScreenHeight = height;

        // No frame runs between this call and the corner read below, so the expected value is
        // built from the same layout the mask has just used.
        mask.ChangeMaskRect();

        var corners = new Vector3[4];
        mask.RectTransform.GetWorldCorners(corners);
        // Corner 0 supplies the minimum x and y and corner 2, diagonally opposite, the maximum, so
        // the vector reads (xMin, yMin, xMax, yMax).
        var expected = new Vector4(corners[0].x / k, corners[0].y / k, corners[2].x / k, corners[2].y / k);
        Assert.Equal(expected, mask.maskRect);
        Assert.Equal(expected, material.GetVector("_MaskRect"));
        Assert.Equal(expected, sparkMaterial.GetVector("_MaskRect"));
        Assert.NotEqual(expected, untouched.GetVector("_MaskRect"));
    }

    [Fact]
    public void ASizeChangeRecomputesTheShaderRectangle()
    {
        var mask = scene.Add<RectMask3DEx>(new Vector2(300, 200));
        scene.Step();
        var before = mask.maskRect;

        mask.RectTransform.SizeDelta = new Vector2(100, 100);

        Assert.NotEqual(before, mask.maskRect);
        // A 100 x 100 rectangle around the screen centre (360, 780) reaches 50 each way: 310 to
        // 410 across and 730 to 830 up. The screen has the design aspect, so no scaling is
        // applied.
        Assert.Equal(new Vector4(310, 730, 410, 830), mask.maskRect);
    }

    [Fact]
    public void TheDemoMasksItsPictureAndCubeByTheStencil()
    {
        var demo = new RectMask3DDemo();
        demo.Build();
        scene.Step();
        scene.Step();

        var quad = demo.Mask.Transform.Find("Mask3D")!;
        Assert.Equal(new Vector3(300, 200, 1), quad.LocalScale);
        var writer = StencilState.Of(quad.SceneObject.GetComponent<MeshRenderer>()!.Material);
        Assert.True(writer.WritesReference);
        Assert.Equal(1, writer.Reference);
        // Reads the materials the cube and the picture are really drawn with. Both must test for
        // Equal against 1, the same reference the mask quad writes, or they would not be cut to
        // the mask.
        foreach (var m in new[] { demo.Cube.Material!, demo.Picture.RenderedMaterial! })
        {
            var test = StencilState.Of(m);
            Assert.Equal(StencilComparison.Equal, test.Comparison);
            Assert.Equal(1, test.Reference);
        }

        Assert.Equal(demo.MaskEx.maskRect, demo.ClippedQuad.SharedMaterial!.GetVector("_MaskRect"));
        // The second mask is 300 x 200 around (360, 580), which gives 210 to 510 across and 480 to
        // 680 up.
        Assert.Equal(new Vector4(210, 480, 510, 680), demo.MaskEx.maskRect);
    }
}
