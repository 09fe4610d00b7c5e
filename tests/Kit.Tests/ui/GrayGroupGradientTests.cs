/*
 * Checks that a UIGrayGroup also switches a UIGradient on a label between its normal and disabled
 * colours. The demo scene is extended with the gradient and a component that counts enable and
 * disable calls, then collected again before the group is toggled.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class GrayGroupGradientTests
{
    private readonly EngineLoop loop = new();
    private readonly ShapeCanvas scene;

    public GrayGroupGradientTests() => scene = new ShapeCanvas(loop, buildCanvas: false);

    private sealed class Toggles : Behaviour
    {
        public int Disables { get; private set; }

        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void AGradientOnALabelSwitchesToItsDisabledLookAndBack()
    {
        var demo = new GrayGroupDemo();
        demo.Build();
        var gradient = demo.Label.SceneObject.AddComponent<UIGradient>()!;
        var toggles = demo.Label.SceneObject.AddComponent<Toggles>()!;
        // Both components were added after the build, so the group has to collect again to include
        // the gradient.
        demo.Group.Collect();
        scene.Step();

        demo.Group.interactable = false;

        Assert.Equal(new Color32(64, 64, 64, 191), gradient.CurrentTopColor);
        Assert.Equal(new Color32(0, 0, 0, 255), gradient.CurrentBottomColor);
        // Adding the component gives the first enable; each switch then adds one disable and one
        // enable, leaving the label active.
        Assert.Equal((1, 2), (toggles.Disables, toggles.Enables));
        Assert.True(demo.Label.SceneObject.ActiveSelf);

        demo.Group.interactable = true;

        Assert.Equal(new Color32(255, 255, 255, 255), gradient.CurrentTopColor);
        Assert.Equal((2, 3), (toggles.Disables, toggles.Enables));
    }
}
