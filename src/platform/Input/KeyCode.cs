namespace Shellstep.Platform.Input;

/// <summary>Keyboard keys the game and the hosts know about.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>A gamepad's buttons: the face buttons by their usual letters (A is the lower one), Start,
    /// Back, and the d-pad's four directions.</summary>
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart, GamepadBack,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
}
