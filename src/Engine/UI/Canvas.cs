using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree: where it draws (overlay or in front of a camera), how it sorts against other
/// canvases, and its scale factor. A root canvas sizes its rectangle to the screen divided by the scale
/// factor, so UI units are reference pixels. Canvases that sort on their own own a draw list.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
[AddComponentMenu("UI/Canvas")]
public sealed partial class Canvas : Behaviour
{
    [SerializeField]
    private CanvasRenderMode renderMode;

    [SerializeField]
    private float scaleFactor = 1f;

    [SerializeField]
    private float referencePixelsPerUnit = 100f;

    [SerializeField]
    private bool pixelPerfect;

    [SerializeField]
    private bool overrideSorting;

    [SerializeField]
    private string sortingLayerName = SortingLayers.Default;

    [SerializeField]
    private int sortingOrder;

    [SerializeField]
    private float planeDistance = 100f;

    [SerializeField]
    private Camera? worldCamera;

    private Canvas? parentCanvas;
    private bool parentKnown;

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Where the canvas draws; only root canvases use it.</summary>
    public CanvasRenderMode RenderMode
    {
        get => IsRootCanvas ? renderMode : RootCanvas.renderMode;
        set
        {
            renderMode = value;
            SettingsChanged();
        }
    }

    /// <summary>Screen pixels per UI unit of a root canvas (set by a canvas scaler or by hand).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.scaleFactor;
        set
        {
            var v = MathF.Max(0.0001f, value);
            if (scaleFactor == v)
            {
                return;
            }

            scaleFactor = v;
            SettingsChanged();
        }
    }

    /// <summary>Pixels of a sprite that make one UI unit at the reference resolution.</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set => referencePixelsPerUnit = value;
    }

    /// <summary>Snap graphics to whole screen pixels.</summary>
    public bool PixelPerfect
    {
        get => IsRootCanvas ? pixelPerfect : RootCanvas.pixelPerfect;
        set
        {
            pixelPerfect = value;
            SettingsChanged();
        }
    }

    /// <summary>A nested canvas that sorts on its own instead of drawing inside its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting != value)
            {
                overrideSorting = value;
                SettingsChanged();
            }
        }
    }

    /// <summary>Sorting layer of a canvas that sorts on its own.</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            OrderChanged();
        }
    }

    /// <summary>Rank of <see cref="SortingLayerName"/> among the sorting layers.</summary>
    public int SortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                OrderChanged();
            }
        }
    }

    /// <summary>Distance in front of the camera of a camera-mode canvas.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    /// <summary>The camera a camera-mode canvas draws with (and pointer events convert through).</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set
        {
            worldCamera = value;
            SettingsChanged();
        }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The topmost enabled canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>True for canvases with their own draw list: roots and nested ones that override sorting.</summary>
    public bool SortsOnItsOwn => IsRootCanvas || overrideSorting;

    /// <summary>The canvas whose draw list holds this canvas's graphics.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.SortsOnItsOwn)
            {
                c = c.ParentCanvas!;
            }

            return c;
        }
    }

    /// <summary>The camera used to turn screen points into this canvas's space: none in overlay mode.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : RootCanvas.worldCamera;

    /// <summary>Sorting order the renderer uses: this canvas's own when it sorts on its own, else its sorting canvas's.</summary>
    public int RenderOrder => SortingCanvas.sortingOrder;

    internal Canvas? ParentCanvas
    {
        get
        {
            if (!parentKnown)
            {
                parentCanvas = FindParentCanvas();
                parentKnown = true;
            }

            return parentCanvas;
        }
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }

    protected internal override void OnEnable()
    {
        EventSystem.EnsureDispatching();
        Register(this);
        HierarchyOfCanvasesChanged();
    }

    protected internal override void OnDisable()
    {
        Unregister(this);
        HierarchyOfCanvasesChanged();
    }

    protected internal override void OnTransformParentChanged() => HierarchyOfCanvasesChanged();

    internal override void OnDestroyedInternal() => Unregister(this);

    private void SettingsChanged()
    {
        OrderChanged();
        if (IsActiveAndEnabled)
        {
            DriveRootRect();
            NotifySubtree(SceneObject, static b => b.OnCanvasHierarchyChanged());
        }
    }

    private void OrderChanged()
    {
        sortedDirty = true;
        MarkDrawOrderDirty();
    }

    /// <summary>
    /// Parent links of every canvas may have changed and graphics may now belong to another canvas:
    /// forget cached parents everywhere, and tell the UI components below.
    /// </summary>
    private void HierarchyOfCanvasesChanged()
    {
        foreach (var c in active)
        {
            c.parentKnown = false;
            c.MarkDrawOrderDirty();
        }

        parentKnown = false;
        sortedDirty = true;
        if (IsAttached && SceneObject.ActiveInHierarchy)
        {
            NotifySubtree(SceneObject, static b => b.OnCanvasHierarchyChanged());
        }
    }

    /// <summary>Sets a root canvas's rectangle from the screen: the screen in UI units, centred on the screen.</summary>
    internal void DriveRootRect()
    {
        if (!IsRootCanvas || renderMode == CanvasRenderMode.WorldSpace)
        {
            return;
        }

        var rt = RectTransform;
        var k = scaleFactor;
        var size = new Vector2(AppFacts.ScreenWidth / k, AppFacts.ScreenHeight / k);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        var scale = new Vector3(k, k, k);
        if (rt.LocalScale != scale)
        {
            rt.LocalScale = scale;
        }

        // Overlay and camera canvases both use screen pixels as world units, origin at the bottom left;
        // the renderer puts camera-mode canvases in front of their camera when it draws them.
        var centre = new Vector3(AppFacts.ScreenWidth * 0.5f, AppFacts.ScreenHeight * 0.5f, 0f);
        if (rt.LocalPosition != centre || rt.Parent is not null)
        {
            rt.AnchoredPosition = new Vector2(centre.x, centre.y);
        }
    }

    private static readonly List<UIBehaviour> notifyScratch = new();

    internal static void NotifySubtree(SceneObject root, Action<UIBehaviour> hook)
    {
        notifyScratch.Clear();
        root.GetComponentsInChildren(notifyScratch);
        var snapshot = notifyScratch.ToArray();
        notifyScratch.Clear();
        foreach (var b in snapshot)
        {
            if (!b.IsDestroyed && b.IsAwakened)
            {
                b.CallHook(c => hook((UIBehaviour)c));
            }
        }
    }

    /// <summary>Something below <paramref name="t"/> moved in the hierarchy: its canvas redraws in the new order.</summary>
    internal static void NotifyHierarchyChanged(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                c.MarkDrawOrderDirty();
                if (p == t)
                {
                    c.HierarchyOfCanvasesChanged();
                }

                return;
            }
        }
    }
}
