/*
 * Maps the game's key codes to Raylib's keys and pad buttons in two read-only tables, both filled
 * once when the class is initialised. RaylibInput.CollectHeldKeys walks each table in full and
 * asks Raylib about every entry, so a code missing from both is never reported as held. Mouse
 * buttons are in neither table; RaylibInput casts their numbers directly.
 */
using Raylib_cs;

namespace CityDrift.Engine;

/// <summary>The one table from the game's key codes to Raylib's keyboard keys, mouse buttons and gamepad buttons.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Keyed by game code, because several codes may share one key. Holding the right Alt key
    /// therefore reports both RightAlt and AltGr, and turning the table round would mean choosing
    /// one of them.
    /// </summary>
    internal static readonly IReadOnlyDictionary<KeyCode, KeyboardKey> Keyboard = BuildKeyboard();

    /// <summary>Joystick button n (code 330 + n) on the first gamepad, in the usual pad layout.</summary>
    internal static readonly IReadOnlyDictionary<KeyCode, GamepadButton> Gamepad = new Dictionary<KeyCode, GamepadButton>
    {
        [KeyCode.JoystickButton0] = GamepadButton.RightFaceDown,
        [KeyCode.JoystickButton1] = GamepadButton.RightFaceRight,
        [KeyCode.JoystickButton2] = GamepadButton.RightFaceLeft,
        [KeyCode.JoystickButton3] = GamepadButton.RightFaceUp,
        [KeyCode.JoystickButton4] = GamepadButton.LeftTrigger1,
        [KeyCode.JoystickButton5] = GamepadButton.RightTrigger1,
        [KeyCode.JoystickButton6] = GamepadButton.MiddleLeft,
        [KeyCode.JoystickButton7] = GamepadButton.MiddleRight,
        [KeyCode.JoystickButton8] = GamepadButton.LeftThumb,
        [KeyCode.JoystickButton9] = GamepadButton.RightThumb,
        [KeyCode.JoystickButton10] = GamepadButton.Middle,
        [KeyCode.JoystickButton11] = GamepadButton.LeftFaceUp,
        [KeyCode.JoystickButton12] = GamepadButton.LeftFaceRight,
        [KeyCode.JoystickButton13] = GamepadButton.LeftFaceDown,
        [KeyCode.JoystickButton14] = GamepadButton.LeftFaceLeft,
        [KeyCode.JoystickButton15] = GamepadButton.LeftTrigger2,
        [KeyCode.JoystickButton16] = GamepadButton.RightTrigger2,
    };

    /// <summary>
    /// Names the irregular keys one by one, then fills the digits, letters and function keys by
    /// counting up from the first of each run.
    /// </summary>
    static Dictionary<KeyCode, KeyboardKey> BuildKeyboard()
    {
        // The shared keys here are RightAlt, LeftSuper, RightSuper, PrintScreen and Pause, each
        // reached from two codes. The index form lets a later entry replace an earlier one with an
        // equal code, where Add would throw.
        var m = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Backspace] = KeyboardKey.Backspace, [KeyCode.Tab] = KeyboardKey.Tab, [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Pause] = KeyboardKey.Pause, [KeyCode.Escape] = KeyboardKey.Escape, [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Quote] = KeyboardKey.Apostrophe, [KeyCode.Comma] = KeyboardKey.Comma, [KeyCode.Minus] = KeyboardKey.Minus,
            [KeyCode.Period] = KeyboardKey.Period, [KeyCode.Slash] = KeyboardKey.Slash, [KeyCode.Semicolon] = KeyboardKey.Semicolon,
            [KeyCode.Equals] = KeyboardKey.Equal, [KeyCode.LeftBracket] = KeyboardKey.LeftBracket, [KeyCode.Backslash] = KeyboardKey.Backslash,
            [KeyCode.RightBracket] = KeyboardKey.RightBracket, [KeyCode.BackQuote] = KeyboardKey.Grave, [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal, [KeyCode.KeypadDivide] = KeyboardKey.KpDivide,
            [KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply, [KeyCode.KeypadMinus] = KeyboardKey.KpSubtract,
            [KeyCode.KeypadPlus] = KeyboardKey.KpAdd, [KeyCode.KeypadEnter] = KeyboardKey.KpEnter, [KeyCode.KeypadEquals] = KeyboardKey.KpEqual,
            [KeyCode.UpArrow] = KeyboardKey.Up, [KeyCode.DownArrow] = KeyboardKey.Down, [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.LeftArrow] = KeyboardKey.Left, [KeyCode.Insert] = KeyboardKey.Insert, [KeyCode.Home] = KeyboardKey.Home,
            [KeyCode.End] = KeyboardKey.End, [KeyCode.PageUp] = KeyboardKey.PageUp, [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.Numlock] = KeyboardKey.NumLock, [KeyCode.CapsLock] = KeyboardKey.CapsLock, [KeyCode.ScrollLock] = KeyboardKey.ScrollLock,
            [KeyCode.RightShift] = KeyboardKey.RightShift, [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.RightControl] = KeyboardKey.RightControl, [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.RightAlt] = KeyboardKey.RightAlt, [KeyCode.LeftAlt] = KeyboardKey.LeftAlt, [KeyCode.AltGr] = KeyboardKey.RightAlt,
            [KeyCode.RightCommand] = KeyboardKey.RightSuper, [KeyCode.LeftCommand] = KeyboardKey.LeftSuper,
            [KeyCode.LeftWindows] = KeyboardKey.LeftSuper, [KeyCode.RightWindows] = KeyboardKey.RightSuper,
            [KeyCode.Print] = KeyboardKey.PrintScreen, [KeyCode.SysReq] = KeyboardKey.PrintScreen, [KeyCode.Break] = KeyboardKey.Pause,
            [KeyCode.Menu] = KeyboardKey.KeyboardMenu,
        };
        // These loops need both enums to number each run without gaps and in the same order; a
        // value inserted into a run of KeyCode would shift every pair after it.
        for (int i = 0; i < 10; i++)
        {
            // With i = 3, the third code after Alpha0 gets KeyboardKey.Three.
            m[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            // The keypad digits are keys of their own, so a digit typed there does not report the
            // Alpha code.
            m[KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        // i runs from 0 to 25, so the last pair is the 25th code after A with KeyboardKey.Z.
        for (int i = 0; i < 26; i++) m[KeyCode.A + i] = KeyboardKey.A + i;
        // Stops at F12 (i = 11); higher function keys have no entry and are not reported.
        for (int i = 0; i < 12; i++) m[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return m;
    }

}
