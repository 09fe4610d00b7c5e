using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Base of the kit's UI components that are not graphics; it receives the UI system's callbacks.</summary>
public abstract class DERIZedBehaviour : UIBehaviour
{
    protected override void Start() => base.Start();
}
