namespace Skyhop.Game;

/// <summary>Strength of a haptic tick; every value gives the same tick.</summary>
public enum ImpactFeedback { Light = 0, Medium = 1, Heavy = 2 }

/// <summary>Kind of a haptic notice; every value gives the same tick.</summary>
public enum NotificationFeedback { Success = 0, Warning = 1, Error = 2 }

/// <summary>The vibration switch and the landing tick, with the device's default vibration when the tick is not performed.</summary>
public static class HapticManager
{
    public static bool isVibrationOn = true;

    /// <summary>The phone's haptics; the desktop has no vibrator.</summary>
    public static IHapticDevice Device { get; set; } = new NoVibrator();

    /// <summary>Flips the switch and returns the new value.</summary>
    public static bool SwitchVibrationOnOff()
    {
        isVibrationOn = !isVibrationOn;
        return isVibrationOn;
    }

    /// <summary>A short tick; nothing while vibration is off; the default vibration when the view cannot tick.</summary>
    public static void Vibrate()
    {
        if (!isVibrationOn) return;
        if (!AndroidHapticManager.HapticFeedback()) VibrateDefault();
    }

    public static void Vibrate(ImpactFeedback feedback) => Vibrate();

    public static void Vibrate(NotificationFeedback feedback) => Vibrate();

    /// <summary>The device's default vibration, whatever the switch says.</summary>
    public static void VibrateDefault() => Device.VibrateDefault();
}

/// <summary>The haptic tick of the game's view.</summary>
public static class AndroidHapticManager
{
    static HapticFeedbackManager? manager;

    /// <summary>One tick on the game's view, even when the phone's touch feedback is off; true when it was performed.</summary>
    public static bool HapticFeedback()
    {
        var device = HapticManager.Device;
        if (manager is null || manager.PlayerView != device) manager = new HapticFeedbackManager(device);
        return manager.PlayerView.PerformHapticFeedback(manager.HapticFeedbackConstantsKey, manager.IgnoreGlobalSettings);
    }
}

/// <summary>The view and the two constants of the tick, read once.</summary>
public sealed class HapticFeedbackManager(IHapticDevice view)
{
    public readonly int HapticFeedbackConstantsKey = view.VirtualKeyConstant;
    public readonly int IgnoreGlobalSettings = view.IgnoreGlobalSettingFlag;
    public readonly IHapticDevice PlayerView = view;
}
