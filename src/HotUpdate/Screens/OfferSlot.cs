using Engine;

namespace MergeGame.Screens;

/// <summary>Which offer a recycled shop item shows at the moment, so its button buys that one.</summary>
public sealed class OfferSlot : Component
{
    public int index;
}
