using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A rectangle mask that hands its world rectangle, scaled to the design aspect, to the materials of the
/// particle systems and mesh renderers below it as "_MaskRect", for shaders that discard what lies outside.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/RectMask3DEx")]
public class RectMask3DEx : RectMask
{
    /// <summary>Material property that receives the rectangle.</summary>
    public const string MaskRectProperty = "_MaskRect";

    // Width over height of the 720 x 1560 design screen (6 / 13).
    private const float DesignAspect = 0.46153846f;

    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>(left, bottom, right, top) of the last computed rectangle.</summary>
    public Vector4 maskRect;

    /// <summary>Recomputes <see cref="maskRect"/> from the world corners and writes it into the shared materials below.</summary>
    public void ChangeMaskRect()
    {
        var k = 1f;
        // A screen without width or height (a minimised window) has no aspect; dividing by it would fill the rectangle with infinities.
        if (AppFacts.ScreenWidth > 0 && AppFacts.ScreenHeight > 0)
        {
            var a = (float)AppFacts.ScreenWidth / AppFacts.ScreenHeight;
            k = a == DesignAspect ? 1f : DesignAspect / a;
        }

        RectTransform.GetWorldCorners(corners);
        maskRect = new Vector4(corners[0].x / k, corners[0].y / k, corners[2].x / k, corners[2].y / k);

        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            ps.Renderer?.SharedMaterial?.SetVector(MaskRectProperty, maskRect);
        }

        foreach (var mr in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            mr.SharedMaterial?.SetVector(MaskRectProperty, maskRect);
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        ChangeMaskRect();
    }
}
