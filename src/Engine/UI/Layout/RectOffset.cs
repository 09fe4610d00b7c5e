namespace Engine.UI;

/// <summary>Insets on the four sides of a rectangle, in whole units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    /// <summary>No insets.</summary>
    public RectOffset()
    {
    }

    /// <summary>The given insets.</summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>Left plus right.</summary>
    public int Horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public int Vertical => top + bottom;

    /// <inheritdoc/>
    public override string ToString() => "RectOffset (l:" + left + " r:" + right + " t:" + top + " b:" + bottom + ")";
}
