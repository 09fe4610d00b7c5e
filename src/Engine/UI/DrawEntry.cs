using Engine.Rendering;

namespace Engine.UI;

/// <summary>One graphic as the renderer draws it: mesh, material, texture, clipping, alpha and placement.</summary>
public struct DrawEntry
{
    /// <summary>The graphic drawn.</summary>
    public Graphic Graphic;

    /// <summary>Its mesh in its local space.</summary>
    public UIMesh Mesh;

    /// <summary>The material after modifiers.</summary>
    public Material Material;

    /// <summary>The texture bound as the main texture.</summary>
    public Texture Texture;

    /// <summary>True when <see cref="ClipRect"/> applies.</summary>
    public bool HasClipRect;

    /// <summary>Clip rectangle in canvas (world) space, when <see cref="HasClipRect"/>.</summary>
    public Rect ClipRect;

    /// <summary>Multiplier of the vertex alpha from the canvas groups above.</summary>
    public float Alpha;

    /// <summary>Local space of the mesh to world space (screen pixels for screen-space canvases).</summary>
    public Matrix4x4 LocalToWorld;

    /// <summary>Sorting layer rank of the canvas the entry belongs to.</summary>
    public int SortingLayer;

    /// <summary>Sorting order of the canvas the entry belongs to.</summary>
    public int SortingOrder;

    /// <summary>False when there is nothing to draw (empty mesh, fully transparent, culled by a mask).</summary>
    public bool IsVisible;

    /// <summary>
    /// Screen area the entry can touch (its mesh's box in screen pixels, cut by the clip rectangle), when
    /// <see cref="IsVisible"/>; batching may only reorder entries whose areas do not overlap.
    /// </summary>
    public Rect Bounds;

    /// <summary>Entries next to each other with equal keys can be drawn in one batch.</summary>
    public readonly BatchKey BatchKey => new(Material.InstanceId, Texture.InstanceId, HasClipRect, HasClipRect ? ClipRect : default);
}
