/*
 * Holds fields whose attributes tell the inspector how to show them, and moves a marker by some of
 * them. Update reads the fields afresh each frame, so an edit takes effect on the next one without
 * any notification.
 */
namespace Engine.Demos;

/// <summary>A component with a field of every kind the inspector shows, for the inspector's demo.</summary>
public sealed class InspectorSample : Behaviour
{
    [Header("Motion")]
    [Label("Speed (units/s)")]
    [ValueRange(0f, 10f)]
    [Tooltip("How far the marker moves each second")]
    public float m_fSpeed = 2.5f;

    [LabelColor("#FF9040")]
    [Tooltip("Starts again from the left edge at the end")]
    public bool m_bLoop = true;

    public InspectorSampleShape m_eShape = InspectorSampleShape.RoundedSquare;

    [ValueRange(1f, 8f)]
    public int m_iCount = 3;

    [ReadOnly]
    [Tooltip("Frames since the sample started; the inspector only shows it")]
    public int m_iFrames;

    [Header("Look")]
    [SortingLayerPicker]
    public string m_sortingLayer = "Default";

    [FolderPicker(FolderRoot.StreamingAssets)]
    [Tooltip("A folder of the app's built-in files")]
    public string m_strFolder = string.Empty;

    public Color m_Tint = new(0.3f, 0.7f, 1f, 1f);

    public Vector3 m_v3Offset = new(0f, 12f, 0f);

    [HideInInspector]
    public int m_iHidden = 7;

    /// <summary>The marker the sample moves and tints; optional.</summary>
    [HideInInspector]
    public UI.Image? m_Marker;

    [System.NonSerialized]
    private float direction = 1f;

    protected internal override void Update()
    {
        // Counted before the marker check, so frames go on counting without a marker.
        m_iFrames++;
        // A destroyed engine object can still be a non-null reference, hence the second test.
        if (m_Marker is null || !IsAlive(m_Marker))
        {
            return;
        }

        const float Half = 300f;
        var rect = m_Marker.RectTransform;
        // At the initial speed, 2.5 * 60 gives 150 canvas units a second, so the 600 units from
        // edge to edge take 4 seconds.
        var x = rect.AnchoredPosition.x + (direction * m_fSpeed * 60f * Clock.DeltaTime);
        if (x > Half || x < -Half)
        {
            if (m_bLoop)
            {
                x = x > Half ? -Half : Half;
            }
            else
            {
                direction = -direction;
                // Clamping puts the marker exactly on the edge, which the strict comparisons above
                // count as inside, so the next frame does not reverse it again.
                x = Math.Clamp(x, -Half, Half);
            }
        }

        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.y);
        // A count of 1 gives 32 units a side and 8 gives 88.
        rect.SizeDelta = new Vector2(24f + (m_iCount * 8f), 24f + (m_iCount * 8f));
        if (m_Marker.Color != m_Tint)
        {
            m_Marker.Color = m_Tint;
        }
    }
}
