namespace DuzeRuv;

/// <summary>Holder of the kit's easing enumeration and its evaluator.</summary>
public static partial class TweenerEase
{
}
