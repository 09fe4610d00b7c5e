namespace Engine;

/// <summary>A heading an editor shows above the field (and the fields after it).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute : Attribute
{
    public HeaderAttribute(string header) => Header = header;

    public string Header { get; }
}
