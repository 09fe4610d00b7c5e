namespace DuzeRuv.DERIZed;

/// <summary>Base of the kit's UI tweens; it only groups them under one type.</summary>
public abstract class UITweener : Tweener
{
}
