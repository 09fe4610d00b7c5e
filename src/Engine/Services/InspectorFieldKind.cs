namespace Engine.Services;

/// <summary>How an inspector shows and edits a field.</summary>
public enum InspectorFieldKind
{
    Toggle,
    Integer,
    Number,
    Text,
    Choice,
    Folder,
    SortingLayer,
    Color,
    Vector,
    Reference,
    Other,
}
