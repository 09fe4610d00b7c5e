using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// The kit's image graphics fill through the engine's <see cref="FillGeometry"/>, on their own scratch arrays so
/// that each graphic class keeps its scratch data to itself and nothing is allocated per build.
/// </summary>
internal static class UIFillMesh
{
    /// <summary>
    /// Clears the builder and appends the filled mesh of the drawing rectangle <paramref name="v"/> (xMin, yMin,
    /// xMax, yMax) mapped onto <paramref name="outer"/> (uMin, vMin, uMax, vMax).
    /// </summary>
    public static void GenerateFilled(MeshBuilder builder, Vector4 v, Vector4 outer, Color32 color, int method, float amount, bool clockwise, int origin, Vector3[] xy, Vector3[] uv)
    {
        if (method is >= 0 and <= 4)
        {
            FillGeometry.Generate(builder, v, outer, color, (Image.FillMethod)method, amount, clockwise, origin, xy, uv);
            return;
        }

        // A method value beyond the known kinds: the kit draws the whole quad once the fill is full and nothing
        // while it is partial, where the engine's image draws nothing above the radial kinds at all.
        builder.Clear();
        if (amount >= 1f)
        {
            FillGeometry.AddQuad(builder, new Vector2(v.x, v.y), new Vector2(v.z, v.w), color, new Vector2(outer.x, outer.y), new Vector2(outer.z, outer.w));
        }
    }
}
