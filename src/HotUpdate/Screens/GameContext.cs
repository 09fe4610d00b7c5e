using Engine;
using MergeGame.Art;
using MergeGame.Rules;

namespace MergeGame.Screens;

/// <summary>What the views of one game share: the rules, the art, the texts, the animation timeline and the message line.</summary>
public sealed class GameContext
{
    public GameContext(Game game, GameArt art, GameTexts texts, Transform flyLayer)
    {
        Game = game;
        Art = art;
        Texts = texts;
        FlyLayer = flyLayer;
    }

    public Game Game { get; set; }

    public GameArt Art { get; }

    public GameTexts Texts { get; }

    public Transform FlyLayer { get; }

    public Timeline Timeline { get; } = new();

    /// <summary>Shows a line of text to the player for a moment.</summary>
    public Action<string> Say { get; set; } = _ => { };

    /// <summary>Where the order cards sit in the fly layer, for items flying to them.</summary>
    public Func<int, Vector2> OrderSlot { get; set; } = _ => Vector2.Zero;
}
