namespace DuzeRuv;

/// <summary>How a tween carries on when it reaches an end.</summary>
public enum LoopStyle
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}
