namespace Skyhop.Game;

/// <summary>The phone's haptics: the view's haptic feedback and the vibrator.</summary>
public interface IHapticDevice
{
    /// <summary>The system's constant of a key-press tick.</summary>
    int VirtualKeyConstant { get; }

    /// <summary>The system's flag that ticks even when touch feedback is switched off.</summary>
    int IgnoreGlobalSettingFlag { get; }

    /// <summary>One haptic tick on the view; true when the system performed it.</summary>
    bool PerformHapticFeedback(int feedbackConstant, int flags);

    /// <summary>The device's ordinary vibration.</summary>
    void VibrateDefault();
}

/// <summary>A machine without a vibrator: no tick is ever performed and the default vibration only counts its calls.</summary>
public sealed class NoVibrator : IHapticDevice
{
    public int VirtualKeyConstant => 1;
    public int IgnoreGlobalSettingFlag => 2;

    /// <summary>Ticks asked for.</summary>
    public int TicksAsked { get; private set; }

    /// <summary>Default vibrations asked for.</summary>
    public int DefaultVibrations { get; private set; }

    public bool PerformHapticFeedback(int feedbackConstant, int flags)
    {
        TicksAsked++;
        return false;
    }

    public void VibrateDefault() => DefaultVibrations++;
}
