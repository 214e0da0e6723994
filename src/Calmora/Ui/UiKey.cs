namespace Calmora.Ui;

/// <summary>The keys the screens answer to.</summary>
public enum UiKey
{
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Space,
}
