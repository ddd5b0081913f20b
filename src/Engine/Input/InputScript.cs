using System.Globalization;
using System.Numerics;

namespace Kiln;

/// <summary>
/// A recorded or hand-written run of input, one action per line:
/// <code>
/// # frame action arguments
/// 30 down 640 360     pointer pressed at x y
/// 32 move 700 360     pointer moved
/// 34 up 700 360       pointer released
/// 40 key S            a key tapped (names as in the Key list: A..Z, Digit0..Digit9, F1..F12, Space, Enter, ...)
/// 41 press Left       a key held down ...
/// 60 release Left     ... and let go
/// 50 wheel -1         the wheel turned by notches
/// </code>
/// Frames count from 1 and an action applies just before its frame samples input. Positions are pixels from the
/// top-left corner of the window, as read off a screenshot; blank lines and text after '#' are ignored.
/// </summary>
public static class InputScript
{
    /// <summary>Reads a script file; a bad line fails naming the file, the line and the problem.</summary>
    public static ScriptedInput Load(string path, Func<Int2> screenSize)
    {
        string text;
        try
        {
            // Refused before it is opened: a named pipe would keep the read waiting for ever.
            if (RegularFile.Refusal(path) is { } refusal)
            {
                throw new FormatException($"{path}: cannot read the input script: {refusal}");
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the input script ({e.Message})");
        }
        var input = new ScriptedInput();
        Parse(text, path, input, screenSize);
        return input;
    }

    public static void Parse(string text, string source, ScriptedInput into, Func<Int2> screenSize)
    {
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            string where = $"{source}:{n + 1}";
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            {
                throw new FormatException($"{where}: expected a frame number (1 or more) first, got '{parts[0]}'");
            }
            Action<FrameInput> action = parts[1..] switch
            {
                ["down", var x, var y] => Pointer(where, x, y, screenSize, (i, p) => i.PointerPress(p)),
                ["move", var x, var y] => Pointer(where, x, y, screenSize, (i, p) => i.PointerMove(p)),
                ["up", var x, var y] => Pointer(where, x, y, screenSize, (i, p) => i.PointerRelease(p)),
                ["key", var k] => KeyAction(where, k, (i, key) => i.KeyTap(key)),
                ["press", var k] => KeyAction(where, k, (i, key) => i.KeyPress(key)),
                ["release", var k] => KeyAction(where, k, (i, key) => i.KeyRelease(key)),
                ["wheel", var d] => Wheel(where, d),
                _ => throw new FormatException(
                    $"{where}: expected 'down x y', 'move x y', 'up x y', 'key K', 'press K', 'release K' or 'wheel N' after the frame"),
            };
            into.At(frame, action);
        }
    }

    private static Action<FrameInput> Pointer(string where, string xs, string ys, Func<Int2> screenSize, Action<FrameInput, Vector2> act)
    {
        float x = Number(where, xs);
        float y = Number(where, ys);
        // The engine's screen origin is the bottom-left corner; the script's is the top-left, like a screenshot.
        return i => act(i, new Vector2(x, screenSize().Y - y));
    }

    private static Action<FrameInput> KeyAction(string where, string name, Action<FrameInput, Key> act)
    {
        // The enum parser also takes "A,B" (and numbers) and makes a third key of them: only a single name will do.
        if (!Enum.TryParse(name, ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key)
            || !name.All(char.IsAsciiLetterOrDigit) || int.TryParse(name, out _))
        {
            throw new FormatException($"{where}: '{name}' is not a key name");
        }
        return i => act(i, key);
    }

    private static Action<FrameInput> Wheel(string where, string text)
    {
        float notches = Number(where, text);
        return i => i.Wheel(notches);
    }

    private static float Number(string where, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{where}: '{text}' is not a number");
}
