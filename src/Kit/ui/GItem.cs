using System.Globalization;
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>The drop-down's view of one item object of its list: label, icon, selection mark and click source.</summary>
public class GItem
{
    public GDropDown dropDown;

    public Transform item;

    public Button btn;

    public Text? text;

    public Image? image;

    public SceneObject? selected;

    /// <summary>Whether this item shows as the selected option.</summary>
    public bool activeSelf;

    public GItem(GDropDown dropDown, Transform item)
    {
        this.dropDown = dropDown;
        this.item = item;
        text = item.Find("title")?.SceneObject.GetComponent<Text>();
        image = item.Find("icon")?.SceneObject.GetComponent<Image>();
        selected = item.Find("selected")?.SceneObject;
        btn = item.SceneObject.GetComponent<Button>()
            ?? (item.Find("btn") is { } child
                ? GDropDown.GetOrAddComponent<Button>(child.SceneObject)
                : item.SceneObject.AddComponent<Button>()!);
        btn.OnClick.AddListener(OnBtnItemClicked);
    }

    public string m_Text
    {
        get => text?.Content ?? string.Empty;
        set
        {
            if (text is not null)
            {
                text.Content = value;
            }
        }
    }

    public Sprite? m_Image
    {
        get => image?.Sprite;
        set
        {
            if (image is not null)
            {
                image.Sprite = value;
            }
        }
    }

    /// <summary>Picks this item's entry; a click on the selected one leaves the list open.</summary>
    public void OnBtnItemClicked()
    {
        if (activeSelf)
        {
            return;
        }

        SetActive(true);
        // The list names every item after the entry it shows.
        if (int.TryParse(item.SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            dropDown.SetSelectIndex(index);
        }
    }

    public void SetActive(bool active)
    {
        activeSelf = active;
        selected?.SetActive(active);
    }

    public void Reset(string? text, Sprite? sprite, bool active)
    {
        if (this.text is not null)
        {
            this.text.Content = text ?? string.Empty;
        }

        if (image is not null)
        {
            image.Sprite = sprite;
        }

        SetActive(active);
    }
}
