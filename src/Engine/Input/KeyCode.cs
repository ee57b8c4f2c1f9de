namespace RagBrawl.Engine.Input;

/// <summary>Keyboard keys the game may ask about (values follow GLFW's key numbers).</summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259,
    RightArrow = 262, LeftArrow = 263, DownArrow = 264, UpArrow = 265,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342,
}
