using Engine;

namespace MergeGame.Screens;

/// <summary>Calls to run after a delay on the unscaled clock, drained once per frame; the screens' animations end through it.</summary>
public sealed class Timeline
{
    private readonly List<(double At, Action Run)> pending = new();

    public int Count => pending.Count;

    public void After(float seconds, Action run) => pending.Add((Clock.UnscaledTimeAsDouble + seconds, run));

    public void Update()
    {
        var now = Clock.UnscaledTimeAsDouble;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].At <= now)
            {
                var run = pending[i].Run;
                pending.RemoveAt(i--);
                run();
            }
        }
    }
}
