namespace Engine;

/// <summary>A help text an editor shows for a field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute : Attribute
{
    public TooltipAttribute(string text) => Text = text;

    public string Text { get; }
}
