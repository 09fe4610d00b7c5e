/*
 * Slides the UV rectangle of a raw image by recomputing its origin each frame from the time
 * elapsed since Start, rather than adding steps to the last position, so rounding errors do not
 * build up and speed edits shift the whole distance already covered.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Slides its raw image's UV rectangle at a constant speed from a start offset; the texture's wrap mode decides what shows.</summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UIUVScroller")]
[DisallowMultipleComponent]
[RequireComponent(typeof(RawImage))]
public class UIUVScroller : DERIZedBehaviour
{
    [Header("Start Offset")]
    [Label("X")]
    [Tooltip("X 方向上初始偏移值")]
    public float m_scrollStartX;

    [Label("Y")]
    [Tooltip("Y 方向上初始偏移值")]
    public float m_scrollStartY;

    [Header("Scroll Speed")]
    [Label("X")]
    [Tooltip("X 方向上的移动速度")]
    public float m_scrollSpeedX;

    [Label("Y")]
    [Tooltip("Y 方向上的移动速度")]
    public float m_scrollSpeedY;

    private RawImage? m_rawImage;
    private float startTime;

    protected override void Start()
    {
        base.Start();
        m_rawImage = GetComponent<RawImage>();
        startTime = Clock.Time;
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(m_rawImage))
        {
            return;
        }

        var elapsed = Clock.Time - startTime;
        var uv = m_rawImage!.UvRect;
        // Start 0.25 and speed 0.5 give 1.25 after 2 seconds; the origin is not wrapped, and the
        // size is carried over unchanged.
        m_rawImage.UvRect = new Rect(m_scrollStartX + (elapsed * m_scrollSpeedX), m_scrollStartY + (elapsed * m_scrollSpeedY), uv.width, uv.height);
    }
}
