using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The input of this frame. The primary control is the pointer (mouse button 0 or touch) or the
/// one-touch key (Space); UI controls react to the pointer only.
/// </summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;

    /// <summary>The key that doubles as the one-touch control.</summary>
    public const Key OneTouchKey = Key.Space;

    /// <summary>The pointer or the one-touch key went down this frame.</summary>
    public static bool GetPrimaryDown() => S.PointerWentDown || (KeyIsOneTouch && S.GetKeyDown(OneTouchKey));
    /// <summary>The pointer or the one-touch key went up this frame.</summary>
    public static bool GetPrimaryUp() => S.PointerWentUp || (KeyIsOneTouch && S.GetKeyUp(OneTouchKey));
    /// <summary>The pointer or the one-touch key is held.</summary>
    public static bool GetPrimary() => S.PointerHeld || (KeyIsOneTouch && S.GetKey(OneTouchKey));

    // While a text field has the focus, Space types a space rather than pressing the one-touch control.
    static bool KeyIsOneTouch => Runtime.Current.Ui.FocusedInput is null;

    public static bool GetPointerDown() => S.PointerWentDown;
    public static bool GetPointerUp() => S.PointerWentUp;
    public static bool GetPointer() => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static string TypedText => S.TypedText;

    /// <summary>True when the pointer is over an interactable UI control.</summary>
    public static bool IsPointerOverUi() => Runtime.Current.Ui.IsPointerOverControl(S.PointerPosition);
}
