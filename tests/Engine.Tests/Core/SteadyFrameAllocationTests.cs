using Engine;

namespace Engine.Tests.Core;

public class SteadyFrameAllocationTests
{
    private readonly EngineLoop loop = new();

    private sealed class Busy : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;

        protected override void LateUpdate() => Frames++;

        protected override void FixedUpdate() => Frames++;
    }

    [Fact]
    public void AFrameOfStartedBehavioursAllocatesNothing()
    {
        for (var i = 0; i < 500; i++)
        {
            new SceneObject("b", typeof(Busy));
        }

        loop.Run(5, 0.02f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.Run(50, 0.02f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
