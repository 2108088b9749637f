using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// The names scripts give keys and gamepad controls, as printed on them: letters and digits, <c>space</c>,
/// <c>enter</c>, <c>esc</c>, <c>tab</c>, <c>up</c>, <c>f5</c>, <c>minus</c>, <c>plus</c> (the key that carries
/// +), <c>ctrl</c>, <c>shift</c>, <c>alt</c>, <c>super</c> (or <c>cmd</c>); every other key by its Raylib name
/// in lower case (<c>pageup</c>, <c>kpadd</c>). Gamepad buttons are named as on a common pad (<c>a</c>,
/// <c>b</c>, <c>x</c>, <c>y</c> by their place: <c>a</c> is the bottom face button), sticks' axes
/// <c>leftx</c>, <c>lefty</c>, <c>rightx</c>, <c>righty</c>.
/// </summary>
internal static class ControlNames
{
    private static readonly Dictionary<string, KeyboardKey> Keys = BuildKeys();

    private static readonly Dictionary<string, GamepadButton> Buttons = new(StringComparer.Ordinal)
    {
        ["a"] = GamepadButton.RightFaceDown,
        ["b"] = GamepadButton.RightFaceRight,
        ["x"] = GamepadButton.RightFaceLeft,
        ["y"] = GamepadButton.RightFaceUp,
        ["up"] = GamepadButton.LeftFaceUp,
        ["down"] = GamepadButton.LeftFaceDown,
        ["left"] = GamepadButton.LeftFaceLeft,
        ["right"] = GamepadButton.LeftFaceRight,
        ["start"] = GamepadButton.MiddleRight,
        ["back"] = GamepadButton.MiddleLeft,
        ["select"] = GamepadButton.MiddleLeft,
        ["guide"] = GamepadButton.Middle,
        ["lb"] = GamepadButton.LeftTrigger1,
        ["rb"] = GamepadButton.RightTrigger1,
        ["lt"] = GamepadButton.LeftTrigger2,
        ["rt"] = GamepadButton.RightTrigger2,
        ["ls"] = GamepadButton.LeftThumb,
        ["rs"] = GamepadButton.RightThumb,
    };

    /// <summary>The key called <paramref name="name"/> (any case), if there is one.</summary>
    public static bool TryKey(string name, out KeyboardKey key) => Keys.TryGetValue(name.ToLowerInvariant(), out key);

    /// <summary>The gamepad button called <paramref name="name"/> (any case), if there is one.</summary>
    public static bool TryButton(string name, out GamepadButton button) => Buttons.TryGetValue(name.ToLowerInvariant(), out button);

    /// <summary>The stick axis called <paramref name="name"/>: 0 left x, 1 left y, 2 right x, 3 right y.</summary>
    public static bool TryAxis(string name, out int axis)
    {
        axis = name.ToLowerInvariant() switch
        {
            "leftx" => 0,
            "lefty" => 1,
            "rightx" => 2,
            "righty" => 3,
            _ => -1,
        };
        return axis >= 0;
    }

    private static Dictionary<string, KeyboardKey> BuildKeys()
    {
        var keys = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal);
        foreach (KeyboardKey key in Enum.GetValues<KeyboardKey>())
        {
            if (key != KeyboardKey.Null)
            {
                keys[key.ToString().ToLowerInvariant()] = key;
            }
        }

        string[] digits = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
        for (int d = 0; d < digits.Length; d++)
        {
            keys[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = keys[digits[d]];
        }

        keys["esc"] = KeyboardKey.Escape;
        keys["return"] = KeyboardKey.Enter;
        keys["plus"] = KeyboardKey.Equal;
        keys["del"] = KeyboardKey.Delete;
        keys["ctrl"] = KeyboardKey.LeftControl;
        keys["control"] = KeyboardKey.LeftControl;
        keys["shift"] = KeyboardKey.LeftShift;
        keys["alt"] = KeyboardKey.LeftAlt;
        keys["super"] = KeyboardKey.LeftSuper;
        keys["cmd"] = KeyboardKey.LeftSuper;
        return keys;
    }
}
