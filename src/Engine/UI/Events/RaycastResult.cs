using Engine.Rendering;

namespace Engine.UI;

/// <summary>One graphic under a screen point, with what the event system orders hits by.</summary>
public struct RaycastResult
{
    /// <summary>The object of the graphic that was hit.</summary>
    public SceneObject? SceneObject;

    /// <summary>The graphic that was hit.</summary>
    public Graphic? Graphic;

    /// <summary>The canvas whose draw list holds the graphic.</summary>
    public Canvas? Canvas;

    /// <summary>The camera that converts screen points for the canvas (none in overlay mode).</summary>
    public Camera? EventCamera;

    /// <summary>Distance from the camera to the hit (0 for screen-space canvases).</summary>
    public float Distance;

    /// <summary>Place in the list of hits of one raycast, front first.</summary>
    public int Index;

    /// <summary>The graphic's place in its canvas's drawing order.</summary>
    public int Depth;

    /// <summary>Sorting layer rank of the canvas.</summary>
    public int SortingLayer;

    /// <summary>Sorting order of the canvas.</summary>
    public int SortingOrder;

    /// <summary>The hit in world space.</summary>
    public Vector3 WorldPosition;

    /// <summary>The screen point that was cast.</summary>
    public Vector2 ScreenPosition;

    /// <summary>True when something was hit.</summary>
    public readonly bool IsValid => SceneObject is not null;

    /// <summary>Forgets the hit.</summary>
    public void Clear() => this = default;

    /// <inheritdoc/>
    public override readonly string ToString() => IsValid ? "Hit " + SceneObject!.Name + " depth " + Depth + " order " + SortingOrder : "No hit";
}
