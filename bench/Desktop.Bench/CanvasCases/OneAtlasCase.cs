/*
 * Fills a canvas with 500 images that take the atlas sprites in turn, and keeps them in a list so
 * that each frame can recolour one in ten.
 */
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Desktop.Bench.CanvasCases;

/// <summary>500 pictures cut from one atlas; one in ten is recoloured every frame.</summary>
internal sealed class OneAtlasCase : CanvasCase
{
    private readonly List<Image> pictures = new();

    public override string Name => "one atlas, 500 images";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var sprites = CardsDemo.AtlasSprites();
        for (var i = 0; i < 500; i++)
        {
            // Subtracting 9.5 centres the 20 columns: x runs from -332.5 to 332.5, and y from -740
            // to 700.
            var x = ((i % 20) - 9.5f) * 35f;
            var y = ((i / 20) * 60f) - 740f;
            var image = DemoKit.Add<Image>(canvas.Transform, "Picture", new Vector2(32, 56), new Vector2(x, y));
            image.Sprite = sprites[i % sprites.Length];
            pictures.Add(image);
        }
    }

    public override void Animate(int frame) => Recolour.EveryTenth(pictures, frame);
}
