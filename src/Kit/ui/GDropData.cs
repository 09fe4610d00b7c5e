/*
 * Holds the text and image that GDropDown copies into its caption and list rows, where a null text
 * shows as an empty string.
 */
using Engine;

namespace DuzeRuv.DERIZed;

/// <summary>One option of a drop-down list: a text, an image or both.</summary>
[Serializable]
public class GDropData
{
    [SerializeField]
    private string? m_Text;

    [SerializeField]
    private Sprite? m_Image;

    public GDropData()
    {
    }

    public GDropData(string? text) => m_Text = text;

    public GDropData(Sprite? image) => m_Image = image;

    public GDropData(string? text, Sprite? image)
    {
        m_Text = text;
        m_Image = image;
    }

    public string? text
    {
        get => m_Text;
        // Notifies nobody, so a caption or row already filled keeps the old text until the next
        // selection or item render.
        set => m_Text = value;
    }

    public Sprite? image
    {
        get => m_Image;
        set => m_Image = value;
    }
}
