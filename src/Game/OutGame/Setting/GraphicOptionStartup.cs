using Matgo.Core;

namespace Matgo.Game.OutGame.Setting;

/// <summary>
/// What the login's completion does to the graphic option: a reserved screen reset (once a run)
/// goes back to high quality and landscape, and the older boolean quality setting moves to the
/// option once, off becoming <see cref="GraphicOptionApplier_0.eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION"/>.
/// </summary>
public static class GraphicOptionStartup
{
    private static bool s_isOnlyOnceScreenReserving;

    static GraphicOptionStartup() => ProcessState.Register(Reset);

    /// <summary>Both of the login's graphic steps, in the order the intro runs them.</summary>
    public static void OnLoginComplete()
    {
        ScreenReserving();
        MigrationGraphicOption();
    }

    /// <summary>A screen reset reserved in the settings runs once per process, at the first login.</summary>
    public static void ScreenReserving()
    {
        if (UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_SCREEN_RESERVING) && !s_isOnlyOnceScreenReserving)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SCREEN_RESERVING, false);
            GraphicOptionApplier_0.ApplyGraphicOption(GraphicOptionApplier_0.eGRAPHIC_EFFECT_OPTION.HIGH);
            UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)GraphicOptionApplier_0.eGRAPHIC_EFFECT_OPTION.HIGH);
            UserDefault.SetBool(UserDefault.eKEY_BOOL.SCREEN, false);
            UserDefault.Save();
        }
        s_isOnlyOnceScreenReserving = true;
    }

    public static void MigrationGraphicOption()
    {
        if (UserDefault.HasKey(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION) || !UserDefault.HasKey(UserDefault.eKEY_BOOL.GRAPHICQUALITY)) return;
        if (!UserDefault.GetBool(UserDefault.eKEY_BOOL.GRAPHICQUALITY))
        {
            GraphicOptionApplier_0.ApplyGraphicOption(GraphicOptionApplier_0.eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION);
            UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, (int)GraphicOptionApplier_0.eGRAPHIC_EFFECT_OPTION.NORMAL_FOR_MIGRATION);
        }
        UserDefault.DeleteKey(UserDefault.eKEY_BOOL.GRAPHICQUALITY);
        UserDefault.Save();
    }

    /// <summary>A new run may reset the screen again (tests start clean).</summary>
    public static void Reset() => s_isOnlyOnceScreenReserving = false;
}
