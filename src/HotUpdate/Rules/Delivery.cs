namespace MergeGame.Rules;

/// <summary>A delivered order: the order, the cells its items left and those items, and how many levels it raised.</summary>
public sealed record Delivery(Order Order, IReadOnlyList<int> Cells, IReadOnlyList<Item> Items, int LevelsGained);
