/*
 * Translates framework key codes to engine keys through the stateless ToKey switch, with a
 * dictionary of held keys layered on top. Down records the engine key it reports and Up takes that
 * record out again, so the two should be called in pairs for each physical key. Shift affects the
 * result only at the first Down.
 */
using Kiv.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Kiv.Desktop;

/// <summary>
/// Turns window key events into engine keys. The key that went down is remembered, so its release reports the
/// same engine key even when Shift changed in between (Shift with the =/+ key is Plus, without it Equals).
/// </summary>
internal sealed class KeyMap
{
    private readonly Dictionary<Keys, Key> down = new();

    public Key Down(Keys key, bool shiftHeld)
    {
        // A repeated Down while the key is held returns the recorded key, so = pressed with Shift
        // stays Plus after Shift is let go.
        if (down.TryGetValue(key, out var held)) return held;
        var mapped = ToKey(key, shiftHeld);
        if (mapped != Key.None) down[key] = mapped;
        return mapped;
    }

    /// <summary>
    /// With no record, the release is mapped as unshifted: a lone OemPlus release gives Equals, and
    /// an unmapped key gives None.
    /// </summary>
    public Key Up(Keys key) => down.Remove(key, out var held) ? held : ToKey(key, shiftHeld: false);

    /// <summary>
    /// The range arms add an offset, so C becomes Key.A + 2; this needs the engine's letters,
    /// digits, keypad digits and function keys to run consecutively in the same order.
    /// </summary>
    public static Key ToKey(Keys key, bool shiftHeld) => key switch
    {
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.Keypad0 + (key - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (key - Keys.F1),
        Keys.OemPlus => shiftHeld ? Key.Plus : Key.Equals,
        Keys.OemMinus => Key.Minus,
        Keys.OemComma => Key.Comma,
        Keys.OemPeriod => Key.Period,
        Keys.OemQuestion => Key.Slash,
        Keys.Add => Key.KeypadPlus,
        Keys.Subtract => Key.KeypadMinus,
        Keys.Multiply => Key.KeypadMultiply,
        Keys.Divide => Key.KeypadDivide,
        Keys.Decimal => Key.KeypadPeriod,
        Keys.Space => Key.Space,
        Keys.Enter => Key.Enter,
        Keys.Escape => Key.Escape,
        Keys.Back => Key.Backspace,
        Keys.Tab => Key.Tab,
        Keys.Delete => Key.Delete,
        Keys.Insert => Key.Insert,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.PageUp => Key.PageUp,
        Keys.PageDown => Key.PageDown,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.LeftShift => Key.LeftShift,
        Keys.RightShift => Key.RightShift,
        Keys.LeftControl => Key.LeftControl,
        Keys.RightControl => Key.RightControl,
        Keys.LeftAlt => Key.LeftAlt,
        Keys.RightAlt => Key.RightAlt,
        _ => Key.None,
    };
}
