namespace Calmora.Platform;

/// <summary>
/// The keys the game reads, from the keyboard or a gamepad (the host maps pad buttons onto
/// them). The window's own keys (F11 for full screen, F12) stay with the host and never
/// reach the scene.
/// </summary>
public enum Key
{
    Escape,
    Tab,
    Enter,
    Space,
    Backspace,
    Shift,
    Control,
    Left,
    Right,
    Up,
    Down,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
}
