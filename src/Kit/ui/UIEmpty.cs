using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>An invisible graphic: it draws nothing but still catches pointer hits over its whole rectangle.</summary>
[AddComponentMenu("DuzeRuv/UI/UIEmpty")]
public class UIEmpty : MaskableGraphic
{
    // The rectangle hit test of the graphic base needs no vertices, so an empty mesh costs no drawing.
    protected override void OnPopulateMesh(MeshBuilder builder) => builder.Clear();
}
