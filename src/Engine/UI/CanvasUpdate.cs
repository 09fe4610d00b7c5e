namespace Engine.UI;

/// <summary>The phases of a canvas update, in the order they run.</summary>
public enum CanvasUpdate
{
    /// <summary>Before layout: elements gather what layout needs.</summary>
    Prelayout = 0,

    /// <summary>Sizes and positions are computed.</summary>
    Layout = 1,

    /// <summary>After layout: elements react to their final rectangles.</summary>
    PostLayout = 2,

    /// <summary>Graphics rebuild meshes and materials.</summary>
    PreRender = 3,

    /// <summary>After every graphic rebuilt (text that depends on other meshes).</summary>
    LatePreRender = 4,
}
