using Engine;
using Engine.UI;

namespace MyGame.TMP;

/// <summary>
/// Turns every rich-text label and outline below its object gray and back. A colour is remembered the first
/// time it is grayed and restored from then on, so changes made while gray are lost on restore.
/// </summary>
[ExecuteInEditMode]
public class TMPGray : Behaviour
{
    /// <summary>Colours the labels had before they were first grayed.</summary>
    protected readonly Dictionary<RichText, Color> dicText = new();

    /// <summary>Outline colours the effects had before they were first grayed.</summary>
    protected readonly Dictionary<TMPEffect, Color> dicOutline = new();

    [SerializeField]
    private bool m_Gray;

    /// <summary>The gray state; only a change of value acts.</summary>
    public bool gray
    {
        get => m_Gray;
        set
        {
            if (m_Gray == value)
            {
                return;
            }

            m_Gray = value;
            SetGray(value);
        }
    }

    /// <summary>Grays or restores the labels and outlines on active objects of the subtree, this object included.</summary>
    public void SetGray(bool gray)
    {
        foreach (var label in SceneObject.GetComponentsInChildren<RichText>())
        {
            SetTextGray(label, gray);
        }

        foreach (var effect in SceneObject.GetComponentsInChildren<TMPEffect>())
        {
            SeOutlineGray(effect, gray);
        }
    }

    protected void SetTextGray(RichText text, bool gray)
    {
        if (dicText.TryGetValue(text, out var original))
        {
            text.Color = gray ? GetGrayColor(original) : original;
        }
        else if (gray)
        {
            dicText[text] = text.Color;
            text.Color = GetGrayColor(text.Color);
        }
    }

    protected void SeOutlineGray(TMPEffect effect, bool gray)
    {
        if (dicOutline.TryGetValue(effect, out var original))
        {
            effect.color = gray ? GetGrayColor(original) : original;
            effect.SetMaterial();
        }
        else if (gray)
        {
            dicOutline[effect] = effect.color;
            effect.color = GetGrayColor(effect.color);
            effect.SetMaterial();
        }
    }

    /// <summary>The gray of a colour, opaque; the weights are the game's own, so white comes out slightly above 1.</summary>
    protected Color GetGrayColor(Color color)
    {
        var y = (float)((color.r * 0.299) + (color.g * 0.587) + (color.b * 0.184));
        return new Color(y, y, y, 1f);
    }

    protected override void Awake() => SetGray(m_Gray);
}
