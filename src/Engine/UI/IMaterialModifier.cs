using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that swaps the material a graphic draws with (masks, gray groups).</summary>
public interface IMaterialModifier
{
    /// <summary>The material to draw with instead of <paramref name="baseMaterial"/> (or it unchanged).</summary>
    Material GetModifiedMaterial(Material baseMaterial);
}
