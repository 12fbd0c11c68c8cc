
namespace Matgo.Game.Boot;

/// <summary>Wires the out-game frame and the settings scene into a run.</summary>
public static class OutGameFrame
{
    public static void Install()
    {
        OutGameServices.Neighbours = new LiveOutGameNeighbours();
        OutGameSceneManager.RegisterTemplate();
        WindowManager.LoadOutGameSceneManager = OutGameSceneManager.Load;
        SettingPopupList.RegisterTemplates();
        SettingLayout.Register();
        // A new run applies the stored graphic option again and may reset a reserved screen once.
        GraphicOptionApplier_0.Reset();
        GraphicOptionStartup.Reset();
    }
}
