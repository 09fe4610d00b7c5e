using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Plays a flip-book: steps its raw image's UV rectangle through the cells of a sprite sheet at a fixed
/// interval, a given number of cycles or endlessly. Frame 0 is the sheet's top-left cell; frames run left
/// to right, then downwards.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Tween/AnimatedTexture")]
[DisallowMultipleComponent]
public class AnimatedTexture : DERIZedBehaviour
{
    [Label("Interval")]
    [Tooltip("间隔的时间")]
    [FormerlySerializedAs("interval")]
    public float m_fInterval;

    [Label("Row")]
    [Tooltip("行")]
    [FormerlySerializedAs("lie")]
    public int m_iRow;

    [Label("Column")]
    [Tooltip("列")]
    [FormerlySerializedAs("han")]
    public int m_iColumn;

    [Label("Loop")]
    [Tooltip("循环次数（0：无限循环）")]
    [FormerlySerializedAs("iLoopTimes")]
    public int m_iLoop;

    /// <summary>True counts frames up from 0; false counts down from the total.</summary>
    public bool isReverse;

    private int _curFrame;
    private int _totalFrame;
    private int _x;
    private int _y;
    private float _xOffset;
    private float _yOffset;
    private float _timer;
    private bool bPlayEnd;
    private Rect rect;
    private RawImage? tex;
    private float _wOffset;
    private float _hOffset;

    /// <summary>True once the last cycle has played.</summary>
    public bool GetPlayeStatus() => bPlayEnd;

    /// <summary>Puts the frame index back to 0; nothing else is reset, so an ended animation stays ended.</summary>
    public void Rest() => _curFrame = 0;

    protected override void Start()
    {
        base.Start();
        _curFrame = 0;
        _timer = Clock.Time;
        if (m_iRow == 0 || m_iColumn == 0)
        {
            Log.Error("lie和han不能为0");
            return;
        }

        if (m_iLoop < 0)
        {
            Log.Error("iLoopTimes小于0");
            return;
        }

        bPlayEnd = false;
        _totalFrame = m_iRow * m_iColumn;
        _curFrame = isReverse ? 0 : _totalFrame;
        tex = GetComponent<RawImage>();
        _wOffset = 1f / m_iRow;
        _hOffset = 1f / m_iColumn;
        rect = new Rect(0f, 0f, _wOffset, _hOffset);
    }

    protected override void Update()
    {
        if (m_iRow == 0 || m_iColumn == 0 || bPlayEnd || !(Clock.Time > _timer + m_fInterval))
        {
            return;
        }

        int f;
        if (isReverse)
        {
            f = _curFrame + 1;
            if (f >= _totalFrame)
            {
                f = 0;
                if (EndOfLastCycle())
                {
                    return;
                }
            }
        }
        else
        {
            f = _curFrame - 1;
            if (f <= 0)
            {
                f = _totalFrame;
                if (EndOfLastCycle())
                {
                    return;
                }
            }
        }

        _curFrame = f;
        var q = f / m_iRow;
        _x = f - (q * m_iRow);
        _y = m_iColumn - 1 - q;
        _xOffset = (float)_x / m_iRow;
        _yOffset = (float)_y / m_iColumn;
        rect.x = _xOffset;
        rect.y = _yOffset;
        if (tex is not null)
        {
            tex.UvRect = rect;
        }

        _timer = Clock.Time;
    }

    /// <summary>Counts a finished cycle down; true when it was the last one, which ends playing.</summary>
    private bool EndOfLastCycle()
    {
        if (m_iLoop > 0)
        {
            m_iLoop--;
            if (m_iLoop == 0)
            {
                bPlayEnd = true;
                return true;
            }
        }

        return false;
    }
}
