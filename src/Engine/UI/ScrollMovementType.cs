namespace Engine.UI;

/// <summary>How a scrolling area behaves when its content is moved beyond its ends.</summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely, without ends.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled beyond an end and springs back when released.</summary>
    Elastic = 1,

    /// <summary>The content stops at its ends.</summary>
    Clamped = 2,
}
