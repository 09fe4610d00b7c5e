/*
 * Drives the button components with a simulated pointer and checks the scale, offset, rotation,
 * colour or active state they end up with. OnImage puts one button on a centred image; other tests
 * build the demo scene and aim at its buttons by their offsets from the screen centre.
 * InteractionPointer and Wait share one EngineLoop, so pointer events and tween time advance on
 * the same clock. After a pointer action a test usually waits longer than the transition before it
 * compares, except where a change must show at once.
 */
using DuzeRuv;
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Kit.Tests.UI;

public class ButtonFamilyTests
{
    private readonly EngineLoop loop = new();
    private readonly InteractionPointer pointer;

    /// <summary>
    /// A field initialiser cannot read another instance field, so the pointer is made here, once
    /// the loop exists.
    /// </summary>
    public ButtonFamilyTests() => pointer = new InteractionPointer(loop);

    /// <summary>
    /// Near a corner of the screen, well clear of the 200 x 200 image at the centre.
    /// </summary>
    private static readonly Vector2 Outside = new(5, 5);

    /// <summary>A 200 x 200 image at the screen centre with the button component on it (and a switched-off button control when asked).</summary>
    private T OnImage<T>(Color color, bool disabledControl = false) where T : UIButton
    {
        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<Image>(canvas.Transform, "button", new Vector2(200, 200), Vector2.Zero);
        // The colour is set before the button component is added, because a colour button takes
        // the graphic's colour as its default. The switched-off control goes on first for a
        // similar reason: the button keeps a reference to its control.
        image.Color = color;
        if (disabledControl)
        {
            var control = image.SceneObject.AddComponent<Button>()!;
            control.Interactable = false;
        }

        var b = image.SceneObject.AddComponent<T>()!;
        pointer.Step();
        return b;
    }

