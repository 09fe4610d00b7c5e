/*
 * Lays out 500 short text labels in a 20-column grid on a fresh canvas and keeps them in a list,
 * from which every frame one label in ten is recoloured.
 */
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Desktop.Bench.CanvasCases;

/// <summary>500 labels of a few characters each; one in ten is recoloured every frame.</summary>
internal sealed class LabelsCase : CanvasCase
{
    private readonly List<RichText> labels = new();

    public override string Name => "500 labels";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        for (var i = 0; i < 500; i++)
        {
            // Columns centre on zero, x from -332.5 to 332.5; the 25 rows run from y -740 to 700.
            var x = ((i % 20) - 9.5f) * 35f;
            var y = ((i / 20) * 60f) - 740f;
            var text = (i % 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            labels.Add(DemoKit.Label(canvas.Transform, text, new Vector2(34, 30), new Vector2(x, y), 18, Color.White));
        }
    }

    public override void Animate(int frame) => Recolour.EveryTenth(labels, frame);
}
