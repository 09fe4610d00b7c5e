namespace Engine.UI;

/// <summary>Checks one character about to be typed at <paramref name="charIndex"/>; returns the character to insert, or '\0' to insert nothing.</summary>
public delegate char CharacterValidator(string text, int charIndex, char addedChar);
