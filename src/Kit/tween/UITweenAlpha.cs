using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Fades one target of its object: a canvas group, else a graphic, else a sprite renderer, else the
/// renderer's own material, else a light's intensity.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenAlpha")]
public class UITweenAlpha : UITweener
{
    [ValueRange(0f, 1f)]
    public float from = 1f;

    [ValueRange(0f, 1f)]
    public float to = 1f;

    private bool mCached;
    private CanvasGroup? mCanvasGroup;
    private Graphic? mGraphic;
    private SpriteRenderer? mSpriteRender;
    private Material? mMaterial;
    private Light? mLight;
    private float mBaseIntensity = 1f;
    private float mAlpha = 1f;

    /// <summary>The last alpha applied (not read back from the target); writing applies it.</summary>
    public float alpha
    {
        get => value;
        set => ApplyAlpha(value);
    }

    /// <summary>The last alpha applied (not read back from the target); writing applies it.</summary>
    public float value
    {
        get
        {
            if (!mCached)
            {
                Cache();
            }

            return mAlpha;
        }
        set => ApplyAlpha(value);
    }

    /// <summary>Fades <paramref name="go"/> from its last applied alpha to <paramref name="alpha"/>.</summary>
    public static UITweenAlpha? Begin(SceneObject? go, float duration, float alpha, float delay)
    {
        var comp = Begin<UITweenAlpha>(go, duration, delay);
        if (comp is null)
        {
            return null;
        }

        comp.from = comp.value;
        comp.to = alpha;
        comp.FinishIfInstant(duration);

        return comp;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (Mathx.Clamp01(factor) * (to - from));

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public override void SetCurrentValueToStart() => value = from;

    public override void SetCurrentValueToEnd() => value = to;

    // Later components are not seen: the targets are found once. The material is only taken when there is
    // no light, so an object with both fades its light.
    private void Cache()
    {
        mCached = true;
        mCanvasGroup = GetComponent<CanvasGroup>();
        mGraphic = GetComponent<Graphic>();
        mSpriteRender = GetComponent<SpriteRenderer>();
        if (mCanvasGroup is not null || mGraphic is not null || mSpriteRender is not null)
        {
            return;
        }

        mLight = GetComponent<Light>();
        if (mLight is not null)
        {
            mBaseIntensity = mLight.Intensity;
            return;
        }

        var renderer = GetComponent<Renderer>();
        if (renderer is not null)
        {
            mMaterial = renderer.Material;
        }
    }

    private void ApplyAlpha(float v)
    {
        mAlpha = v;
        if (!mCached)
        {
            Cache();
        }

        if (IsAlive(mCanvasGroup))
        {
            mCanvasGroup!.Alpha = v;
        }
        else if (IsAlive(mGraphic))
        {
            var c = mGraphic!.Color;
            c.a = v;
            mGraphic.Color = c;
        }
        else if (IsAlive(mSpriteRender))
        {
            var c = mSpriteRender!.Color;
            c.a = v;
            mSpriteRender.Color = c;
        }
        else if (IsAlive(mMaterial))
        {
            var c = mMaterial!.Color;
            c.a = v;
            mMaterial.Color = c;
        }
        else if (IsAlive(mLight))
        {
            mLight!.Intensity = mBaseIntensity * v;
        }
    }
}
