using Engine;

namespace DuzeRuv.DERIZed;

/// <summary>Keeps the graphics of its own object (not of its children) out of an ancestor's <see cref="UIModifyMat"/>.</summary>
[AddComponentMenu("DuzeRuv/Utility/UIModifyMatExclude")]
[DisallowMultipleComponent]
public class UIModifyMatExclude : DERIZedBehaviour
{
}
