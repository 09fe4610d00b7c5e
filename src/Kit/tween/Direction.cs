namespace DuzeRuv;

/// <summary>Which way a tween plays; a tween's own direction is never <see cref="Toggle"/>.</summary>
public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}
