/*
 * Clicks a graphic that carries an EventTrigger and checks which entries are called, in what order
 * and with what kind of event data.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventTriggerTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void EntriesHearOnlyTheirOwnKindOfEvent()
    {
        var scene = new UIScene();
        var g = scene.Add<CountingGraphic>("t", new Vector2(100, 100));
        var trigger = g.SceneObject.AddComponent<EventTrigger>()!;
        var heard = new List<string>();
        // PointerClick is listed twice to show that two entries of one kind are both called. The
        // lambda below captures a separate kind per iteration, so the lines tell the entries
        // apart.
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick, EventTriggerType.PointerClick })
        {
            var entry = new EventTrigger.Entry { eventID = kind };
            entry.callback.AddListener(d => heard.Add(kind + ":" + (d is PointerEventData)));
            trigger.Triggers.Add(entry);
        }

        var pointer = new PointerScene(loop);
        pointer.Step();
        pointer.Click(PointerScene.Centre);

        Assert.Equal(new[] { "PointerDown:True", "PointerClick:True", "PointerClick:True" }, heard);
    }
}
