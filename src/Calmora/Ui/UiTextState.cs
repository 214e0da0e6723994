namespace Calmora.Ui;

/// <summary>A named text in view and what it says.</summary>
public readonly record struct UiTextState(string Name, string Text);