    private void Wait(float seconds)
    {
        // Time passes in whole frames of 0.02 s, so the wait can run over: 0.05 takes three
        // frames, 0.06 s. Zero or less steps nothing.
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            loop.Step(0.02f);
        }
    }

    /// <summary>
    /// Adds up the differences of all four channels, so one small bound covers the whole colour,
    /// alpha included.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a);

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PressingAScaleButtonGrowsItAlongInOutQuadAndReleasingOverItReturnsToTheStart()
    {
        var b = OnImage<UIButtonScale>(Color.White);
        var t = b.Transform;
        t.LocalScale = new Vector3(2, 2, 1);
        // OnImage has already stepped the component at scale 1, so the new resting scale must be
        // handed over as well as set on the transform.
        b.SetSrcScale(new Vector3(2, 2, 1));
        pointer.MoveTo(InteractionPointer.Centre);
        Input.FeedMouseButton(0, true);
        loop.Step(0.016f);
        var tween = b.tweener!;
        Assert.Equal(TweenerEase.EaseType.InOutQuad, tween.easeType);
        Assert.Equal(0.1f, tween.duration);

        // The tween's clock starts in the press frame: half its duration later the curve is at its midpoint.
        loop.Step(0.05f);
        // Pressed is 1.15 times the source scale, so x goes from 2 to 2.3 and z from 1 to 1.15.
        // InOutQuad is at one half when half the time has gone, which gives 2.15 and 1.075.
        Near(new Vector3(2.15f, 2.15f, 1.075f), t.LocalScale);
        Wait(0.1f);
        Near(new Vector3(2.3f, 2.3f, 1.15f), t.LocalScale);

        pointer.Release();
        Wait(0.12f);
        Near(new Vector3(2, 2, 1), t.LocalScale);
        Assert.True(b.isOver);
        Assert.False(b.isPressed);
    }

    [Fact]
    public void ReleasingOutsideReturnsAnOffsetButtonAndDisablingItSnapsBackAtOnce()
    {
        var b = OnImage<UIButtonOffset>(Color.White);
        b.hover = new Vector3(0, 10, 0);
        b.pressed = new Vector3(0, -20, 0);
        var start = b.Transform.LocalPosition;
        pointer.MoveTo(InteractionPointer.Centre);
        Wait(0.3f);
        Near(start + b.hover, b.Transform.LocalPosition);

        pointer.Press();
        Wait(0.3f);
        // Offsets count from the start position and do not stack: the button sits 20 below its
        // start, not 20 below the hovered place.
        Near(start + b.pressed, b.Transform.LocalPosition);
        pointer.MoveTo(Outside);
        pointer.Release();
        Wait(0.3f);
        Near(start, b.Transform.LocalPosition);

        pointer.MoveTo(InteractionPointer.Centre);
        pointer.Press();
        // Stops partway through the press movement, so that disabling has a running tween to cut
        // short.
        loop.Step(0.05f);
        Assert.NotEqual(start, b.Transform.LocalPosition);
        b.Enabled = false;

        // No frame passes between disabling and this check, so the position has to be restored by
        // the disabling itself. The tween must be off too, or the wait below would carry the
        // button away again.
        Near(start, b.Transform.LocalPosition);
        Assert.False(b.tweener!.Enabled);
        Wait(0.3f);
        Near(start, b.Transform.LocalPosition);
        Assert.False(b.isOver || b.isPressed);
    }

    // Start angles (0, 0, 90); pressed (45, 0, 0): taken as they are, or turned by the start rotation first.
    [Theory]
    [InlineData(false, 45f, 0f, 0f)]
    [InlineData(true, 0f, 45f, 0f)]
    public void ARotationButtonTurnsToThePressedAnglesAsGivenOrRelativeToTheStart(bool quaternionLerp, float x, float y, float z)
    {
        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<Image>(canvas.Transform, "button", new Vector2(200, 200), Vector2.Zero);
        // The angles have to be in place before the component is added, since they are the start
        // it returns to when disabled. OnImage leaves no room for that, so the image is built by
        // hand.
        image.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var b = image.SceneObject.AddComponent<UIButtonRotation>()!;
        b.pressed = new Vector3(45, 0, 0);
        b.quaternionLerp = quaternionLerp;
        pointer.Step();

        pointer.MoveTo(InteractionPointer.Centre);
        pointer.Press();
        Wait(0.3f);

        var expected = Quaternion.Euler(x, y, z);
        // Compares rotations by the angle between them, as one rotation can be written with
        // different Euler angles.
        Assert.True(Quaternion.Angle(expected, b.Transform.LocalRotation) < 0.1f, $"rotation {b.Transform.LocalEulerAngles}");
        // The button works out the final angles itself; its own quaternionLerp flag is not handed
        // on to the tween.
        Assert.False(b.tweener!.quaternionLerp);

        b.Enabled = false;
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, 90), b.Transform.LocalRotation) < 0.1f);
    }

    [Theory]
    [InlineData(true, "enter", UIButtonColor.State.Hover)]
    [InlineData(true, "press", UIButtonColor.State.Pressed)]
    [InlineData(true, "release", UIButtonColor.State.Hover)]
    [InlineData(true, "exit", UIButtonColor.State.Normal)]
    [InlineData(false, "enter", UIButtonColor.State.Normal)]
    [InlineData(false, "press", UIButtonColor.State.Normal)]
    [InlineData(false, "release", UIButtonColor.State.Normal)]
    public void AColourButtonFollowsThePointerOnlyWhileItsControlIsInteractable(bool interactable, string upTo, UIButtonColor.State expected)
    {
        var start = new Color(0.2f, 0.4f, 0.8f, 1f);
        var b = OnImage<UIButtonColor>(start, disabledControl: !interactable);
        var steps = new[] { "enter", "press", "release", "exit" };
        // Replays the pointer's path up to and including the named step: "release" has index 2, so
        // enter, press and release run.
        foreach (var s in steps.Take(Array.IndexOf(steps, upTo) + 1))
        {
            switch (s)
            {
                case "enter": pointer.MoveTo(InteractionPointer.Centre); break;
                case "press": pointer.Press(); break;
                case "release": pointer.Release(); break;
                default: pointer.MoveTo(Outside); break;
            }
        }

        Wait(0.3f);
        Assert.Equal(expected, b.state);
        var graphic = b.GetComponent<Image>()!;
        var shown = expected switch
        {
            UIButtonColor.State.Hover => b.hover,
            UIButtonColor.State.Pressed => b.pressed,
            _ => start,
        };
        Assert.True(Distance(shown, graphic.Color) < 1e-5f, $"shows {graphic.Color}");

        // Tinting the graphic must not leak into the remembered default, or the button could not
        // find its way back.
        Assert.Equal(start, b.defaultColor);
    }

    [Fact]
    public void AColourButtonCreatedSwitchedOffShowsTheDisabledColourAtOnceAndComesBackToNormalWhenDisabledAgain()
    {
        var demo = new ButtonFamilyDemo();
        demo.Build();
        var b = demo.DisabledButton!;
        var graphic = b.GetComponent<Image>()!;

        Assert.Equal(UIButtonColor.State.Disabled, b.state);
        Assert.Equal(b.disabledColor, graphic.Color);
        // The colour was written directly, without a running tween; no frame is stepped in this
        // test, so each colour must show immediately.
        Assert.False(b.tweener!.Enabled);

        b.Enabled = true;
        b.SetState(UIButtonColor.State.Pressed, true);
        Assert.Equal(b.pressed, graphic.Color);
        b.Enabled = false;
        Assert.Equal(UIButtonColor.State.Normal, b.state);
        Assert.Equal(Color.White, graphic.Color);
        // Both ends of the stopped tween are reset to the default colour, so it holds no trace of
        // the pressed one.
        Assert.Equal((Color.White, Color.White, false), (b.tweener.from, b.tweener.to, b.tweener.Enabled));
    }

    [Fact]
    public void WritingTheDefaultColourRefreshesTheCurrentStateExceptDisabled()
    {
        var b = OnImage<UIButtonColor>(Color.White);
        var graphic = b.GetComponent<Image>()!;
        var red = new Color(1, 0, 0, 1);

        b.defaultColor = red;
        Wait(0.3f);
        Assert.Equal(red, graphic.Color);
        Assert.Equal(UIButtonColor.State.Normal, b.state);

        b.SetState(UIButtonColor.State.Disabled, true);
        // In the disabled state a new default is stored but not shown; the graphic keeps
        // disabledColor even after the wait.
        b.defaultColor = Color.White;
        Wait(0.3f);
        Assert.Equal(b.disabledColor, graphic.Color);

        b.SetState(UIButtonColor.State.Normal, false);
        b.ResetDefaultColor();
        Wait(0.3f);
        Assert.Equal(Color.White, graphic.Color);
    }

    [Fact]
    public void AColourButtonWithNothingToTintStaysUninitialisedAndDoesNothing()
    {
        // A rectangle with no graphic gives the button nothing to colour, so it adds no tween, and
        // even a direct OnPress leaves isPressed false.
        var so = new SceneObject("bare", typeof(RectTransform));
        var b = so.AddComponent<UIButtonColor>()!;

        b.SetState(UIButtonColor.State.Pressed, false);
        b.OnPress(so, true);

        Assert.Null(b.tweenTarget);
        Assert.Null(so.GetComponent<UITweenColor>());
        Assert.False(b.isPressed);
    }

    [Theory]
    [InlineData(false, true, 3, false)]
    [InlineData(true, true, 3, true)]
    [InlineData(false, false, 2, true)]
    public void AnActivationButtonSetsItsTargetOnEveryInteractableClick(bool state, bool interactable, int clicks, bool expectedActive)
    {
        var demo = new ButtonFamilyDemo();
        demo.Build();
        var b = demo.ActiveButton!;
        b.state = state;
        if (!interactable)
        {
            b.SceneObject.AddComponent<Button>()!.Interactable = false;
            // The control is added after the demo was built, so the button's stored reference is
            // set through reflection. The field is found by its name as text: renaming it breaks
            // this at run time, not at compile time.
            typeof(UIButton).GetField("mSelectable", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(b, b.SceneObject.GetComponent<Button>());
        }

        // The badge starts opposite to the wanted result when clicks count, so they must change
        // it. With the control switched off it starts active and has to stay so.
        demo.Badge!.SetActive(!state || !interactable);
        pointer.Step();
        var at = InteractionPointer.Centre + ButtonFamilyDemo.Positions[4];
        for (var i = 0; i < clicks; i++)
        {
            pointer.Click(at);
        }

        Assert.Equal(expectedActive, demo.Badge.ActiveSelf);
    }

    [Fact]
    public void TheDemoButtonsReactToHoverAndPress()
    {
        var demo = new ButtonFamilyDemo();
        demo.Build();
        pointer.Step();

        var scale = demo.ScaleButton!;
        pointer.MoveTo(InteractionPointer.Centre + ButtonFamilyDemo.Positions[3]);
        pointer.Press();
        Wait(0.2f);
        Near(new Vector3(1.15f, 1.15f, 1.15f), scale.Transform.LocalScale);
        pointer.Release();
        Wait(0.2f);
        Near(new Vector3(1.05f, 1.05f, 1f), scale.Transform.LocalScale);

        // One move both leaves the scale button and enters the colour button, so the first shrinks
        // back to 1 while the second lights up.
        pointer.MoveTo(InteractionPointer.Centre + ButtonFamilyDemo.Positions[0]);
        Wait(0.3f);
        Assert.Equal(UIButtonColor.State.Hover, demo.ColorButton!.state);
        Assert.Equal(demo.ColorButton.hover, demo.ColorButton.GetComponent<Image>()!.Color);
        Near(Vector3.One, scale.Transform.LocalScale);
    }
}
