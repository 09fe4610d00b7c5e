using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// An invisible graphic: it draws nothing, yet pointer hit tests find it over its whole rectangle, which
/// gives a view or panel a hit area without the cost of drawing a transparent image.
/// </summary>
/// <remarks>The engine builds graphic meshes only through the population step, so emptying it there is all it takes.</remarks>
[AddComponentMenu("DuzeRuv/UI/UIEmpty")]
public class UIEmpty : MaskableGraphic
{
    protected override void OnPopulateMesh(MeshBuilder builder) => builder.Clear();
}
