namespace DuzeRuv.VFXKit;

/// <summary>Base of the kit's effect tweens; it only groups them under one type.</summary>
public abstract class VFXTweener : Tweener
{
}
