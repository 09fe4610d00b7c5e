using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Gives one material to every graphic below it when it starts, except graphics on objects marked <see cref="UIModifyMatExclude"/>.</summary>
[AddComponentMenu("DuzeRuv/Utility/UIModifyMat")]
[DisallowMultipleComponent]
public class UIModifyMat : DERIZedBehaviour
{
    /// <summary>The material to give; without one nothing changes.</summary>
    public Material? material;

    /// <summary>Whether graphics on inactive objects are changed too (active ones always are).</summary>
    public bool bIncludeChild;

    protected override void Start()
    {
        base.Start();
        if (!IsAlive(material))
        {
            return;
        }

        foreach (var g in SceneObject.GetComponentsInChildren<MaskableGraphic>(bIncludeChild))
        {
            if (g.SceneObject.GetComponent<UIModifyMatExclude>() is null)
            {
                g.Material = material!;
            }
        }
    }
}
