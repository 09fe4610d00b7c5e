namespace Engine;

/// <summary>Places rectangles on shelves from the bottom of an atlas upwards; one pixel gap keeps neighbours from bleeding.</summary>
internal sealed class GlyphPacker
{
    private const int Gap = 1;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    internal GlyphPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    internal int Width { get; }

    internal int Height { get; private set; }

    /// <summary>Where the next rectangle goes: what a saved atlas records to go on packing after it is read back.</summary>
    internal (int X, int Y, int ShelfHeight) Cursor
    {
        get => (shelfX, shelfY, shelfHeight);
        set => (shelfX, shelfY, shelfHeight) = value;
    }

    /// <summary>Lets later rectangles use more rows after the atlas grew.</summary>
    internal void Grow(int newHeight) => Height = newHeight;

    /// <summary>The bottom-left corner for a w x h rectangle, or null if the atlas is full.</summary>
    internal (int X, int Y)? Place(int w, int h)
    {
        if (w + Gap > Width)
        {
            return null;
        }

        if (shelfX + w + Gap > Width)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }

        if (shelfY + h + Gap > Height)
        {
            return null;
        }

        var at = (shelfX, shelfY);
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h + Gap);
        return at;
    }
}
