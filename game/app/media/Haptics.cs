using Rattlejar.App.Save;

namespace Rattlejar.App.Media;

/// <summary>
/// Vibration in five styles, through the device (<see cref="Platform.Device"/>), following the player's haptics
/// setting. The device's vibration interface level, read once just before the first feedback of a run, chooses the
/// calls: from level 29 the device's own effects, from 26 one-shot vibrations at full strength, below that plain
/// vibrations of the style's length. (The desktop has no vibrator: its level is 0 and its vibrations do nothing.)
/// Main thread only; nothing allocates.
/// </summary>
public static class Haptics
{
    public enum ImpactStyle
    {
        light = 0,
        medium = 1,
        heavy = 2,
        soft = 3,
        rigid = 4,
    }

    /// <summary>The full strength of a one-shot vibration (amplitude 255 of 255).</summary>
    public const float OneShotStrength = 1f;

    private static bool _setUp;
    private static bool supportVibrationEffects;
    private static bool supportPredefined;
    private static IDeviceService? vibrator;
    private static PredefinedVibration hapticFeedbackConstantsTap;
    private static PredefinedVibration hapticFeedbackConstantsTick;
    private static PredefinedVibration hapticFeedbackConstantsHeavyTap;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _setUp = false;
        supportVibrationEffects = false;
        supportPredefined = false;
        vibrator = null;
    }

    /// <summary>Plays the style's feedback when the haptics setting is on; else nothing (the device isn't touched).</summary>
    public static void DoImpact(ImpactStyle style)
    {
        if (GameSettings.Haptics) PerformHapticFeedback(style);
    }

    /// <summary>Before an impact: reads the haptics setting and does nothing else.</summary>
    public static void PrepareImpact(ImpactStyle style) => _ = GameSettings.Haptics;

    /// <summary>After an impact: reads the haptics setting and does nothing else.</summary>
    public static void UnprepareImpact(ImpactStyle style) => _ = GameSettings.Haptics;

    /// <summary>Always true: the settings popup offers its haptics switch.</summary>
    public static bool AreHapticsAvailable() => true;

    /// <summary>The style named by its lower-case name ("light", ... "rigid"); any other name gives a value outside
    /// the styles, which plays as the default row of the table.</summary>
    public static ImpactStyle StyleFromName(string? name) => name switch
    {
        "light" => ImpactStyle.light,
        "medium" => ImpactStyle.medium,
        "heavy" => ImpactStyle.heavy,
        "soft" => ImpactStyle.soft,
        "rigid" => ImpactStyle.rigid,
        _ => (ImpactStyle)(-1),
    };

    /// <summary>The device's effect for a style on devices that have them.</summary>
    public static PredefinedVibration PredefinedEffect(ImpactStyle style)
    {
        SetUp();
        return style switch
        {
            ImpactStyle.light => hapticFeedbackConstantsTick,
            ImpactStyle.medium => hapticFeedbackConstantsTap,
            ImpactStyle.heavy => hapticFeedbackConstantsHeavyTap,
            ImpactStyle.soft => hapticFeedbackConstantsTick,
            ImpactStyle.rigid => hapticFeedbackConstantsHeavyTap,
            _ => hapticFeedbackConstantsTap,
        };
    }

    /// <summary>The length of a style's vibration on devices without the effects, in milliseconds.</summary>
    public static int OneShotMilliseconds(ImpactStyle style) => style switch
    {
        ImpactStyle.light => 20,
        ImpactStyle.medium => 50,
        ImpactStyle.heavy => 300,
        ImpactStyle.soft => 40,
        ImpactStyle.rigid => 100,
        _ => 100,
    };

    /// <summary>Plays the style's feedback, whatever the setting.</summary>
    public static void PerformHapticFeedback(ImpactStyle style)
    {
        SetUp();
        var device = vibrator!;
        if (supportPredefined)
        {
            device.VibratePredefined(PredefinedEffect(style));
            return;
        }
        var length = TimeSpan.FromMilliseconds(OneShotMilliseconds(style));
        device.Vibrate(supportVibrationEffects ? OneShotStrength : IDeviceService.DefaultStrength, length);
    }

    /// <summary>Once per run: the interface level decides what the device is asked for.</summary>
    private static void SetUp()
    {
        if (_setUp) return;
        vibrator = Platform.Device;
        var level = vibrator.ApiLevel;
        supportVibrationEffects = level > 25;
        supportPredefined = level > 28;
        if (supportPredefined)
        {
            hapticFeedbackConstantsTap = PredefinedVibration.Click;
            hapticFeedbackConstantsTick = PredefinedVibration.Tick;
            hapticFeedbackConstantsHeavyTap = PredefinedVibration.HeavyClick;
        }
        _setUp = true;
    }
}
