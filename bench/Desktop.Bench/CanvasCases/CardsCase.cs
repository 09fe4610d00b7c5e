using Engine.Demos;
using Engine.UI;

namespace Desktop.Bench.CanvasCases;

/// <summary>
/// 500 cards of a picture with a label on it; one picture in ten is recoloured every frame. Drawn in
/// hierarchy order it is the anchor: what the merged calls are measured against.
/// </summary>
internal sealed class CardsCase(bool reorder) : CanvasCase
{
    private readonly CardsDemo demo = new() { Count = 500 };

    public override string Name => reorder ? "500 image+label cards" : "500 image+label cards in hierarchy order";

    public override bool Reorder => reorder;

    public override void Build() => demo.Build();

    public override void Animate(int frame) => Recolour.EveryTenth(demo.Pictures, frame);
}
