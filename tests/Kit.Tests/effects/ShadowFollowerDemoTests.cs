/*
 * Builds the demo and runs it for 120 frames, comparing the blob shadow with the hips and the
 * line's end with the head after each step. Visibility is worked out after the step, as drawing
 * would do.
 */
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Effects;

/// <summary>The demo's walking figure: its blob shadow and its line follow it frame by frame.</summary>
public class ShadowFollowerDemoTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void TheBlobStaysUnderTheWalkingFiguresHipsAtItsOwnHeightAndTheLineEndsOnItsHead()
    {
        var demo = new ShadowFollowerDemo();
        demo.Build();
        var hips = demo.Figure.Transform.Find("Hips")!;
        var head = demo.Figure.Transform.Find("Hips/Chest/Head")!;
        var line = demo.Line.render!;
        var travelled = 0f;
        var last = demo.Figure.Transform.Position;
        for (var i = 0; i < 120; i++)
        {
            loop.Step(1f / 30f);
            RenderPlan.Build().ApplyVisibility();
            travelled += Vector3.Distance(last, demo.Figure.Transform.Position);
            last = demo.Figure.Transform.Position;
            // The first three frames give the follower time to see its unit as visible; they still
            // count towards the distance walked.
            if (i < 3)
            {
                continue;
            }

            var blob = demo.Follower.Transform.Position;
            Assert.Equal(0.02f, blob.y, 5);
            Assert.True(MathF.Abs(blob.x - hips.Position.x) < 1e-3f && MathF.Abs(blob.z - hips.Position.z) < 1e-3f, $"blob {blob} under hips {hips.Position}");
            Assert.True(Vector3.Distance(head.Position, line.GetPosition(1)) < 1e-3f);
            Assert.Equal(demo.Line.firstPos, line.GetPosition(0));
        }

        // Adds up the path frame by frame, so a figure walking in a loop counts too. Without this
        // check a figure standing still would pass everything above.
        Assert.True(travelled > 3f, "the figure walks");
    }
}
