/*
 * Checks the translation of window keys to engine keys in two forms: the static ToKey lookup,
 * driven by a table, and the Down and Up pair of a KeyMap instance, which has to remember what a
 * held key went down as.
 */
using Kiv.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Kiv.Desktop.Tests;

public sealed class KeyMapTests
{
    /// <summary>
    /// The bool tells whether Shift is held. It turns OemPlus from Equals into Plus but leaves P as
    /// it is; a key with no engine counterpart, such as VolumeMute, gives None.
    /// </summary>
    public static TheoryData<Keys, bool, Key> Mapping => new()
    {
        { Keys.A, false, Key.A },
        { Keys.P, true, Key.P },
        { Keys.Z, false, Key.Z },
        { Keys.D0, false, Key.D0 },
        { Keys.D9, false, Key.D9 },
        { Keys.NumPad7, false, Key.Keypad7 },
        { Keys.F1, false, Key.F1 },
        { Keys.F12, false, Key.F12 },
        { Keys.Space, false, Key.Space },
        { Keys.OemPlus, true, Key.Plus },
        { Keys.OemPlus, false, Key.Equals },
        { Keys.OemMinus, false, Key.Minus },
        { Keys.Add, false, Key.KeypadPlus },
        { Keys.Subtract, false, Key.KeypadMinus },
        { Keys.Left, false, Key.Left },
        { Keys.Right, false, Key.Right },
        { Keys.Up, false, Key.Up },
        { Keys.Down, false, Key.Down },
        { Keys.Escape, false, Key.Escape },
        { Keys.LeftShift, false, Key.LeftShift },
        { Keys.VolumeMute, false, Key.None },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Window_keys_map_to_engine_key_codes(Keys key, bool shift, Key expected)
    {
        Assert.Equal(expected, KeyMap.ToKey(key, shift));
    }

    [Fact]
    public void A_key_is_released_as_the_engine_key_it_went_down_as()
    {
        var map = new KeyMap();
        Assert.Equal(Key.Plus, map.Down(Keys.OemPlus, shiftHeld: true));
        Assert.Equal(Key.Plus, map.Down(Keys.OemPlus, shiftHeld: false)); // auto-repeat after Shift was let go
        Assert.Equal(Key.Plus, map.Up(Keys.OemPlus));
        // Up has cleared the memory, so a new press is mapped afresh by the current Shift state.
        Assert.Equal(Key.Equals, map.Down(Keys.OemPlus, shiftHeld: false));
    }
}
