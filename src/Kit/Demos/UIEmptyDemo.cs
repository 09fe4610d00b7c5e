/*
 * Shows a hit area that takes presses over a framed number. Build lays out the frame, the label
 * and then the hit area at the same centre, and puts a PressCounter on the hit area's object. Each
 * pointer press there raises the counter, which writes the new total into the label.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>An invisible hit area over a label: pressing anywhere in the outlined rectangle counts, though nothing is drawn there.</summary>
public sealed class UIEmptyDemo : DemoScene
{
    public override string Title => "Kit: empty hit area";

    public UIEmpty HitArea { get; private set; } = null!;

    public PressCounter Counter { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Press inside the frame", new Vector2(640, 80), new Vector2(0, 400), 42, Color.White);
        var frame = DemoKit.Add<Image>(root, "Frame", new Vector2(420, 300), Vector2.Zero);
        frame.Sprite = DemoKit.PanelSprite(new Color32(0, 0, 0, 0), new Color32(120, 140, 200, 255));
        frame.ImageType = Image.Type.Sliced;
        // Frame and label ignore raycasts, so a press is left for the hit area to take.
        frame.RaycastTarget = false;
        var label = DemoKit.Label(root, "0", new Vector2(400, 120), Vector2.Zero, 64, new Color(1f, 0.9f, 0.5f, 1f));
        label.RaycastTarget = false;

        // Ten units smaller than the frame on every side: (420 - 400) / 2 and (300 - 280) / 2.
        HitArea = DemoKit.Add<UIEmpty>(root, "Hit area", new Vector2(400, 280), Vector2.Zero);
        HitArea.Color = new Color(1f, 0f, 0f, 1f);
        Counter = HitArea.SceneObject.AddComponent<PressCounter>()!;
        Counter.Label = label;
    }

    /// <summary>Counts the presses that reach its object and shows the count.</summary>
    public sealed class PressCounter : Behaviour, IPointerDownHandler
    {
        public int Presses { get; private set; }

        public RichText? Label { get; set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            Presses++;
            // The press is counted even when no label is set.
            if (Label is not null)
            {
                Label.Content = Presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }
}
