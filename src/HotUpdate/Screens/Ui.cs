/*
 * Creates screen objects in code, each layer resting on the one below: Node makes the placed
 * rectangle, Image and Label add their component to it, and Button builds on Image. Positions
 * count from the parent's centre. Images ignore the pointer unless asked otherwise and labels
 * always do, so a caption over a button does not take its clicks.
 */
using DuzeRuv;
using DuzeRuv.DERIZed;
using static DuzeRuv.TweenerEase;
using Engine;
using Engine.UI;
using MergeGame.Art;

namespace MergeGame.Screens;

/// <summary>Builders for the game's screen objects: placed rectangles, atlas images, labels in the game font and buttons with feedback.</summary>
public static class Ui
{
    /// <summary>
    /// With stretch the rectangle fills its parent, and size and position are ignored.
    /// </summary>
    public static RectTransform Node(string name, Transform? parent, Vector2 size, Vector2 position, bool stretch = false)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.Transform;
        if (parent is not null)
        {
            // False keeps the local values instead of preserving the world placement, so the
            // parent's scale applies to the child.
            rect.SetParent(parent, false);
        }

        rect.AnchorMin = stretch ? Vector2.Zero : new Vector2(0.5f, 0.5f);
        rect.AnchorMax = stretch ? Vector2.One : new Vector2(0.5f, 0.5f);
        // SizeDelta is relative to the anchors' span: with both anchors at the centre it is the
        // size itself, with anchors at the corners zero means exactly the parent's size.
        rect.SizeDelta = stretch ? Vector2.Zero : size;
        rect.AnchoredPosition = stretch ? Vector2.Zero : position;
        return rect;
    }

    public static Image Image(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position, Color color, bool raycast = false)
    {
        var image = Node(name, parent, size, position).SceneObject.AddComponent<Image>()!;
        image.Sprite = sprite;
        // Only the border's x is tested, so a sprite with just top or bottom borders is drawn
        // simple and stretches whole.
        image.ImageType = sprite.Border.x > 0 ? Engine.UI.Image.Type.Sliced : Engine.UI.Image.Type.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static RichText Label(Transform parent, string name, Vector2 size, Vector2 position, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Node(name, parent, size, position).SceneObject.AddComponent<RichText>()!;
        label.Font = GameFont.Get();
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A pill button tinted <paramref name="color"/> that grows a little under the pointer and shrinks when pressed.</summary>
    public static Button Button(Transform parent, string name, GameArt art, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var image = Image(parent, name, art["pill"], size, position, color, raycast: true);
        var button = image.SceneObject.AddComponent<Button>()!;
        button.TargetGraphic = image;
        // The button's own transition is off, leaving the scaling below as the only feedback.
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(() => onClick());
        var feedback = image.SceneObject.AddComponent<UIButtonScale>()!;
        // The target is the button's own transform, so whatever is parented under it scales along.
        feedback.tweenTarget = image.Transform;
        feedback.hover = new Vector3(1.04f, 1.04f, 1f);
        feedback.pressed = new Vector3(0.92f, 0.92f, 1f);
        return button;
    }
}
