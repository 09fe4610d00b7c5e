namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>This behaviour's pending timed calls, so cancelling and asking touch only its own.</summary>
    internal List<TimedCalls.Entry>? timedCalls;

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => TimedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        TimedCalls.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels the pending timed calls of that method on this behaviour.</summary>
    public void CancelInvoke(string methodName) => TimedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvoke() => TimedCalls.CancelAll(this);

    /// <summary>True while a timed call of that method is pending.</summary>
    public bool IsInvoking(string methodName) => TimedCalls.IsPending(this, methodName);

    /// <summary>True while any timed call of this behaviour is pending.</summary>
    public bool IsInvoking() => TimedCalls.IsPending(this, null);
}
