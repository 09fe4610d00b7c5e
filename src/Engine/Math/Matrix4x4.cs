/*
 * Holds a 4x4 matrix as sixteen public floats and supplies the algebra for moving points between
 * spaces: building, multiplying, inverting and taking apart transforms. Factories such as TRS,
 * Perspective and Ortho build matrices, the product operator chains them with the right-hand one
 * applied first, and the Multiply methods apply the result to points or directions. The
 * single-index accessor defines a column-major numbering, and the row/column accessor, SetColumn
 * and SetRow all go through it. Being a value type, a matrix is passed by copy; the field writes,
 * indexer setters, SetColumn, SetRow and SetTRS change the instance in place, while the operators
 * and factories return new values. Frustum reads the rows of a projection * view product to get
 * its planes.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A 4x4 transform matrix; field mRC is row R, column C. Points are column vectors (M * p), so in a product
/// A * B the matrix B applies first.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
#pragma warning disable CS1591 // The sixteen elements are self-describing by their row/column names.
    /// <summary>
    /// Fields are declared row by row, so they lie in memory in row order, while this[int] counts
    /// down the columns. Code that copies the raw struct to a column-major consumer would get the
    /// transpose.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    /// <summary>
    /// The bottom row is 0, 0, 0, 1 for affine transforms. Perspective uses 0, 0, -1, 0 instead,
    /// which is why only MultiplyPoint, and not MultiplyPoint3x4, suits a projection.
    /// </summary>
    public float m30, m31, m32, m33;
#pragma warning restore CS1591

    /// <summary>Creates a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each line spreads one vector down a column, its w landing in the bottom row. For an
        // affine matrix the first three columns need w = 0 and the last needs w = 1.
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>The identity matrix.</summary>
    public static Matrix4x4 Identity
    {
        get
        {
            // A default matrix is all zeros, not identity, so the diagonal has to be set
            // explicitly.
            Matrix4x4 m = default;
            m.m00 = m.m11 = m.m22 = m.m33 = 1f;
            return m;
        }
    }

    /// <summary>All elements zero.</summary>
    public static Matrix4x4 Zero => default;

    /// <summary>Element at row, column.</summary>
    public float this[int row, int column]
    {
        // Row and column must each be 0..3. For example (1, 3) gives 1 + 3 * 4 = 13, which is m13.
        // The range check sees only the combined index, so (4, 0) resolves to index 4, which is
        // m01.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Element by column-major index 0..15 (index = row + column * 4).</summary>
    public float this[int index]
    {
        // Consecutive indices walk down a column, so each line of the table below is one column;
        // the translation sits at 12, 13 and 14.
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index " + index),
        };
        set
        {
            // This mapping must mirror the getter case by case, or a value written at an index
            // would be read back from another element.
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index " + index);
            }
        }
    }

    /// <summary>The inverse; the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 Inverse => Invert(this);

    /// <summary>Rows and columns swapped.</summary>
    public readonly Matrix4x4 Transpose => TransposeOf(this);

    /// <summary>The determinant.</summary>
    public readonly float Determinant
    {
        get
        {
            // The s values are the 2x2 determinants of rows 0 and 1, one for each pair of columns:
            // s0 takes columns 0 and 1, s1 takes 0 and 2, s2 takes 0 and 3, s3 takes 1 and 2, s4
            // takes 1 and 3, s5 takes 2 and 3.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            // The c values do the same for rows 2 and 3, numbered alike, so c5 covers columns 2
            // and 3 and c0 covers columns 0 and 1.
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            // Each s is multiplied by the c of the two columns it leaves out, which is why the
            // numbers of a pair add up to 5. Invert repeats this expansion, so the signs and
            // pairings must agree in both places.
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>True for the identity matrix exactly.</summary>
    public readonly bool IsIdentity => this == Identity;

    /// <summary>The translation part (last column).</summary>
    public readonly Vector3 Translation => new(m03, m13, m23);

    /// <summary>The rotation of the upper 3x3 part, with scale divided out.</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            // The first three columns are where the x, y and z axes end up. For a matrix built by
            // TRS their lengths are the scale factors, so normalizing each column leaves the pure
            // rotation.
            Vector3 c0 = new Vector3(m00, m10, m20).Normalized;
            Vector3 c1 = new Vector3(m01, m11, m21).Normalized;
            Vector3 c2 = new Vector3(m02, m12, m22).Normalized;
            // Starting from Identity keeps the translation out of the matrix handed to the
            // quaternion conversion.
            Matrix4x4 r = Identity;
            r.SetColumn(0, c0);
            r.SetColumn(1, c1);
            r.SetColumn(2, c2);
            return Quaternion.FromRotationMatrix(r);
        }
    }

    /// <summary>The length of each of the first three columns.</summary>
    public readonly Vector3 LossyScale =>
        new(new Vector3(m00, m10, m20).Magnitude, new Vector3(m01, m11, m21).Magnitude, new Vector3(m02, m12, m22).Magnitude);

    /// <summary>Column 0..3.</summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException("Invalid column index " + index),
    };

    /// <summary>Row 0..3.</summary>
    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException("Invalid row index " + index),
    };

    /// <summary>Replaces column 0..3.</summary>
    public void SetColumn(int index, Vector4 column)
    {
        // The first write uses index column * 4, so a column outside 0..3 throws here before any
        // element has changed.
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    /// <summary>Replaces row 0..3.</summary>
    public void SetRow(int index, Vector4 row)
    {
        // The index must be 0..3; the four writes are four places apart in the column-major
        // numbering.
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>Transforms a point, dividing by the resulting w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        float x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        float y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        float z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        // For an affine matrix w is 1 and the division changes nothing. With a Perspective matrix
        // w is -z, so a point at z = -5 is divided by 5. A point with w = 0, such as one in the
        // plane of the eye, has no finite result.
        float w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix, ignoring the bottom row.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>Sets this matrix to translation * rotation * scale.</summary>
    public void SetTRS(Vector3 position, Quaternion rotation, Vector3 scale) => this = TRS(position, rotation, scale);

    /// <summary>Translation * rotation * scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Rotate(rotation);
        // Scaling the columns of the rotation equals multiplying by a scale matrix on the right,
        // without a full product. Scaling rows instead would apply the scale after the rotation.
        m.m00 *= scale.x; m.m10 *= scale.x; m.m20 *= scale.x;
        m.m01 *= scale.y; m.m11 *= scale.y; m.m21 *= scale.y;
        m.m02 *= scale.z; m.m12 *= scale.z; m.m22 *= scale.z;
        // The position is written after scaling and stays unscaled: with no rotation, scale 2 and
        // position 5 on x, a point at x = 1 goes to 1 * 2 + 5 = 7.
        m.m03 = position.x;
        m.m13 = position.y;
        m.m23 = position.z;
        return m;
    }

    /// <summary>A translation.</summary>
    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = Identity;
        m.m03 = vector.x;
        m.m13 = vector.y;
        m.m23 = vector.z;
        return m;
    }

    /// <summary>A rotation.</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        // The products below carry the factor 2 of the quaternion formula already, so xx is 2 * x
        // * x. The formula yields a pure rotation only for a unit quaternion, and q is not
        // normalized here.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;

        Matrix4x4 m = Identity;
        // For 90 degrees about z, q is about (0, 0, 0.7071, 0.7071), so zz and wz are both 1. That
        // gives m00 = 0, m01 = -1, m10 = 1 and m11 = 0, which turns the x axis into the y axis.
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy);
        return m;
    }

    /// <summary>A scale along the axes.</summary>
    public static Matrix4x4 Scale(Vector3 vector)
    {
        Matrix4x4 m = default;
        m.m00 = vector.x;
        m.m11 = vector.y;
        m.m22 = vector.z;
        m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Perspective clip matrix in the OpenGL convention: view space looks down -z, and the near and far planes map
    /// to clip depth -1 and +1. fieldOfView is the vertical angle in degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float zNear, float zFar)
    {
        // This is the cotangent of half the vertical angle: 90 degrees gives 1, and a narrower
        // angle gives a larger factor, which magnifies the picture.
        float f = 1f / MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
        // Negative when zFar is greater than zNear. The two distances must differ, since both
        // depth terms divide by this.
        float depth = zNear - zFar;
        Matrix4x4 m = default;
        m.m00 = f / aspect;
        m.m11 = f;
        // With zNear 1 and zFar 3 this is -2 and m23 is -3. A point at z = -1 gets depth 2 - 3 =
        // -1 and w = 1, hence -1; one at z = -3 gets 6 - 3 = 3 and w = 3, hence +1. Frustum relies
        // on this -w..w depth range for its near and far planes.
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        // Copies -z into w so that the later division shrinks distant points. m33 must remain 0,
        // which is why the matrix starts from default and not from Identity.
        m.m32 = -1f;
        return m;
    }

    /// <summary>Orthographic clip matrix in the OpenGL convention (view space looks down -z, depth -1..1).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = Identity;
        // Each axis is scaled to a width of 2 and then centred by the last column. With left 0 and
        // right 10, m00 is 0.2 and m03 is -1, so x = 0 maps to -1 and x = 10 to +1. Opposite
        // bounds must differ.
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        // Negative because visible points have negative z: with zNear 1 and zFar 3, z = -1 maps to
        // -1 and z = -3 to +1.
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>The inverse of m; the zero matrix when m is singular.</summary>
    public static Matrix4x4 Invert(Matrix4x4 m)
    {
        // The same 2x2 minors as in Determinant, kept in locals because the elements of the
        // inverse below reuse them.
        float s0 = m.m00 * m.m11 - m.m10 * m.m01, s1 = m.m00 * m.m12 - m.m10 * m.m02, s2 = m.m00 * m.m13 - m.m10 * m.m03;
        float s3 = m.m01 * m.m12 - m.m11 * m.m02, s4 = m.m01 * m.m13 - m.m11 * m.m03, s5 = m.m02 * m.m13 - m.m12 * m.m03;
        float c5 = m.m22 * m.m33 - m.m32 * m.m23, c4 = m.m21 * m.m33 - m.m31 * m.m23, c3 = m.m21 * m.m32 - m.m31 * m.m22;
        float c2 = m.m20 * m.m33 - m.m30 * m.m23, c1 = m.m20 * m.m32 - m.m30 * m.m22, c0 = m.m20 * m.m31 - m.m30 * m.m21;

        float det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        // The finite test also sends matrices with NaN or overflowing elements to the zero result.
        // The zero test is exact, but very small scales reach it too: a uniform scale of 1e-16 has
        // a determinant of 1e-48, which rounds to 0 in single precision. Callers can detect
        // failure by comparing with Zero.
        if (det == 0f || !float.IsFinite(det))
        {
            return Zero;
        }

        float inv = 1f / det;
        Matrix4x4 r;
        // Each element is a signed cofactor, taken from the transposed position, over the
        // determinant. Columns 0 and 1 of the result use the c minors, columns 2 and 3 the s
        // minors. For a scale of 2 on x alone, det is 2 and this gives 1 * 1 * 0.5 = 0.5.
        r.m00 = (m.m11 * c5 - m.m12 * c4 + m.m13 * c3) * inv;
        r.m01 = (-m.m01 * c5 + m.m02 * c4 - m.m03 * c3) * inv;
        r.m02 = (m.m31 * s5 - m.m32 * s4 + m.m33 * s3) * inv;
        r.m03 = (-m.m21 * s5 + m.m22 * s4 - m.m23 * s3) * inv;

        r.m10 = (-m.m10 * c5 + m.m12 * c2 - m.m13 * c1) * inv;
        r.m11 = (m.m00 * c5 - m.m02 * c2 + m.m03 * c1) * inv;
        r.m12 = (-m.m30 * s5 + m.m32 * s2 - m.m33 * s1) * inv;
        r.m13 = (m.m20 * s5 - m.m22 * s2 + m.m23 * s1) * inv;

        r.m20 = (m.m10 * c4 - m.m11 * c2 + m.m13 * c0) * inv;
        r.m21 = (-m.m00 * c4 + m.m01 * c2 - m.m03 * c0) * inv;
        r.m22 = (m.m30 * s4 - m.m31 * s2 + m.m33 * s0) * inv;
        r.m23 = (-m.m20 * s4 + m.m21 * s2 - m.m23 * s0) * inv;

        r.m30 = (-m.m10 * c3 + m.m11 * c1 - m.m12 * c0) * inv;
        r.m31 = (m.m00 * c3 - m.m01 * c1 + m.m02 * c0) * inv;
        r.m32 = (-m.m30 * s3 + m.m31 * s1 - m.m32 * s0) * inv;
        r.m33 = (m.m20 * s3 - m.m21 * s1 + m.m22 * s0) * inv;
        return r;
    }

    /// <summary>Rows and columns of m swapped.</summary>
    public static Matrix4x4 TransposeOf(Matrix4x4 m)
    {
        // Left unassigned on purpose of being filled completely: the compiler accepts the return
        // only once all sixteen fields are set.
        Matrix4x4 r;
        r.m00 = m.m00; r.m01 = m.m10; r.m02 = m.m20; r.m03 = m.m30;
        r.m10 = m.m01; r.m11 = m.m11; r.m12 = m.m21; r.m13 = m.m31;
        r.m20 = m.m02; r.m21 = m.m12; r.m22 = m.m22; r.m23 = m.m32;
        r.m30 = m.m03; r.m31 = m.m13; r.m32 = m.m23; r.m33 = m.m33;
        return r;
    }

    /// <summary>Matrix product; rhs applies first.</summary>
    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs)
    {
        Matrix4x4 r;
        // Element RC is row R of lhs times column C of rhs. Order matters: moving by 5 after
        // scaling by 2 takes x = 1 to 7, while scaling after moving takes it to 12.
        r.m00 = lhs.m00 * rhs.m00 + lhs.m01 * rhs.m10 + lhs.m02 * rhs.m20 + lhs.m03 * rhs.m30;
        r.m01 = lhs.m00 * rhs.m01 + lhs.m01 * rhs.m11 + lhs.m02 * rhs.m21 + lhs.m03 * rhs.m31;
        r.m02 = lhs.m00 * rhs.m02 + lhs.m01 * rhs.m12 + lhs.m02 * rhs.m22 + lhs.m03 * rhs.m32;
        r.m03 = lhs.m00 * rhs.m03 + lhs.m01 * rhs.m13 + lhs.m02 * rhs.m23 + lhs.m03 * rhs.m33;

        r.m10 = lhs.m10 * rhs.m00 + lhs.m11 * rhs.m10 + lhs.m12 * rhs.m20 + lhs.m13 * rhs.m30;
        r.m11 = lhs.m10 * rhs.m01 + lhs.m11 * rhs.m11 + lhs.m12 * rhs.m21 + lhs.m13 * rhs.m31;
        r.m12 = lhs.m10 * rhs.m02 + lhs.m11 * rhs.m12 + lhs.m12 * rhs.m22 + lhs.m13 * rhs.m32;
        r.m13 = lhs.m10 * rhs.m03 + lhs.m11 * rhs.m13 + lhs.m12 * rhs.m23 + lhs.m13 * rhs.m33;

        r.m20 = lhs.m20 * rhs.m00 + lhs.m21 * rhs.m10 + lhs.m22 * rhs.m20 + lhs.m23 * rhs.m30;
        r.m21 = lhs.m20 * rhs.m01 + lhs.m21 * rhs.m11 + lhs.m22 * rhs.m21 + lhs.m23 * rhs.m31;
        r.m22 = lhs.m20 * rhs.m02 + lhs.m21 * rhs.m12 + lhs.m22 * rhs.m22 + lhs.m23 * rhs.m32;
        r.m23 = lhs.m20 * rhs.m03 + lhs.m21 * rhs.m13 + lhs.m22 * rhs.m23 + lhs.m23 * rhs.m33;

        // When both inputs have the bottom row 0, 0, 0, 1, these four lines reproduce it, so
        // products of affine matrices stay valid for MultiplyPoint3x4.
        r.m30 = lhs.m30 * rhs.m00 + lhs.m31 * rhs.m10 + lhs.m32 * rhs.m20 + lhs.m33 * rhs.m30;
        r.m31 = lhs.m30 * rhs.m01 + lhs.m31 * rhs.m11 + lhs.m32 * rhs.m21 + lhs.m33 * rhs.m31;
        r.m32 = lhs.m30 * rhs.m02 + lhs.m31 * rhs.m12 + lhs.m32 * rhs.m22 + lhs.m33 * rhs.m32;
        r.m33 = lhs.m30 * rhs.m03 + lhs.m31 * rhs.m13 + lhs.m32 * rhs.m23 + lhs.m33 * rhs.m33;
        return r;
    }

    /// <summary>Matrix times column vector.</summary>
    public static Vector4 operator *(Matrix4x4 lhs, Vector4 v) => new(
        lhs.m00 * v.x + lhs.m01 * v.y + lhs.m02 * v.z + lhs.m03 * v.w,
        lhs.m10 * v.x + lhs.m11 * v.y + lhs.m12 * v.z + lhs.m13 * v.w,
        lhs.m20 * v.x + lhs.m21 * v.y + lhs.m22 * v.z + lhs.m23 * v.w,
        lhs.m30 * v.x + lhs.m31 * v.y + lhs.m32 * v.z + lhs.m33 * v.w);

    /// <summary>Exact element-wise equality.</summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);

    /// <summary>Exact element-wise inequality.</summary>
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    /// <inheritdoc/>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0) == other.GetColumn(0) && GetColumn(1) == other.GetColumn(1) &&
        GetColumn(2) == other.GetColumn(2) && GetColumn(3) == other.GetColumn(3);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>Four rows of tab-separated elements with five decimals.</summary>
    public override readonly string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                // The invariant culture keeps the decimal point a dot on every system. Five
                // decimals hide small differences, so matrices that print alike may still compare
                // unequal.
                sb.Append(this[r, c].ToString("F5", CultureInfo.InvariantCulture));
                // Tabs separate the elements and a newline closes each row, the last included, so
                // the text ends with a newline.
                sb.Append(c < 3 ? '\t' : '\n');
            }
        }

        return sb.ToString();
    }
}
