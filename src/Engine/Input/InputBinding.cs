using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.Input;

/// <summary>What a binding reads.</summary>
public enum InputBindingKind
{
    Key,
    MouseButton,

    /// <summary>The pointer's movement this frame, in pixels.</summary>
    PointerDelta,

    /// <summary>The pointer's screen position, in pixels.</summary>
    PointerPosition,

    /// <summary>The wheel this frame, in notches.</summary>
    Scroll,

    /// <summary>A 2D stick from four keys, of length 1 whenever any of them is held.</summary>
    Stick,
}

/// <summary>
/// One source of an action's value, written in content as a path:
/// <c>key/W</c>, <c>mouse/left</c> (right, middle), <c>mouse/delta</c>, <c>mouse/scroll</c>, <c>pointer/position</c>
/// (each 2D one may end in <c>/x</c> or <c>/y</c> to read one axis), or <c>stick(up=W,down=S,left=A,right=D)</c>.
/// Key names are those of <see cref="Input.Key"/>, in any case.
/// </summary>
public readonly record struct InputBinding
{
    private InputBinding(InputBindingKind kind, Key key = Key.None, MouseButton button = MouseButton.Left, int axis = -1,
        Key up = Key.None, Key down = Key.None, Key left = Key.None, Key right = Key.None)
    {
        Kind = kind;
        Key = key;
        Button = button;
        Axis = axis;
        Up = up;
        Down = down;
        Left = left;
        Right = right;
    }

    public InputBindingKind Kind { get; }

    /// <summary>The key of a <see cref="InputBindingKind.Key"/> binding.</summary>
    public Key Key { get; }

    /// <summary>The button of a <see cref="InputBindingKind.MouseButton"/> binding.</summary>
    public MouseButton Button { get; }

    /// <summary>For 2D sources: -1 both axes, 0 x alone, 1 y alone.</summary>
    public int Axis { get; }

    public Key Up { get; }

    public Key Down { get; }

    public Key Left { get; }

    public Key Right { get; }

    /// <summary>Whether the value has two axes (a stick, a position, a delta or the wheel, read whole).</summary>
    public bool IsTwoDimensional => Kind is InputBindingKind.Stick || (Kind is InputBindingKind.PointerDelta or InputBindingKind.PointerPosition or InputBindingKind.Scroll && Axis < 0);

    public static InputBinding ForKey(Key key) =>
        key == Key.None || !Enum.IsDefined(key) ? throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.") : new(InputBindingKind.Key, key);

    public static InputBinding ForMouseButton(MouseButton button) =>
        !Enum.IsDefined(button) ? throw new ArgumentOutOfRangeException(nameof(button), button, "Not a mouse button.") : new(InputBindingKind.MouseButton, button: button);

    public static InputBinding PointerDelta(int axis = -1) => new(InputBindingKind.PointerDelta, axis: CheckAxis(axis));

    public static InputBinding PointerPosition(int axis = -1) => new(InputBindingKind.PointerPosition, axis: CheckAxis(axis));

    public static InputBinding Scroll(int axis = -1) => new(InputBindingKind.Scroll, axis: CheckAxis(axis));

    /// <summary>Four keys as a stick; <see cref="Key.None"/> leaves a direction unbound.</summary>
    public static InputBinding Stick(Key up, Key down, Key left, Key right) => new(InputBindingKind.Stick, up: up, down: down, left: left, right: right);

    /// <summary>A binding from its path; a path that means nothing is a programming error.</summary>
    public static InputBinding Parse(string path) =>
        TryParse(path, out var binding, out var error) ? binding : throw new FormatException(error);

    /// <summary>Reads a path; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryParse(string? path, out InputBinding binding, [NotNullWhen(false)] out string? error)
    {
        binding = default;
        error = null;
        var text = path?.Trim() ?? "";
        if (text.StartsWith("stick(", StringComparison.OrdinalIgnoreCase) && text.EndsWith(')'))
            return TryParseStick(text, out binding, out error);

        var parts = text.Split('/');
        if (parts.Length == 2 && Eq(parts[0], "key"))
        {
            if (TryKey(parts[1], out var key))
            {
                binding = new(InputBindingKind.Key, key);
                return true;
            }

            error = $"Input binding '{path}': '{parts[1]}' is not a key.";
            return false;
        }

        if (parts.Length == 2 && Eq(parts[0], "mouse") && TryName<MouseButton>(parts[1], out var button))
        {
            binding = new(InputBindingKind.MouseButton, button: button);
            return true;
        }

        if (parts.Length is 2 or 3)
        {
            InputBindingKind? kind = (parts[0].ToLowerInvariant(), parts[1].ToLowerInvariant()) switch
            {
                ("mouse", "delta") or ("pointer", "delta") => InputBindingKind.PointerDelta,
                ("mouse", "position") or ("pointer", "position") => InputBindingKind.PointerPosition,
                ("mouse", "scroll") => InputBindingKind.Scroll,
                _ => null,
            };
            var axis = parts.Length == 2 ? -1 : Eq(parts[2], "x") ? 0 : Eq(parts[2], "y") ? 1 : -2;
            if (kind is { } k && axis >= -1)
            {
                binding = new(k, axis: axis);
                return true;
            }
        }

        error = $"Input binding '{path}' is not one of key/<name>, mouse/left|right|middle, mouse/delta, mouse/scroll, pointer/position (optionally /x or /y) or stick(up=,down=,left=,right=).";
        return false;
    }

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => $"key/{Key}",
        InputBindingKind.MouseButton => $"mouse/{Button.ToString().ToLowerInvariant()}",
        InputBindingKind.PointerDelta => "mouse/delta" + AxisSuffix,
        InputBindingKind.PointerPosition => "pointer/position" + AxisSuffix,
        InputBindingKind.Scroll => "mouse/scroll" + AxisSuffix,
        _ => StickPath(),
    };

    private string StickPath()
    {
        var parts = new List<string>(4);
        if (Up != Key.None)
            parts.Add($"up={Up}");
        if (Down != Key.None)
            parts.Add($"down={Down}");
        if (Left != Key.None)
            parts.Add($"left={Left}");
        if (Right != Key.None)
            parts.Add($"right={Right}");
        return $"stick({string.Join(',', parts)})";
    }

    private string AxisSuffix => Axis switch { 0 => "/x", 1 => "/y", _ => "" };

    /// <summary>The value now: a key or button 1 when held or pressed this frame, a stick normalised, a 1D read in x.</summary>
    internal Vector2 Read(InputSystem input)
    {
        Vector2 value;
        switch (Kind)
        {
            case InputBindingKind.Key:
                return new Vector2(Active(input, Key), 0f);
            case InputBindingKind.MouseButton:
                return new Vector2(input.GetButton(Button) || input.GetButtonDown(Button) ? 1f : 0f, 0f);
            case InputBindingKind.Stick:
                var raw = new Vector2(Active(input, Right) - Active(input, Left), Active(input, Up) - Active(input, Down));
                // A diagonal is as far as a straight push, not 1.41 times further.
                return raw == Vector2.Zero ? raw : Vector2.Normalize(raw);
            case InputBindingKind.PointerDelta:
                value = input.PointerDelta;
                break;
            case InputBindingKind.PointerPosition:
                value = input.PointerPosition;
                break;
            default:
                value = input.ScrollDelta;
                break;
        }

        return Axis switch { 0 => new Vector2(value.X, 0f), 1 => new Vector2(value.Y, 0f), _ => value };
    }

    // A tap that went down and up within one frame still counts for that frame.
    private static float Active(InputSystem input, Key key) =>
        key != Key.None && (input.GetKey(key) || input.GetKeyDown(key)) ? 1f : 0f;

    private static int CheckAxis(int axis) =>
        axis is -1 or 0 or 1 ? axis : throw new ArgumentOutOfRangeException(nameof(axis), axis, "The axis is -1 (both), 0 (x) or 1 (y).");

    private static bool TryParseStick(string text, out InputBinding binding, [NotNullWhen(false)] out string? error)
    {
        binding = default;
        Key up = Key.None, down = Key.None, left = Key.None, right = Key.None;
        var inner = text["stick(".Length..^1];
        foreach (var part in inner.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? part : part[..eq].Trim();
            var keyName = eq < 0 ? "" : part[(eq + 1)..].Trim();
            if (!TryKey(keyName, out var key))
            {
                error = $"Input binding '{text}': '{keyName}' is not a key.";
                return false;
            }

            switch (name.ToLowerInvariant())
            {
                case "up": up = key; break;
                case "down": down = key; break;
                case "left": left = key; break;
                case "right": right = key; break;
                default:
                    error = $"Input binding '{text}': a stick has up, down, left and right, not '{name}'.";
                    return false;
            }
        }

        if (up == Key.None && down == Key.None && left == Key.None && right == Key.None)
        {
            error = $"Input binding '{text}' names no keys.";
            return false;
        }

        binding = new(InputBindingKind.Stick, up: up, down: down, left: left, right: right);
        error = null;
        return true;
    }

    private static bool TryKey(string name, out Key key) => TryName(name, out key) && key != Key.None;

    // Enum.TryParse takes "65" as A and "A,B" as A|B (which is C); content names one member.
    internal static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: true, out value) && string.Equals(Enum.GetName(value), text.Trim(), StringComparison.OrdinalIgnoreCase);

    private static bool Eq(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
