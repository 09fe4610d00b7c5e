/*
 * Renders one demo scene with and without reordering for batching and demands identical pictures.
 * The draw call check comes first, since equal pictures would prove nothing if no calls had been
 * merged.
 */
using Engine;
using Engine.Demos;
using Engine.Testing;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class BatchOrderPictureTests
{
    [Fact]
    public void MergedCallsDrawThePictureThatDrawingInOrderDraws()
    {
        var merged = Shot(reorder: true);
        var inOrder = Shot(reorder: false);
        Assert.True(merged.DrawCalls < inOrder.DrawCalls, $"{merged.DrawCalls} merged calls, {inOrder.DrawCalls} in order");
        ReferenceImage.AssertLooksLike(inOrder.Image, "batch-order");
        ReferenceImage.AssertLooksLike(merged.Image, "batch-order");
        // The same renderer draws both: any pixel that differs at all is a change of order.
        ReferenceImage.AssertLooksLike(merged.Image, inOrder.Image, "batch-order-merged-vs-in-order", tolerance: 0, allowedShare: 0);
    }

    /// <summary>
    /// The switch is static and shared by all canvases, so the finally block turns it back on even
    /// when rendering throws.
    /// </summary>
    private static RenderHarness.Shot Shot(bool reorder)
    {
        CanvasDrawList.ReorderForBatching = reorder;
        try
        {
            return RenderHarness.RenderScene(360, 780, () => new BatchOrderDemo().Build(), label: "batch-order");
        }
        finally
        {
            CanvasDrawList.ReorderForBatching = true;
        }
    }
}
