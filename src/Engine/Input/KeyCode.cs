/*
 * Numbers the keys and translates between those numbers and lower-case names. NameOf holds the
 * canonical names; Build inverts it once, when the type is initialised, and FromName only looks up
 * the result. InputState's string overloads go through FromName, so an unknown name becomes None
 * and reads as not pressed. The numeric values also serve as indexes into the key arrays of
 * InputFeed and InputState.
 */
namespace TapRally.Engine;

/// <summary>Keyboard keys by code. <see cref="KeyNames"/> maps them to names such as "v" or "left".</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space,
    Return,
    Escape,
    Backspace,
    Tab,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    /// <summary>
    /// F12 must stay the highest value: InputFeed and InputState size their key arrays as F12 + 1,
    /// so a key placed after it would index past their end.
    /// </summary>
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Key names as the game writes them: letters and digits as themselves, "space", "left", "left shift", "f1".</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> ByName = Build();

    /// <summary>The key named <paramref name="name"/> (case-insensitive), or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode FromName(string name) =>
        ByName.TryGetValue(name.Trim().ToLowerInvariant(), out var key) ? key : KeyCode.None;

    /// <summary>
    /// The range arms need each run of the enum to stay consecutive: F10 is F1 + 9, which gives
    /// "f10".
    /// </summary>
    public static string NameOf(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('a' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "f" + (key - KeyCode.F1 + 1),
        KeyCode.Space => "space",
        KeyCode.Return => "return",
        KeyCode.Escape => "escape",
        KeyCode.Backspace => "backspace",
        KeyCode.Tab => "tab",
        KeyCode.LeftShift => "left shift",
        KeyCode.RightShift => "right shift",
        KeyCode.LeftControl => "left ctrl",
        KeyCode.RightControl => "right ctrl",
        KeyCode.LeftAlt => "left alt",
        KeyCode.RightAlt => "right alt",
        KeyCode.UpArrow => "up",
        KeyCode.DownArrow => "down",
        KeyCode.LeftArrow => "left",
        KeyCode.RightArrow => "right",
        _ => string.Empty,
    };

    private static Dictionary<string, KeyCode> Build()
    {
        var map = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            var name = NameOf(key);
            // None, like a key without an arm in NameOf, has no name and stays out of the map.
            if (name.Length > 0)
            {
                map[name] = key;
            }
        }

        // Aliases work one way: "enter" finds Return, but NameOf still answers "return". They must
        // be lower case, because FromName lowers its input before an ordinal lookup.
        map["enter"] = KeyCode.Return;
        map["esc"] = KeyCode.Escape;
        return map;
    }
}
