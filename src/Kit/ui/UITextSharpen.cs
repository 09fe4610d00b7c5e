using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Holds a sharpening ratio and a constraint for a text label, with cached access to the label and its fitter.</summary>
[AddComponentMenu("DuzeRuv/UI/Effect/UITextSharpen")]
[RequireComponent(typeof(Text))]
[ExecuteInEditMode]
public class UITextSharpen : DERIZedBehaviour
{
    // Public: nothing here reads the two settings; the code that sharpens the label does.
    [Label("Ratio")]
    [ValueRange(0f, 300f)]
    public float m_fRatio = 1f;

    [Label("Constrain")]
    public ConstrainType m_constrainType = ConstrainType.Unconstrained;

    [NonSerialized]
    private Text? m_text;

    [NonSerialized]
    private ContentSizeFitter? m_contentSizeFitter;

    /// <summary>Axes the sharpening is constrained to.</summary>
    public enum ConstrainType
    {
        Unconstrained = 0,
        Horizontal = 1,
        Vertical = 2,
        HorizontalAndVertical = 3,
    }

    /// <summary>The label of the same object, looked up on first use.</summary>
    public Text? text => IsAlive(m_text) ? m_text : m_text = GetComponent<Text>();

    /// <summary>The content size fitter of the same object, looked up on first use.</summary>
    public ContentSizeFitter? contentSizeFitter => IsAlive(m_contentSizeFitter) ? m_contentSizeFitter : m_contentSizeFitter = GetComponent<ContentSizeFitter>();
}
