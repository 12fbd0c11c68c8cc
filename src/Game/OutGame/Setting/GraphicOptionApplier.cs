using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// Applies the effect-quality option as frame pacing: a frame at every display refresh, or at
/// every second one. It never changes the rendering resolution.
/// </summary>
public class GraphicOptionApplier_0
{
    public enum eGRAPHIC_EFFECT_OPTION { HIGH = 0, NORMAL = 1, LOW = 2, NORMAL_FOR_MIGRATION = 3 }

    /// <summary>The screen size the first initialisation saw; 0 before it.</summary>
    public static int originalResolutionWidth, originalResolutionHeight;

    static GraphicOptionApplier_0() => ProcessState.Register(Reset);

    /// <summary>The first call records the screen size and applies the stored option; later calls do nothing. Always false.</summary>
    public static bool InitializeApplier()
    {
        if (originalResolutionWidth != 0 && originalResolutionHeight != 0) return false;
        StoreOriginalResolution();
        ApplyGraphicOption(StoredOption);
        return false;
    }

    public static void StoreOriginalResolution()
    {
        originalResolutionWidth = Screen.Width;
        originalResolutionHeight = Screen.Height;
    }

    public static eGRAPHIC_EFFECT_OPTION StoredOption => (eGRAPHIC_EFFECT_OPTION)UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION);

    /// <summary>The vertical-sync count of an option on this edition, or null when the option leaves the pacing as it is.</summary>
    public static int? VSyncCountOf(eGRAPHIC_EFFECT_OPTION option, bool isQuilnStorePC) => option switch
    {
        eGRAPHIC_EFFECT_OPTION.HIGH => 1,
        eGRAPHIC_EFFECT_OPTION.NORMAL => isQuilnStorePC ? 2 : 1,
        eGRAPHIC_EFFECT_OPTION.LOW => isQuilnStorePC ? null : 2,
        eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION => 2,
        _ => null,
    };

    /// <summary>Applies the option's frame pacing; whether the resolution changed, which it never does.</summary>
    public static bool ApplyGraphicOption(eGRAPHIC_EFFECT_OPTION option)
    {
        if (VSyncCountOf(option, QTL_Environment_0.Instance.isQuilnStorePC) is { } count) SetGraphicFPSLimit(count == 1);
        return false;
    }

    /// <summary>One frame a refresh when high, else every second refresh; nothing on a device where frame setting is unsafe.</summary>
    public static void SetGraphicFPSLimit(bool isHigh)
    {
        if (!QTL_Environment_0.Instance.IsSafeFrameSetting()) return;
        EngineHost.Current.Services.Window.VSyncCount = isHigh ? 1 : 2;
    }

    /// <summary>Forgets the recorded size (tests start clean).</summary>
    public static void Reset() => originalResolutionWidth = originalResolutionHeight = 0;
}

public class GraphicOptionApplier : GraphicOptionApplier_0 { }
