using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.VFXKit;

/// <summary>
/// Holds one value of a named shader property and pushes it to the object's material whenever it changes,
/// so keyframe animation (or any code) can drive the property by animating the value field. On a renderer
/// it writes a per-object property block, on a graphic a per-object material copy; either can write to the
/// shared material instead.
/// </summary>
[AddComponentMenu("DuzeRuv/VFX/Utility/VFXShaderPropertyValue")]
[DisallowMultipleComponent]
[ExecuteInEditMode]
public partial class VFXShaderPropertyValue : VFXKitBehaviour
{
    // Colours and vectors closer than this count as unchanged, so float noise does not touch the material.
    private const float ChangeThreshold = 9.9999994e-11f;

    public string? propertyName;

    public PropertyType propertyType = PropertyType.None;

    private Renderer? mRenderer;
    private Graphic? mGraphic;
    private Material? mGraphicCacheMaterial;
    private Material? mGraphicCacheSharedMaterial;

    [SerializeField]
    private int mValueInt;

    [SerializeField]
    private float mValueFloat;

    [SerializeField]
    private Color mValueColor = Color.White;

    [SerializeField]
    private Vector4 mValueVector;

    [SerializeField]
    private bool mUseShared;

    private int mPreValueInt;
    private float mPreValueFloat;
    private Color mPreValueColor = Color.White;
    private Vector4 mPreValueVector;
    private bool mPreUseShared;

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
            mPreUseShared = value;
            UpdateMaterial();
        }
    }

    /// <summary>The value for <see cref="PropertyType.Int"/>; writing pushes it to the material at once.</summary>
    public int valueInt
    {
        get => mValueInt;
        set
        {
            Write(PropertyType.Int, new Vector4(value, 0f, 0f, 0f));
            mValueInt = value;
            mPreValueInt = value;
        }
    }

    /// <summary>The value for <see cref="PropertyType.Float"/> and <see cref="PropertyType.Range"/>; writing pushes it at once.</summary>
    public float valueFloat
    {
        get => mValueFloat;
        set
        {
            Write(PropertyType.Float, new Vector4(value, 0f, 0f, 0f));
            mValueFloat = value;
            mPreValueFloat = value;
        }
    }

    /// <summary>The value for <see cref="PropertyType.Color"/>; writing pushes it at once.</summary>
    public Color valueColor
    {
        get => mValueColor;
        set
        {
            Write(PropertyType.Color, value);
            mValueColor = value;
            mPreValueColor = value;
        }
    }

    /// <summary>The value for <see cref="PropertyType.Vector"/>; writing pushes it at once.</summary>
    public Vector4 valueVector
    {
        get => mValueVector;
        set
        {
            Write(PropertyType.Vector, value);
            mValueVector = value;
            mPreValueVector = value;
        }
    }

    /// <summary>Binds the material of the current mode: drops the renderer's block, or swaps the graphic's material.</summary>
    public void UpdateMaterial() =>
        ShaderPropertyTarget.Bind(renderer, graphic, useShared, graphicCacheSharedMaterial, mGraphicCacheMaterial);

    protected override void Awake()
    {
        if (graphic is not null)
        {
            _ = graphicCacheMaterial;
        }

        UpdateMaterial();
    }

    // Runs after animation has written the value fields for this frame; only changes reach the material.
    protected override void LateUpdate()
    {
        switch (propertyType)
        {
            case PropertyType.Int:
                if (mValueInt != mPreValueInt)
                {
                    valueInt = mValueInt;
                }

                break;
            case PropertyType.Float:
            case PropertyType.Range:
                if (mValueFloat != mPreValueFloat)
                {
                    valueFloat = mValueFloat;
                }

                break;
            case PropertyType.Color:
                if (((Vector4)mValueColor - (Vector4)mPreValueColor).SqrMagnitude >= ChangeThreshold)
                {
                    valueColor = mValueColor;
                }

                break;
            case PropertyType.Vector:
                if ((mValueVector - mPreValueVector).SqrMagnitude >= ChangeThreshold)
                {
                    valueVector = mValueVector;
                }

                break;
        }

        if (mUseShared != mPreUseShared)
        {
            mPreUseShared = mUseShared;
            UpdateMaterial();
        }
    }

    // The copy belongs to this component: the graphic gets its own material back before the copy goes.
    protected override void OnDestroy() =>
        ShaderPropertyTarget.ReleaseCopy(mGraphicCacheMaterial, mGraphic, mGraphicCacheSharedMaterial);

    // The graphic path writes what is actually drawn, after material modifiers such as masks.
    private void Write(PropertyType kind, Vector4 v) =>
        target.Write(renderer, graphic?.MaterialForRendering, useShared, propertyName, (int)kind, v);
}
