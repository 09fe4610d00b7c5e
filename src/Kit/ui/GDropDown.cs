using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A drop-down selector: a caption toggle shows the selected option; switching it on lifts the option list
/// (a <see cref="ScrollView"/>) onto the canvas above a transparent full-screen mask. Picking an option or
/// clicking the mask closes it again.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/GDropdown")]
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public class GDropDown : DERIZedBehaviour
{
    [SerializeField]
    private Toggle? m_CaptionToggle;

    [SerializeField]
    [Tooltip("Display Text of Selected Item")]
    private Text? m_CaptionText;

    [SerializeField]
    [Tooltip("Display Image of Selected Item")]
    private Image? m_CaptionImage;

    [SerializeField]
    [Tooltip("Flag is Open List")]
    private Transform? m_Flag;

    private float m_defaultAngle;

    [SerializeField]
    [Space]
    private ScrollView? m_ScrollView;

    // Equal to the option count when nothing is selected.
    [SerializeField]
    private int m_SelectIndex;

    /// <summary>A code-side listener of every selection.</summary>
    [NonSerialized]
    public Action<int>? OnValueChanged;

    [SerializeField]
    private List<GDropData> m_DropData = new();

    /// <summary>Raised with the index on every selection, also when it did not change.</summary>
    public GDropDownEvent onValueChanged = new();

    private readonly Dictionary<Transform, GItem> m_Items = new();

    private RectTransform? m_PointerMask;

    private Transform? m_Canvas;

    public Toggle? CaptionToggle
    {
        get => m_CaptionToggle;
        set => SetCaptionButton(value);
    }

    public Text? CaptionText
    {
        get => m_CaptionText;
        set => m_CaptionText = value;
    }

    public Image? CaptionImage
    {
        get => m_CaptionImage;
        set => m_CaptionImage = value;
    }

    /// <summary>The arrow turned half a turn while the list is open; its resting angle is taken at wake-up.</summary>
    public Transform? Flag
    {
        get => m_Flag;
        set => m_Flag = value;
    }

    /// <summary>The option list; setting it after wake-up moves the render listener to the new list.</summary>
    public ScrollView? ScrollView
    {
        get => m_ScrollView;
        set
        {
            if (Awoken)
            {
                m_ScrollView?.onItemRender.RemoveListener(OnItemRender);
                value?.onItemRender.AddListener(OnItemRender);
            }

            m_ScrollView = value;
        }
    }

    public int selectIndex
    {
        get => m_SelectIndex;
        set => SetSelectIndex(value);
    }

    /// <summary>The selected option's text, "" when nothing is selected; writing selects the first option with that text.</summary>
    public string selectValue
    {
        get => m_SelectIndex >= 0 && m_SelectIndex < m_DropData.Count ? m_DropData[m_SelectIndex].text ?? string.Empty : string.Empty;
        set
        {
            var index = m_DropData.FindIndex(d => string.Equals(d.text, value, StringComparison.Ordinal));
            if (index >= 0)
            {
                SetSelectIndex(index);
            }
        }
    }

    /// <summary>The options (read only; change them through the operations).</summary>
    public IReadOnlyList<GDropData> options => m_DropData;

    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj)
        where T : Component
    {
        return obj.GetComponent<T>() ?? obj.AddComponent<T>()!;
    }

    public void AddOptions(GDropData[] options)
    {
        m_DropData.AddRange(options);
        RefreshOpenList();
    }

    public void AddOptions(Sprite[] options)
    {
        foreach (var sprite in options)
        {
            m_DropData.Add(new GDropData(sprite));
        }

        RefreshOpenList();
    }

    public void AddOptions(string[] options)
    {
        foreach (var text in options)
        {
            m_DropData.Add(new GDropData(text));
        }

        RefreshOpenList();
    }

    /// <summary>Removes an option; removing the selected one selects the option before it. An open list is not refreshed.</summary>
    public void RemoveAt(int index)
    {
        if (index < 0 || index >= m_DropData.Count)
        {
            return;
        }

        m_DropData.RemoveAt(index);
        if (index == m_SelectIndex)
        {
            SetSelectIndex(index - 1);
        }
    }

    public void RemoveValue(string value)
    {
        var index = m_DropData.FindIndex(d => string.Equals(d.text, value, StringComparison.Ordinal));
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    /// <summary>Empties the options; the selection index stays as it was.</summary>
    public void ClearOptions()
    {
        m_DropData.Clear();
        RefreshOpenList();
    }

    private bool Awoken { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Awoken = true;
        if (m_Flag is not null)
        {
            m_defaultAngle = m_Flag.LocalEulerAngles.z;
        }

        m_ScrollView?.onItemRender.AddListener(OnItemRender);
        SetCaptionButton(m_CaptionToggle);
        if (m_CaptionToggle is not null)
        {
            m_CaptionToggle.IsOn = false;
        }

        SetSelectIndex(m_SelectIndex);
        CloseMask();
    }

    protected override void OnDestroy()
    {
        CloseMask();
        base.OnDestroy();
    }

    internal void SetSelectIndex(int p)
    {
        var index = p < 0 ? 0 : Math.Min(p, m_DropData.Count);
        m_SelectIndex = index;
        RefreshShowValue();
        onValueChanged.Invoke(index);
        OnValueChanged?.Invoke(index);
        if (m_CaptionToggle is not null)
        {
            m_CaptionToggle.IsOn = false;
        }
    }

    private void RefreshShowValue()
    {
        if (m_SelectIndex < m_DropData.Count)
        {
            var option = m_DropData[m_SelectIndex];
            if (m_CaptionText is not null)
            {
                m_CaptionText.Content = option.text ?? string.Empty;
            }

            if (m_CaptionImage is not null)
            {
                m_CaptionImage.Sprite = option.image;
            }

            return;
        }

        if (m_CaptionText is not null)
        {
            m_CaptionText.Content = string.Empty;
        }

        if (m_CaptionImage is not null)
        {
            m_CaptionImage.Sprite = null;
        }
    }

    private void RefreshOpenList()
    {
        if (m_CaptionToggle is not null && m_CaptionToggle.IsOn)
        {
            OpenMask();
        }
    }

    private void OnItemRender(int index, RectTransform child)
    {
        if (!m_Items.TryGetValue(child, out var item))
        {
            item = new GItem(this, child);
            m_Items[child] = item;
        }

        if (index < m_DropData.Count)
        {
            var option = m_DropData[index];
            item.Reset(option.text, option.image, index == m_SelectIndex);
        }
    }

    private void OpenMask()
    {
        if (m_PointerMask is null || !IsAlive(m_PointerMask))
        {
            var mask = new SceneObject("Pointer Mask", typeof(RectTransform));
            mask.Transform.SetParent(Transform, worldPositionStays: false);
            mask.AddComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0f);
            m_PointerMask = (RectTransform)mask.Transform;
            m_PointerMask.SizeDelta = new Vector2(AppFacts.ScreenWidth, AppFacts.ScreenHeight);
            mask.AddComponent<Button>()!.OnClick.AddListener(() =>
            {
                if (m_CaptionToggle is not null)
                {
                    m_CaptionToggle.IsOn = false;
                }
            });
        }

        if (m_Canvas is null || !IsAlive(m_Canvas))
        {
            m_Canvas = SceneObject.FindObjectOfType<Canvas>()?.Transform;
        }

        if (m_Canvas is null)
        {
            return;
        }

        m_PointerMask.SceneObject.SetActive(true);
        m_PointerMask.SetParent(m_Canvas, worldPositionStays: false);
        m_PointerMask.SetAsLastSibling();
        m_PointerMask.LocalPosition = Vector3.Zero;
        CoverScreen(m_PointerMask);

        if (m_ScrollView is not null)
        {
            // After the mask, so the list lies above it and gets clicks first.
            m_ScrollView.Transform.SetParent(m_Canvas, worldPositionStays: true);
            m_ScrollView.Transform.SetAsLastSibling();
            m_ScrollView.SceneObject.SetActive(true);
            m_ScrollView.numItems = (uint)m_DropData.Count;
        }

        if (m_Flag is not null)
        {
            m_Flag.LocalEulerAngles = new Vector3(0f, 0f, m_defaultAngle + 180f);
        }
    }

    // The mask is sized in screen pixels; under a canvas that scales its units it must be resized so that
    // it still covers the whole screen (a scaled-down canvas would otherwise leave edges uncovered).
    private static void CoverScreen(RectTransform mask)
    {
        var scale = mask.Parent?.LossyScale ?? Vector3.One;
        var sx = scale.x > 0f ? scale.x : 1f;
        var sy = scale.y > 0f ? scale.y : 1f;
        mask.SizeDelta = new Vector2(AppFacts.ScreenWidth / sx, AppFacts.ScreenHeight / sy);
    }

    private void CloseMask()
    {
        if (m_PointerMask is not null && IsAlive(m_PointerMask) && !IsDestroyed)
        {
            m_PointerMask.SetParent(Transform, worldPositionStays: true);
            m_PointerMask.SceneObject.SetActive(false);
        }

        if (m_ScrollView is not null && IsAlive(m_ScrollView) && !IsDestroyed)
        {
            m_ScrollView.Transform.SetParent(Transform, worldPositionStays: true);
            m_ScrollView.SceneObject.SetActive(false);
        }

        if (m_Flag is not null && IsAlive(m_Flag))
        {
            m_Flag.LocalEulerAngles = new Vector3(0f, 0f, m_defaultAngle);
        }
    }

    private void SetCaptionButton(Toggle? toggle)
    {
        m_CaptionToggle?.OnValueChanged.RemoveListener(OnCaptionButtonClicked);
        m_CaptionToggle = toggle;
        m_CaptionToggle?.OnValueChanged.AddListener(OnCaptionButtonClicked);
    }

    private void OnCaptionButtonClicked(bool on)
    {
        if (on)
        {
            OpenMask();
        }
        else
        {
            CloseMask();
        }
    }
}
