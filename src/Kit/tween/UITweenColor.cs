using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Tints one target of its object (a graphic, else a sprite renderer, else the renderer's own material,
/// else a light) and, when asked, every descendant too.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Tween/UITweenColor")]
public class UITweenColor : UITweener
{
    // A light this dark is switched off rather than left burning black.
    private const float LightOnThreshold = 0.01f;

    public Color from = Color.White;

    public Color to = Color.White;

    public bool includeChilds;

    private bool mCached;
    private Graphic? mGraphic;
    private SpriteRenderer? mSpriteRender;
    private Material? mMaterial;
    private Light? mLight;
    private Color mColor = Color.White;

    /// <summary>The last colour applied (not read back from the target); writing applies it.</summary>
    public Color color
    {
        get => value;
        set => ApplyColor(value);
    }

    /// <summary>The last colour applied (not read back from the target); writing applies it.</summary>
    public Color value
    {
        get
        {
            if (!mCached)
            {
                Cache();
            }

            return mColor;
        }
        set => ApplyColor(value);
    }

    /// <summary>Tints <paramref name="go"/> from its last applied colour to <paramref name="color"/>.</summary>
    public static UITweenColor? Begin(SceneObject? go, float duration, Color color, bool includeChilds)
    {
        var comp = Begin<UITweenColor>(go, duration, 0f);
        if (comp is null)
        {
            return null;
        }

        comp.from = comp.value;
        comp.to = color;
        comp.includeChilds = includeChilds;
        comp.FinishIfInstant(duration);

        return comp;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var f = Mathx.Clamp01(factor);
        value = new Color(from.r + (f * (to.r - from.r)), from.g + (f * (to.g - from.g)), from.b + (f * (to.b - from.b)), from.a + (f * (to.a - from.a)));
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public override void SetCurrentValueToStart() => value = from;

    public override void SetCurrentValueToEnd() => value = to;

    private void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        if (mGraphic is not null)
        {
            return;
        }

        mSpriteRender = GetComponent<SpriteRenderer>();
        if (mSpriteRender is not null)
        {
            return;
        }

        var renderer = GetComponent<Renderer>();
        if (renderer is not null)
        {
            mMaterial = renderer.Material;
            return;
        }

        mLight = GetComponent<Light>();
    }

    private void ApplyColor(Color c)
    {
        mColor = c;
        if (!mCached)
        {
            Cache();
        }

        if (IsAlive(mGraphic))
        {
            mGraphic!.Color = c;
        }
        else if (IsAlive(mSpriteRender))
        {
            mSpriteRender!.Color = c;
        }
        else if (IsAlive(mMaterial))
        {
            mMaterial!.Color = c;
        }
        else if (IsAlive(mLight))
        {
            ApplyToLight(mLight!, c);
        }

        if (includeChilds)
        {
            ApplyToDescendants(Transform, c);
        }
    }

    // The children are looked up on every write, so objects added under the tween are coloured too.
    private static void ApplyToDescendants(Transform parent, Color c)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.SceneObject;
            var graphic = go.GetComponent<Graphic>();
            if (graphic is not null)
            {
                graphic.Color = c;
            }
            else
            {
                var sprite = go.GetComponent<SpriteRenderer>();
                if (sprite is not null)
                {
                    sprite.Color = c;
                }
                else
                {
                    var renderer = go.GetComponent<Renderer>();
                    if (renderer is not null)
                    {
                        var material = renderer.Material;
                        if (material is not null)
                        {
                            material.Color = c;
                        }
                    }
                    else
                    {
                        var light = go.GetComponent<Light>();
                        if (light is not null)
                        {
                            ApplyToLight(light, c);
                        }
                    }
                }
            }

            ApplyToDescendants(child, c);
        }
    }

    private static void ApplyToLight(Light light, Color c)
    {
        light.Color = c;
        light.Enabled = c.r + c.g + c.b > LightOnThreshold;
    }
}
