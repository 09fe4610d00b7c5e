namespace Engine.UI;

/// <summary>How one visible character of a rich-text label is drawn: its colour, size in pixels and decorations.</summary>
public readonly record struct CharStyle(Color32 Color, float Size, bool Bold, bool Italic, bool Underline, bool Strikethrough);
