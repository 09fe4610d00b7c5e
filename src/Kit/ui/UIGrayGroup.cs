using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Makes a whole subtree look disabled: switching <see cref="interactable"/> off gives every graphic below
/// the gray material, plain labels the gray colour and their shadows the gray effect colour; switching it on
/// restores what <see cref="Collect"/> saw. Gradients on labels switch to their disabled colours.
/// </summary>
[AddComponentMenu("UI/UIGrayGroup")]
[ExecuteInEditMode]
public class UIGrayGroup : Behaviour
{
    /// <summary>Gray material for the graphics that are not plain labels; without it the group does nothing.</summary>
    public Material? _gray;

    /// <summary>Colour given to plain labels.</summary>
    public Color _grayColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Effect colour given to the labels' shadows and outlines.</summary>
    public Color _grayEffect = new(0.5f, 0.5f, 0.5f, 0.5f);

    [SerializeField]
    private bool _interactable = true;

    // Parallel lists: entry k of a saved-value list belongs to entry k of its object list.
    protected readonly List<MaskableGraphic> graphics = new();
    protected readonly List<Material> oldMats = new();
    protected readonly List<Text> txts = new();
    protected readonly List<Color> oldColors = new();
    protected readonly List<Shadow> txtShadows = new();
    protected readonly List<Color> oldShadowColors = new();
    protected readonly List<UIGradient> uIGradients = new();

    /// <summary>False shows the gray look, true the saved one; only a change of value acts.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (value)
            {
                Clear();
            }
            else
            {
                SetGray();
            }
        }
    }

    /// <summary>Rebuilds the lists from the subtree as it is now, inactive objects included, saving the current looks.</summary>
    public void Collect()
    {
        var found = SceneObject.GetComponentsInChildren<MaskableGraphic>(includeInactive: true);
        graphics.Clear();
        oldMats.Clear();
        txts.Clear();
        oldColors.Clear();
        txtShadows.Clear();
        oldShadowColors.Clear();
        uIGradients.Clear();
        foreach (var g in found)
        {
            if (g is Text text)
            {
                txts.Add(text);
                oldColors.Add(text.Color);
                var shadow = text.SceneObject.GetComponent<Shadow>();
                if (shadow is not null)
                {
                    txtShadows.Add(shadow);
                    oldShadowColors.Add(shadow.EffectColor);
                }

                var gradient = text.SceneObject.GetComponent<UIGradient>();
                if (gradient is not null)
                {
                    uIGradients.Add(gradient);
                }
            }
            else
            {
                graphics.Add(g);
                oldMats.Add(g.Material);
            }
        }
    }

    // The stored state is not applied at start: a group saved gray still starts in the normal look.
    protected override void Start() => Collect();

    /// <summary>Applies the gray look to every collected object still alive.</summary>
    protected void SetGray()
    {
        if (!IsAlive(_gray))
        {
            return;
        }

        foreach (var g in graphics)
        {
            if (IsAlive(g))
            {
                g.Material = _gray!;
            }
        }

        foreach (var t in txts)
        {
            if (IsAlive(t))
            {
                t.Color = _grayColor;
            }
        }

        foreach (var s in txtShadows)
        {
            if (IsAlive(s))
            {
                s.EffectColor = _grayEffect;
            }
        }

        SetGradients(false);
    }

    /// <summary>Restores the materials, colours and effect colours saved by <see cref="Collect"/>.</summary>
    protected void Clear()
    {
        if (!IsAlive(_gray))
        {
            return;
        }

        for (var i = 0; i < graphics.Count; i++)
        {
            if (IsAlive(graphics[i]))
            {
                graphics[i].Material = oldMats[i];
            }
        }

        for (var i = 0; i < txts.Count; i++)
        {
            if (IsAlive(txts[i]))
            {
                txts[i].Color = oldColors[i];
            }
        }

        for (var i = 0; i < txtShadows.Count; i++)
        {
            if (IsAlive(txtShadows[i]))
            {
                txtShadows[i].EffectColor = oldShadowColors[i];
            }
        }

        SetGradients(true);
    }

    private void SetGradients(bool enable)
    {
        foreach (var g in uIGradients)
        {
            if (IsAlive(g))
            {
                g.SetEnableStatus(enable);
            }
        }
    }
}
