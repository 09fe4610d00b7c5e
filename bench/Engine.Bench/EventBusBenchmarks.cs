/*
 * Registers ten listeners on the static bus once, then times publishing one reused message and
 * returns the total they add up.
 */
using BenchmarkDotNet.Attributes;
using Engine.Services;

namespace Engine.Bench;

/// <summary>Publishing to ten listeners must not allocate in steady state.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private readonly Tick message = new();
    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        EventBus.Reset();
        EventBus.Initialize();
        for (var i = 0; i < 10; i++)
        {
            // Each lambda needs its own copy: capturing i itself would leave all ten listeners
            // adding 10.
            var offset = i;
            EventBus.AddListener<Tick>(t => sum += t.value + offset);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EventBus.Reset();

    [Benchmark]
    public int PublishToTenListeners()
    {
        EventBus.Publish(message);
        return sum;
    }

    public sealed class Tick
    {
        public int value = 1;
    }
}
