using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Base of the kit's UI tweens; it only groups them under one type.</summary>
public abstract class UITweener : Tweener
{
    // The tweens of a rectangle look it up once and say so once per lookup when the object has none.
    private protected RectTransform? CachedRect(ref RectTransform? cache, string tweenName)
    {
        if (cache is null)
        {
            cache = Transform as RectTransform;
            if (cache is null)
            {
                Log.Error(tweenName + " needs a RectTransform on " + Name);
            }
        }

        return cache;
    }
}
