using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Sample of the rounded view: one button adds a copy of a template with the next sprite of a list, another removes the last item.</summary>
public class UIRoundedScrollViewTest : UIBehaviour
{
    [SerializeField]
    protected UIRoundedScrollView? m_scrollView;

    [SerializeField]
    protected RectTransform? m_template;

    [SerializeField]
    protected Button? m_btnAdd;

    [SerializeField]
    protected Button? m_btnRemove;

    [SerializeField]
    protected List<Sprite> m_listSprites = new();

    [NonSerialized]
    private int nextSprite;

    public UIRoundedScrollView? scrollView { get => m_scrollView; set => m_scrollView = value; }

    public RectTransform? template { get => m_template; set => m_template = value; }

    public List<Sprite> sprites => m_listSprites;

    /// <summary>Wires the buttons; set them before the component starts.</summary>
    public void SetButtons(Button? add, Button? remove)
    {
        m_btnAdd = add;
        m_btnRemove = remove;
    }

    protected override void Start()
    {
        m_btnAdd?.OnClick.AddListener(OnAdd);
        m_btnRemove?.OnClick.AddListener(OnRemove);
    }

    protected override void OnDestroy()
    {
        m_btnAdd?.OnClick.RemoveListener(OnAdd);
        m_btnRemove?.OnClick.RemoveListener(OnRemove);
    }

    /// <summary>Copies the template onto the ring.</summary>
    public void OnAdd()
    {
        if (m_scrollView is null || !EngineObject.IsAlive(m_template))
        {
            return;
        }

        var copy = EngineObject.Instantiate(m_template!.SceneObject);
        copy.SetActive(true);
        var rt = (RectTransform)copy.Transform;
        rt.LocalScale = Vector3.One;
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        var image = copy.GetComponent<Image>();
        if (image is not null && m_listSprites.Count > 0)
        {
            image.Sprite = m_listSprites[nextSprite % m_listSprites.Count];
            nextSprite++;
            image.SetNativeSize();
            rt.SizeDelta *= 0.5f;
        }

        m_scrollView.AddChild(rt);
    }

    /// <summary>Removes the last item of the ring.</summary>
    public void OnRemove()
    {
        if (m_scrollView is null || m_scrollView.childs.Count == 0)
        {
            return;
        }

        m_scrollView.RemoveChild(m_scrollView.childs[^1]);
    }
}
