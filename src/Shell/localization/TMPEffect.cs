using Engine;
using Engine.Rendering;
using Engine.UI;

namespace MyGame.TMP;

/// <summary>
/// Gives the rich-text label on its object an outline and an underlay through a material shared with every
/// label of the same font and settings. Code that changes the fields calls <see cref="SetMaterial"/> to apply them.
/// </summary>
[ExecuteInEditMode]
[RequireComponent(typeof(RichText))]
public class TMPEffect : Behaviour
{
    /// <summary>The label on the same object; looked up when the component is created.</summary>
    public RichText? text;

    /// <summary>Outline colour.</summary>
    public Color color = Color.Black;

    /// <summary>Outline width.</summary>
    [ValueRange(0f, 1f)]
    public float size;

    public bool _underlayEnable;

    public Color _underlayColor = Color.Black;

    [ValueRange(-1f, 1f)]
    public float _underlayOffsetX;

    [ValueRange(-1f, 1f)]
    public float _underlayOffsetY;

    [ValueRange(-1f, 1f)]
    public float _underlayDilate;

    [ValueRange(0f, 1f)]
    public float _underlaySoftness;

    /// <summary>Applies the outline and underlay through the shared material of these settings.</summary>
    public void SetMaterial()
    {
        if (!IsAlive(text))
        {
            // Only the lookup happens on this call, as when the label was missing at creation.
            text = GetComponent<RichText>();
            return;
        }

        var font = text!.Font;
        if (font is null)
        {
            Log.Error("TMPEffect: the label " + SceneObject.Name + " has no font asset, no effect material can be made");
            return;
        }

        var data = new TMPMatData
        {
            outlineColor = color,
            size = size,
            fontName = font.Name,
            underlayEnable = _underlayEnable,
            underlayColor = _underlayColor,
            underlayOffsetX = _underlayOffsetX,
            underlayOffsetY = _underlayOffsetY,
            underlayDilate = _underlayDilate,
            underlaySoftness = _underlaySoftness,
        };
        var material = TMPMatManager.Instance.GetOutlineMat(data, font);
        if (material is null)
        {
            return;
        }

        var shader = ShaderRegistry.Find(size == 0f && !_underlayEnable ? RichText.PlainShaderName : RichText.OutlineShaderName);
        if (shader is not null && material.Shader != shader)
        {
            material.Shader = shader;
        }

        // Every value written here is part of the key, so writing it again leaves the other sharers unchanged.
        material.SetFloat(RichText.OutlineWidthProperty, size);
        material.SetColor(RichText.OutlineColorProperty, color);
        material.EnableKeyword(RichText.OutlineKeyword);
        if (_underlayEnable)
        {
            material.EnableKeyword(RichText.UnderlayKeyword);
            material.SetColor(RichText.UnderlayColorProperty, _underlayColor);
            material.SetFloat(RichText.UnderlayOffsetXProperty, _underlayOffsetX);
            material.SetFloat(RichText.UnderlayOffsetYProperty, _underlayOffsetY);
            material.SetFloat(RichText.UnderlayDilateProperty, _underlayDilate);
            material.SetFloat(RichText.UnderlaySoftnessProperty, _underlaySoftness);
        }
        else
        {
            material.DisableKeyword(RichText.UnderlayKeyword);
        }

        text.FontSharedMaterial = material;
    }

    protected override void Awake() => text = GetComponent<RichText>();

    protected override void OnEnable() => SetMaterial();

    protected override void Start() => SetMaterial();

    protected override void OnValidate()
    {
        size = Math.Clamp(size, 0f, 1f);
        _underlayOffsetX = Math.Clamp(_underlayOffsetX, -1f, 1f);
        _underlayOffsetY = Math.Clamp(_underlayOffsetY, -1f, 1f);
        _underlayDilate = Math.Clamp(_underlayDilate, -1f, 1f);
        _underlaySoftness = Math.Clamp(_underlaySoftness, 0f, 1f);
    }
}
