/*
 * Records engine callbacks as text such as "o.Update", so that tests can compare the exact order
 * of hooks, timed calls and routine steps. All instances append to one static list, which outlives
 * a single test, so a test has to call Clear before it relies on the contents.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives, tagged with its object's name, to a shared list.</summary>
public class Recorder : Behaviour
{
    public static List<string> Events { get; } = new();

    public static void Clear() => Events.Clear();

    private void Add(string hook) => Events.Add($"{Name}.{hook}");

    protected override void Awake() => Add("Awake");

    protected override void OnEnable() => Add("OnEnable");

    protected override void Start() => Add("Start");

    protected override void Update() => Add("Update");

    protected override void LateUpdate() => Add("LateUpdate");

    protected override void FixedUpdate() => Add($"FixedUpdate({Clock.DeltaTime:0.00})");

    protected override void OnDisable() => Add("OnDisable");

    protected override void OnDestroy() => Add("OnDestroy");

    public void Ping() => Add($"Ping@{Clock.Time:0.00}");

    /// <summary>
    /// Logs one entry per resumption: a count of 2 gives Routine0, Routine1 and then RoutineDone on
    /// the third, while 0 gives RoutineDone at once.
    /// </summary>
    public IEnumerator Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Add($"Routine{i}");
            yield return null;
        }

        Add("RoutineDone");
    }

    public IEnumerator EndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Add("EndOfFrame");
    }
}
