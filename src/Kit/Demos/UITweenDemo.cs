/*
 * Builds a scene that shows seven kinds of UI tween as labelled tiles on one canvas. Build calls
 * Tile for each of them, which makes the image, adds the tween component and sets the loop style
 * and duration they all share. Build then fills in only the end values and, for two tiles, an
 * ease. No code here runs per frame; the tween components do the moving once they are configured.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.Demos;

/// <summary>The seven UI tweens side by side, each ping-ponging on a two-second run.</summary>
public sealed class UITweenDemo : DemoScene
{
    /// <summary>Length of one run of every tween in the scene.</summary>
    public const float RunSeconds = 2f;

    public override string Title => "Kit: UI tweens";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        var sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        DemoKit.Label(root, "UI tweens", new Vector2(600, 80), new Vector2(0, 660), 46, Color.White);

        var alpha = Tile<UITweenAlpha>(root, sprite, "Alpha", new Vector2(-160, 440));
        alpha.from = 1f;
        alpha.to = 0.1f;

        var color = Tile<UITweenColor>(root, sprite, "Color", new Vector2(160, 440));
        color.from = Color.White;
        color.to = new Color(0.2f, 0.6f, 1f, 1f);

        // The end values are positions, not offsets from the tile. They lie 80 to each side of the
        // tile's own x of -160 and repeat its y of 180, so moving the tile means changing all
        // three vectors.
        var position = Tile<UITweenPosition>(root, sprite, "Position", new Vector2(-160, 180));
        position.from = new Vector3(-240, 180, 0);
        position.to = new Vector3(-80, 180, 0);

        var anchor = Tile<UITweenAnchorPosition>(root, sprite, "AnchorPosition", new Vector2(160, 180));
        anchor.from = new Vector3(160, 180, 0);
        anchor.to = new Vector3(160, 60, 0);

        var rotation = Tile<UITweenRotation>(root, sprite, "Rotation", new Vector2(-160, -120));
        rotation.from = Vector3.Zero;
        rotation.to = new Vector3(0, 0, 270);

        var scale = Tile<UITweenScale>(root, sprite, "Scale", new Vector2(160, -120));
        scale.from = Vector3.One;
        scale.to = new Vector3(1.5f, 1.5f, 1f);
        scale.easeType = EaseType.OutBack;

        // At its widest this tile measures 520, more than the 320 between columns, so it has a row
        // to itself, centred at x 0.
        var size = Tile<UITweenSize>(root, sprite, "Size", new Vector2(0, -420));
        size.from = new Vector2(160, 120);
        size.to = new Vector2(520, 120);
        size.easeType = EaseType.InOutSine;
    }

    private static T Tile<T>(Transform root, Sprite sprite, string name, Vector2 position)
        where T : UITweener
    {
        var image = DemoKit.Add<Image>(root, name, new Vector2(160, 120), position);
        image.Sprite = sprite;
        image.ImageType = Image.Type.Sliced;
        var tween = image.SceneObject.AddComponent<T>()!;
        tween.loopStyle = LoopStyle.PingPong;
        tween.duration = RunSeconds;
        // Wide enough for the longest name on one line ("AnchorPosition"); tiles sit 320 apart.
        DemoKit.Label(image.Transform, name, new Vector2(260, 40), new Vector2(0, -84), 22, Color.White);
        return tween;
    }
}
