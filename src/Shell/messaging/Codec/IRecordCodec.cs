namespace Codec;

/// <summary>The steps of building a record codec that run after it is registered, so that records can refer to themselves.</summary>
internal interface IRecordCodec
{
    void Bind(Func<Type, WireCodec> resolve);

    void FixMinSize();
}
