/*
 * Translates the input library's key codes into the engine's own through one stateless switch.
 */
using Microsoft.Xna.Framework.Input;

namespace Kiln.Desktop;

/// <summary>The keyboard's keys as the engine names them.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Ranges map by offset, so Keys.C gives Key.A + 2; this needs Key's letters, digits and F1 to
    /// F12 to stay consecutive. Number pad digits land on the same keys as the top row, and
    /// unlisted keys give Key.None.
    /// </summary>
    public static Key Of(Keys k) => k switch
    {
        >= Keys.A and <= Keys.Z => Key.A + (k - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.Digit0 + (k - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.Digit0 + (k - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (k - Keys.F1),
        Keys.Space => Key.Space,
        Keys.Enter => Key.Enter,
        Keys.Escape => Key.Escape,
        Keys.Tab => Key.Tab,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.LeftShift => Key.LeftShift,
        Keys.RightShift => Key.RightShift,
        Keys.LeftControl => Key.LeftControl,
        Keys.RightControl => Key.RightControl,
        Keys.LeftAlt => Key.LeftAlt,
        Keys.RightAlt => Key.RightAlt,
        _ => Key.None,
    };
}
