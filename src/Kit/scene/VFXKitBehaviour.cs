namespace DuzeRuv.VFXKit;

/// <summary>Base of the kit's effect components.</summary>
public abstract class VFXKitBehaviour : DuzeRuv.DuzeRuvBehaviour
{
    protected override void Start() => base.Start();
}
