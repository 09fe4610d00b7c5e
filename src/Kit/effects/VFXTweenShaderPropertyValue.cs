using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.VFXKit;

/// <summary>
/// Tweens one named shader property of the object's material between two ends: on a renderer through a
/// per-object property block, on a graphic through a per-object material copy, or on the shared material.
/// </summary>
[AddComponentMenu("DuzeRuv/VFX/Tween/VFXTweenShaderPropertyValue")]
public partial class VFXTweenShaderPropertyValue : VFXTweener
{
    public string? propertyName;

    public PropertyType propertyType = PropertyType.None;

    public int fromInt;

    public int toInt;

    public float fromFloat;

    public float toFloat;

    public Color fromColor = Color.White;

    public Color toColor = Color.White;

    public Vector4 fromVector;

    public Vector4 toVector;

    private Renderer? mRenderer;
    private Graphic? mGraphic;
    private Material? mGraphicCacheMaterial;
    private Material? mGraphicCacheSharedMaterial;

    private int mValueInt;
    private float mValueFloat;
    private Color mValueColor = Color.White;
    private Vector4 mValueVector;

    [SerializeField]
    private bool mUseShared;

    private readonly ShaderPropertyTarget target = new();

    /// <summary>The renderer on the object, found on first use.</summary>
    public Renderer? renderer => ShaderPropertyTarget.Find(ref mRenderer, this);

    /// <summary>The graphic on the object, found on first use.</summary>
    public Graphic? graphic => ShaderPropertyTarget.Find(ref mGraphic, this);

    /// <summary>This object's copy of the graphic's material, made on first use.</summary>
    public Material? graphicCacheMaterial =>
        ShaderPropertyTarget.CopyOnce(ref mGraphicCacheMaterial, ref mGraphicCacheSharedMaterial, ref mGraphic, this);

    /// <summary>The graphic's own (shared) material, taken on first use.</summary>
    public Material? graphicCacheSharedMaterial => ShaderPropertyTarget.SharedOnce(ref mGraphicCacheSharedMaterial, ref mGraphic, this);

    /// <summary>True in the editor; while the game runs, whether writes go to the shared material.</summary>
    public bool useShared
    {
        get => ShaderPropertyTarget.WritesShared(mUseShared);
        set
        {
            mUseShared = value;
            UpdateMaterial();
        }
    }

    /// <summary>The last int applied; writing pushes it to the material.</summary>
    public int valueInt
    {
        get => mValueInt;
        set
        {
            Write(PropertyType.Int, new Vector4(value, 0f, 0f, 0f));
            mValueInt = value;
        }
    }

    /// <summary>The last float applied; writing pushes it to the material.</summary>
    public float valueFloat
    {
        get => mValueFloat;
        set
        {
            Write(PropertyType.Float, new Vector4(value, 0f, 0f, 0f));
            mValueFloat = value;
        }
    }

    /// <summary>The last colour applied; writing pushes it to the material.</summary>
    public Color valueColor
    {
        get => mValueColor;
        set
        {
            Write(PropertyType.Color, value);
            mValueColor = value;
        }
    }

    /// <summary>The last vector applied; writing pushes it to the material.</summary>
    public Vector4 valueVector
    {
        get => mValueVector;
        set
        {
            Write(PropertyType.Vector, value);
            mValueVector = value;
        }
    }

    /// <summary>Tweens an int property from its last applied value to <paramref name="value"/>.</summary>
    public static VFXTweenShaderPropertyValue? Begin(SceneObject? go, PropertyType type, string name, float duration, int value) =>
        Begin(go, type, name, duration, t => (t.fromInt, t.toInt) = (t.mValueInt, value));

    /// <summary>Tweens a float property from its last applied value to <paramref name="value"/>.</summary>
    public static VFXTweenShaderPropertyValue? Begin(SceneObject? go, PropertyType type, string name, float duration, float value) =>
        Begin(go, type, name, duration, t => (t.fromFloat, t.toFloat) = (t.mValueFloat, value));

    /// <summary>Tweens a colour property from its last applied value to <paramref name="value"/>.</summary>
    public static VFXTweenShaderPropertyValue? Begin(SceneObject? go, PropertyType type, string name, float duration, Color value) =>
        Begin(go, type, name, duration, t => (t.fromColor, t.toColor) = (t.mValueColor, value));

    /// <summary>Tweens a vector property from its last applied value to <paramref name="value"/>.</summary>
    public static VFXTweenShaderPropertyValue? Begin(SceneObject? go, PropertyType type, string name, float duration, Vector4 value) =>
        Begin(go, type, name, duration, t => (t.fromVector, t.toVector) = (t.mValueVector, value));

    /// <summary>Binds the material of the current mode: drops the renderer's block, or swaps the graphic's material.</summary>
    public void UpdateMaterial() =>
        ShaderPropertyTarget.Bind(renderer, graphic, useShared, graphicCacheSharedMaterial, mGraphicCacheMaterial);

    protected override void Awake()
    {
        _ = graphicCacheMaterial;
        UpdateMaterial();
    }

    protected override void Start()
    {
        if (!CanDrive())
        {
            Enabled = false;
            return;
        }

        base.Start();
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (!CanDrive())
        {
            Enabled = false;
            return;
        }

        switch (propertyType)
        {
            case PropertyType.Int:
                // Rounded half to even: from 0 to 3, factor 0.5 gives 2 and factor 5/6 (2.5) gives 2 too.
                valueInt = (int)MathF.Round((fromInt * (1f - factor)) + (toInt * factor), MidpointRounding.ToEven);
                break;
            case PropertyType.Float:
            case PropertyType.Range:
                valueFloat = (fromFloat * (1f - factor)) + (toFloat * factor);
                break;
            case PropertyType.Color:
                var f = Mathx.Clamp01(factor);
                valueColor = new Color(fromColor.r + (f * (toColor.r - fromColor.r)), fromColor.g + (f * (toColor.g - fromColor.g)),
                    fromColor.b + (f * (toColor.b - fromColor.b)), fromColor.a + (f * (toColor.a - fromColor.a)));
                break;
            case PropertyType.Vector:
                valueVector = (fromVector * (1f - factor)) + (toVector * factor);
                break;
        }
    }

    // The copy belongs to this component: the graphic gets its own material back before the copy goes.
    protected override void OnDestroy() =>
        ShaderPropertyTarget.ReleaseCopy(mGraphicCacheMaterial, mGraphic, mGraphicCacheSharedMaterial);

    private static VFXTweenShaderPropertyValue? Begin(SceneObject? go, PropertyType type, string name, float duration, Action<VFXTweenShaderPropertyValue> setEnds)
    {
        var comp = Begin<VFXTweenShaderPropertyValue>(go, duration, 0f);
        if (comp is null)
        {
            return null;
        }

        comp.propertyType = type;
        comp.propertyName = name;
        setEnds(comp);
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        else if (!comp.Enabled)
        {
            // A new component samples as it is enabled, before the property is known, and so switches itself
            // off; now that it knows its property it is switched on again to run.
            comp.Enabled = true;
        }

        return comp;
    }

    // Something must be named and typed, and there must be a material to write to.
    private bool CanDrive()
    {
        if (string.IsNullOrEmpty(propertyName) || propertyType == PropertyType.None)
        {
            return false;
        }

        var r = renderer;
        if (r is not null && r.SharedMaterial is not null)
        {
            return true;
        }

        return graphic is not null;
    }

    // The tween writes to the graphic's own material (the copy or the shared one, by mode).
    private void Write(PropertyType kind, Vector4 v) =>
        target.Write(renderer, graphic?.Material, useShared, propertyName, (int)kind, v);
}
