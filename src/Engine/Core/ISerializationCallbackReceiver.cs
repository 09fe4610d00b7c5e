namespace Engine;

/// <summary>Hooks around saving and loading an object's fields (to build lookups after load, say).</summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called before the fields are written out.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after every field has been read in.</summary>
    void OnAfterDeserialize();
}
