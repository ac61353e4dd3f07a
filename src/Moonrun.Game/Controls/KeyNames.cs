/*
 * Turns keys into caption text through a table built once, when the type is initialised, so a
 * lookup only indexes an array and builds no string for a key inside the table.
 */
namespace Moonrun.Game.Controls;

/// <summary>How a key or a pad button is written on a caption.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    /// <summary>
    /// A number outside the table, negative or too large, falls back to the enum's own text in
    /// capitals instead of throwing.
    /// </summary>
    public static string Of(Key key) => (int)key >= 0 && (int)key < Names.Length ? Names[(int)key] : key.ToString().ToUpperInvariant();

    private static string[] Build()
    {
        // Indexed by key number, so every key in KeyKinds.All must be below KeyKinds.Count or
        // initialisation throws.
        var names = new string[KeyKinds.Count];
        foreach (var k in KeyKinds.All)
        {
            // Digits are computed by offset: Key.D0 + 7 gives '0' + 7, "7". Unlisted keys use
            // their enum name, so Space becomes "SPACE".
            names[(int)k] = k switch
            {
                Key.None => "—",
                >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
                Key.Escape => "ESC", Key.Backspace => "BACKSPACE", Key.LeftControl => "LEFT CTRL", Key.RightControl => "RIGHT CTRL",
                Key.LeftShift => "LEFT SHIFT", Key.RightShift => "RIGHT SHIFT", Key.LeftAlt => "LEFT ALT", Key.RightAlt => "RIGHT ALT",
                Key.PageUp => "PAGE UP", Key.PageDown => "PAGE DOWN", Key.Comma => ",", Key.Period => ".", Key.Minus => "-",
                Key.Plus => "=", Key.Slash => "/", Key.Semicolon => ";", Key.Quote => "'",
                Key.PadA => "(A)", Key.PadB => "(B)", Key.PadX => "(X)", Key.PadY => "(Y)",
                Key.PadLeftShoulder => "LB", Key.PadRightShoulder => "RB", Key.PadLeftTrigger => "LT", Key.PadRightTrigger => "RT",
                Key.PadStart => "START", Key.PadBack => "BACK", Key.PadUp => "D-PAD UP", Key.PadDown => "D-PAD DOWN",
                Key.PadLeft => "D-PAD LEFT", Key.PadRight => "D-PAD RIGHT", Key.PadLeftStick => "L3", Key.PadRightStick => "R3",
                _ => k.ToString().ToUpperInvariant(),
            };
        }
        return names;
    }
}
