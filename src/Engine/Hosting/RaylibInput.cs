/*
 * Polls Raylib on each request and turns its input into the game's key codes and y-up axes; held
 * keys come from the two tables in RaylibKeys, and the only state kept is the cursor setting last
 * applied.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CityDrift.Engine;

/// <summary>Keyboard, mouse and the first gamepad through Raylib (mouse origin turned to the bottom left).</summary>
internal sealed class RaylibInput : IInputDevice
{
    CursorLockMode appliedLock;
    bool appliedVisible = true;

    /// <summary>
    /// Only adds to the set, so codes already in it stay.
    /// </summary>
    public void CollectHeldKeys(ISet<KeyCode> into)
    {
        foreach (var (code, key) in RaylibKeys.Keyboard)
            if (RL.IsKeyDown(key)) into.Add(code);
        if (RL.IsGamepadAvailable(0))
            foreach (var (code, button) in RaylibKeys.Gamepad)
                if (RL.IsGamepadButtonDown(0, button)) into.Add(code);
    }

    public Vector2 MousePosition
    {
        get
        {
            var p = RL.GetMousePosition();
            // Raylib measures y from the top: in a window 720 high, y 20 becomes 700.
            return new Vector2(p.X, RL.GetScreenHeight() - p.Y);
        }
    }

    public Vector2 MouseDelta
    {
        get
        {
            var d = RL.GetMouseDelta();
            return new Vector2(d.X, -d.Y);
        }
    }

    public bool MouseButton(int button) => button is >= 0 and <= 6 && RL.IsMouseButtonDown((MouseButton)button);

    public Vector2 Scroll => RL.GetMouseWheelMoveV();

    public void CollectTypedText(StringBuilder into)
    {
        // Empties Raylib's queue of typed characters, which ends with 0; code points from 0x10000
        // up do not fit one char and are dropped.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000) into.Append((char)c);
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) into.Append('\b');
    }

    public void ApplyCursor(CursorLockMode lockMode, bool visible)
    {
        if (lockMode != appliedLock)
        {
            if (lockMode == CursorLockMode.Locked) RL.DisableCursor();
            else if (appliedLock == CursorLockMode.Locked) RL.EnableCursor();
            appliedLock = lockMode;
        }
        // While locked, a visibility request is not recorded, so it is compared again once the
        // lock ends.
        if (lockMode != CursorLockMode.Locked && visible != appliedVisible)
        {
            if (visible) RL.ShowCursor(); else RL.HideCursor();
            appliedVisible = visible;
        }
    }
}
