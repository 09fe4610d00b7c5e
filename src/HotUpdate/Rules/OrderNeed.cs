namespace MergeGame.Rules;

/// <summary>One item an order asks for.</summary>
public sealed class OrderNeed
{
    public string chain = "";
    public int level;
}
