using Engine;
using Engine.UI;
using MergeGame.Art;

namespace MergeGame.Screens;

/// <summary>A panel over the game: a dimmed backdrop that catches every touch, a card and its title; hidden until opened.</summary>
public sealed class Overlay
{
    public Overlay(Transform parent, string name, GameArt art, Vector2 size, Vector2 position)
    {
        Root = Ui.Node(name, parent, Vector2.Zero, Vector2.Zero, stretch: true);
        var dim = Ui.Image(Root, "Dim", art["white"], Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.08f, 0.1f, 0.6f), raycast: true);
        dim.RectTransform.AnchorMin = Vector2.Zero;
        dim.RectTransform.AnchorMax = Vector2.One;
        dim.RectTransform.SizeDelta = Vector2.Zero;
        Card = Ui.Image(Root, "Card", art["panel"], size, position, new Color(1f, 0.97f, 0.9f, 1f)).RectTransform;
        var gradient = Card.SceneObject.AddComponent<DuzeRuv.DERIZed.UIGradient>()!;
        gradient.TopColor = new Color32(255, 250, 232, 255);
        gradient.BottomColor = new Color32(240, 226, 196, 255);
        Title = Ui.Label(Card, "Title", new Vector2(size.x - 40, 80), new Vector2(0, (size.y / 2f) - 60), 44, new Color(0.35f, 0.22f, 0.12f, 1f));
        Root.SceneObject.SetActive(false);
    }

    public RectTransform Root { get; }

    public RectTransform Card { get; }

    public RichText Title { get; }

    /// <summary>
    /// The panel's close button, with its caption as a child: it shows a moment after the panel, so the tap
    /// that opened the panel cannot close it again.
    /// </summary>
    public RichText CloseButton(GameArt art, Vector2 position, Action close)
    {
        var button = Ui.Button(Card, "Close", art, new Vector2(240, 84), position, new Color(0.55f, 0.5f, 0.45f, 1f), close);
        var delay = button.SceneObject.AddComponent<DuzeRuv.Delay>()!;
        delay.delayType = DuzeRuv.Delay.DelayType.DelayShow;
        delay.delayTime = 0.25f;
        delay.iterations = -1;
        return Ui.Label(button.Transform, "Close label", new Vector2(220, 60), Vector2.Zero, 32, Color.White);
    }

    public bool IsOpen => Root.SceneObject.ActiveSelf;

    /// <summary>Shows the panel with the card growing in.</summary>
    public void Open()
    {
        Root.SceneObject.SetActive(true);
        Card.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        var tween = DuzeRuv.DERIZed.UITweenScale.Begin(Card.SceneObject, 0.2f, Vector3.One)!;
        tween.from = new Vector3(0.85f, 0.85f, 1f);
        tween.easeType = DuzeRuv.TweenerEase.EaseType.OutBack;
    }

    public void Close() => Root.SceneObject.SetActive(false);
}
