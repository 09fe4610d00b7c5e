using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Desktop.Bench.CanvasCases;

/// <summary>
/// A recycling list of 1,000,000 entries scrolled a few pixels every frame, so items leave, are recycled
/// and are filled again. Labels show the entry number (three digits) from a table of made strings: the
/// game's own code builds its strings, the benchmark measures what the engine does with them. The list
/// names each item after its entry, as the kit's list must, which makes one short string per item filled.
/// </summary>
internal sealed class RecyclingListCase : CanvasCase
{
    private static readonly string[] numbers = Enumerable.Range(0, 1000).Select(i => i.ToString("000", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private ScrollView view = null!;
    private RectTransform content = null!;

    public override string Name => "recycling list of 1,000,000 entries";

    /// <summary>First entry shown at the end of the run, to check the list really scrolled.</summary>
    public int StartIndex => view.StartIdx;

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        view = ScrollViewDemo.CreateList(canvas.Transform, "List", new Vector2(600, 1300), Vector2.Zero, labels: false, MakeTemplate);
        view.fixedCount = 3;
        view.space = new Vector2(10, 10);
        view.inertia = false;
        view.numItems = 1_000_000;
        view.onItemRender.AddListener(static (index, item) =>
        {
            var label = item.GetChild(0).SceneObject.GetComponent<RichText>();
            if (label is not null)
            {
                label.Content = numbers[index % numbers.Length];
            }
        });
        content = view.content!;
    }

    private static RectTransform MakeTemplate(Transform parent)
    {
        var template = DemoKit.Add<Image>(parent, "Template", new Vector2(180, 60), Vector2.Zero);
        template.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        template.ImageType = Image.Type.Sliced;
        template.RaycastTarget = false;
        DemoKit.Label(template.Transform, "0", new Vector2(170, 50), Vector2.Zero, 28, new Color(0.2f, 0.1f, 0f, 1f)).RaycastTarget = false;
        return template.RectTransform;
    }

    public override void Animate(int frame) => content.AnchoredPosition += new Vector2(0f, 9f);
}
