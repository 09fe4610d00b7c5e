namespace DuzeRuv.DERIZed;

/// <summary>Raised with the selected option's index.</summary>
[Serializable]
public sealed class GDropDownEvent : KitEvent<int>
{
}
