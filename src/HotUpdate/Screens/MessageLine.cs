/*
 * Say sets the text and an end time on the unscaled clock; Update has to run every frame to fade
 * the label and then empty it.
 */
using Engine;
using Engine.UI;

namespace MergeGame.Screens;

/// <summary>The line under the board that names the selected item or says what just happened, fading after a while.</summary>
public sealed class MessageLine
{
    public const float ShowSeconds = 2.5f;

    private readonly RichText label;
    private double until;

    public MessageLine(Transform labels, Vector2 position)
    {
        label = Ui.Label(labels, "Message", new Vector2(680, 56), position, 28, new Color(1f, 1f, 0.92f, 1f));
    }

    public string Text => label.Content;

    public void Say(string text)
    {
        label.Content = text;
        label.Color = new Color(1f, 1f, 0.92f, 1f);
        until = Clock.UnscaledTimeAsDouble + ShowSeconds;
    }

    public void Update()
    {
        if (until <= 0 || label.Content.Length == 0)
        {
            return;
        }

        // For 2 seconds the text stays opaque; in the last half second the alpha falls with the
        // time left, so 0.25 s left gives 0.25 / 0.5 = 0.5.
        var left = until - Clock.UnscaledTimeAsDouble;
        if (left <= 0)
        {
            label.Content = "";
            until = 0;
        }
        else if (left < 0.5)
        {
            label.Color = new Color(1f, 1f, 0.92f, (float)(left / 0.5));
        }
    }
}
