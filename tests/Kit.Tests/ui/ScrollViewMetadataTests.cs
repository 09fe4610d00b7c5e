/*
 * Checks by reflection and by adding components what the two special scroll views declare about
 * themselves, and that their invisible hit area produces no mesh.
 */
using System.Reflection;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class ScrollViewMetadataTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Adding the view also brings the UIEmpty that serves as its hit area, and a second view of
    /// the same type on the object is refused with null.
    /// </summary>
    [Theory]
    [InlineData(typeof(UIFanShapedScrollView), "DuzeRuv/UI/UIFanShapedScrollView")]
    [InlineData(typeof(UIRoundedScrollView), "DuzeRuv/UI/UIRoundedScrollView")]
    public void TheViewIsOnePerObjectASelectionBaseAndBringsItsHitArea(Type type, string menu)
    {
        Assert.Equal(menu, type.GetCustomAttribute<AddComponentMenuAttribute>()!.MenuPath);
        Assert.NotNull(type.GetCustomAttribute<SelectionBaseAttribute>());

        var so = new SceneObject("view", typeof(RectTransform));
        var view = so.AddComponent(type);
        Assert.NotNull(view);
        Assert.NotNull(so.GetComponent<UIEmpty>());
        Assert.Null(so.AddComponent(type));
    }

    [Fact]
    public void AnEmptyHitAreaDrawsNothingWhateverItsColourOrSize()
    {
        var so = new SceneObject("empty", typeof(RectTransform));
        var empty = so.AddComponent<UIEmpty>()!;
        empty.Color = Color.Red;
        ((RectTransform)so.Transform).SizeDelta = new Vector2(300, 200);
        var builder = new MeshBuilder();
        // One vertex is put in beforehand, so a count of zero proves that PopulateMesh clears the
        // builder and doesn't merely add nothing.
        builder.AddVertex(Vector3.One, new Color32(1, 2, 3, 4), Vector4.Zero);

        empty.PopulateMesh(builder);

        Assert.Equal(0, builder.VertexCount);
        Assert.Equal("DuzeRuv/UI/UIEmpty", typeof(UIEmpty).GetCustomAttribute<AddComponentMenuAttribute>()!.MenuPath);
    }
}
