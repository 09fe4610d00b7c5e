namespace Engine.Services;

/// <summary>One state of a <see cref="StateMachine"/>, addressed by its class.</summary>
public interface IStateNode
{
    /// <summary>Called once when the machine creates the state; the state usually keeps the machine.</summary>
    void OnCreate(StateMachine machine);

    void OnEnter();

    void OnUpdate();

    void OnExit();
}
