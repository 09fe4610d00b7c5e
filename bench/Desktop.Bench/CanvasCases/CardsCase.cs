using Engine.Demos;
using Engine.UI;

namespace Desktop.Bench.CanvasCases;

/// <summary>500 cards of a picture with a label on it; one picture in ten is recoloured every frame.</summary>
internal sealed class CardsCase : CanvasCase
{
    private readonly CardsDemo demo = new() { Count = 500 };

    public override string Name => "500 image+label cards";

    public override void Build() => demo.Build();

    public override void Animate(int frame) => Recolour.EveryTenth(demo.Pictures, frame);
}
