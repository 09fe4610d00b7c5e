/*
 * Puts a live component beside an inspector panel that edits it, so a changed field shows at once
 * in a moving marker. Build makes the sample, hands it the marker it drives, and then points the
 * panel at it.
 */
using Engine.Services;
using Engine.UI;

namespace Engine.Demos;

/// <summary>The run-time inspector over a sample component: labels, colours, headers, ranges, read-only and pickers.</summary>
public sealed class InspectorDemo : DemoScene
{
    /// <summary>The component the panel shows.</summary>
    public InspectorSample? Sample { get; private set; }

    /// <summary>The panel.</summary>
    public InspectorPanel? Panel { get; private set; }

    public override string Title => "Engine: run-time inspector";

    public override void Build()
    {
        SortingLayers.Define("Background", "Default", "Foreground", "Overlay");
        var canvas = DemoKit.Canvas();
        DemoKit.Label(canvas.Transform, "Click a field to step it (right button: back); hover for its tooltip", new Vector2(680, 90), new Vector2(0, 620), 26, Color.White);
        // The sample sits outside the canvas, since it draws nothing itself and moves the marker
        // through a reference.
        Sample = new SceneObject("Sample").AddComponent<InspectorSample>()!;
        // The 48 x 48 size equals what the sample computes for its initial count of 3, so the
        // marker does not change size on the first update.
        Sample.m_Marker = DemoKit.Add<Image>(canvas.Transform, "Marker", new Vector2(48, 48), new Vector2(0, 480));
        Sample.m_Marker.Sprite = DemoKit.PanelSprite(new Color32(255, 255, 255, 255), new Color32(200, 200, 200, 255));
        Sample.m_Marker.ImageType = Image.Type.Sliced;
        var host = DemoKit.Add<RectTransform>(canvas.Transform, "Inspector", new Vector2(680, 900), new Vector2(0, -60));
        Panel = host.SceneObject.AddComponent<InspectorPanel>()!;
        Panel.Target = Sample;
    }
}
