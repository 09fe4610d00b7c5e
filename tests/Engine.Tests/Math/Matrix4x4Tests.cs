/*
 * Tests Matrix4x4 as a transform for column vectors: building it from translation, rotation and
 * scale, inverting it, reading it back, and projecting with it. Elements are stored by column, and
 * in a product the rightmost matrix acts first. Projection tests use a view space that looks down
 * -z and expect clip depth from -1 at near to 1 at far.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class Matrix4x4Tests
{
    [Fact]
    public void TrsScalesThenRotatesThenMoves()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), new Vector3(2f, 3f, 4f));

        // (1, 1, 1) scaled -> (2, 3, 4); yaw 90 maps (x, y, z) -> (z, y, -x) = (4, 3, -2); moved -> (14, 3, -2).
        MathAssert.Near(new Vector3(14f, 3f, -2f), m.MultiplyPoint3x4(Vector3.One));
        MathAssert.Near(new Vector3(14f, 3f, -2f), m.MultiplyPoint(Vector3.One));
        // A vector is a direction, so it is scaled and turned but not moved: the 10 on x is
        // missing here.
        MathAssert.Near(new Vector3(4f, 3f, -2f), m.MultiplyVector(Vector3.One));
        // The determinant is the product of the scales, 2 * 3 * 4 = 24, since rotation contributes
        // 1 and translation nothing.
        MathAssert.Near(24f, m.Determinant, 1e-3f);
    }

    [Fact]
    public void TrsEqualsTheProductOfItsParts()
    {
        var t = new Vector3(1f, -2f, 3f);
        Quaternion r = Quaternion.Euler(20f, 30f, 40f);
        var s = new Vector3(0.5f, 2f, 1.5f);

        Matrix4x4 trs = Matrix4x4.TRS(t, r, s);
        // Scale stands last because it has to act first on a point. Another order would give a
        // different matrix as soon as the scale is uneven.
        Matrix4x4 product = Matrix4x4.Translate(t) * Matrix4x4.Rotate(r) * Matrix4x4.Scale(s);

        for (int i = 0; i < 16; i++)
        {
            MathAssert.Near(product[i], trs[i], 1e-5f);
        }

        MathAssert.Near(r * Vector3.Scale(new Vector3(7f, 8f, 9f), s) + t, trs.MultiplyPoint3x4(new Vector3(7f, 8f, 9f)));
    }

    [Fact]
    public void InverseUndoesAGeneralMatrix()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(5f, 6f, -7f), Quaternion.Euler(10f, 200f, 33f), new Vector3(2f, 0.5f, 3f));
        // Nonzero values in the bottom row mean that a shortcut inverse for affine matrices would
        // not pass.
        m.m30 = 0.1f; // make it non-affine as well
        m.m32 = -0.2f;

        Matrix4x4 product = m * m.Inverse;

        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                MathAssert.Near(r == c ? 1f : 0f, product[r, c], 1e-4f);
            }
        }

        // The determinant of an inverse is the reciprocal, so the two multiply to 1.
        MathAssert.Near(1f, m.Determinant * m.Inverse.Determinant, 1e-4f);
    }

    [Fact]
    public void InverseOfTranslationAndOfSingularMatrix()
    {
        Matrix4x4 inv = Matrix4x4.Translate(new Vector3(1f, 2f, 3f)).Inverse;

        MathAssert.Near(new Vector3(-1f, -2f, -3f), inv.MultiplyPoint(Vector3.Zero));
        // A zero scale on y flattens space and makes the determinant 0. Inverse answers with the
        // zero matrix and does not throw, so callers have to check for it themselves.
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).Inverse);
    }

    [Fact]
    public void TransposeIndexerColumnsAndRowsAgree()
    {
        // Each element is set to its own flat index, so expected values can be computed: row 2,
        // column 1 holds 2 + 1 * 4 = 6, and column 3 holds 12 to 15.
        Matrix4x4 m = default;
        for (int i = 0; i < 16; i++)
        {
            m[i] = i;
        }

        Assert.Equal(1f, m.m10); // column-major index: row + column * 4
        Assert.Equal(4f, m.m01);
        Assert.Equal(new Vector4(12f, 13f, 14f, 15f), m.GetColumn(3));
        Assert.Equal(new Vector4(3f, 7f, 11f, 15f), m.GetRow(3));
        Assert.Equal(m.GetRow(2), m.Transpose.GetColumn(2));
        Assert.Equal(6f, m[2, 1]);

        m.SetColumn(0, new Vector4(-1f, -2f, -3f, -4f));
        // m20 is row 2 of column 0, the third component just written.
        Assert.Equal(-3f, m.m20);
        Assert.Equal(Matrix4x4.Identity, Matrix4x4.Identity.Transpose);
    }

    [Fact]
    public void PerspectiveMapsNearAndFarToClipDepthMinusOneAndOne()
    {
        Matrix4x4 p = Matrix4x4.Perspective(90f, 2f, 1f, 100f);

        // View space looks down -z.
        MathAssert.Near(new Vector3(0f, 0f, -1f), p.MultiplyPoint(new Vector3(0f, 0f, -1f)));
        // The tolerance is wider at the far plane, where depth comes from a larger w and float
        // error weighs more.
        MathAssert.Near(new Vector3(0f, 0f, 1f), p.MultiplyPoint(new Vector3(0f, 0f, -100f)), 1e-3f);
        // A 90 degree vertical field reaches y = distance at the top edge; the aspect of 2 doubles the width.
        // Depth: (101 / 99 * 5 - 200 / 99) / 5 = 305 / 495.
        MathAssert.Near(new Vector3(1f, 1f, 305f / 495f), p.MultiplyPoint(new Vector3(10f, 5f, -5f)), 1e-4f);
    }

    [Fact]
    public void OrthoMapsTheBoxToTheClipCube()
    {
        Matrix4x4 o = Matrix4x4.Ortho(-4f, 4f, -2f, 2f, 0.5f, 10f);

        // Near and far are distances in front of the viewer, so the box runs from z = -0.5 to z =
        // -10.
        MathAssert.Near(new Vector3(-1f, -1f, -1f), o.MultiplyPoint(new Vector3(-4f, -2f, -0.5f)));
        MathAssert.Near(new Vector3(1f, 1f, 1f), o.MultiplyPoint(new Vector3(4f, 2f, -10f)));
        // Depth is linear here, unlike in perspective: -5.25 is midway between -0.5 and -10 and
        // maps to 0, and x = 2 is half of 4.
        MathAssert.Near(new Vector3(0.5f, 0f, 0f), o.MultiplyPoint(new Vector3(2f, 0f, -5.25f)));
    }

    [Fact]
    public void RotationAndScaleComeBackOutOfTrs()
    {
        Quaternion r = Quaternion.Euler(15f, 250f, 5f);
        Matrix4x4 m = Matrix4x4.TRS(Vector3.One, r, new Vector3(2f, 3f, 4f));

        // Compared as a rotation because Euler angles are not unique; the uneven scale has to be
        // divided out of the columns first.
        MathAssert.SameRotation(r, m.Rotation);
        MathAssert.Near(new Vector3(2f, 3f, 4f), m.LossyScale);
        Assert.Equal(Vector3.One, m.Translation);
    }
}
