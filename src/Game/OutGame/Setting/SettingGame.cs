/*
 * Fills the game tab from the stored options and writes the player's changes back. UpdateInfo sets
 * the toggle pairs before it adds the listeners, so filling them neither saves nor plays a sound
 * through these handlers. A change then goes through Store, which saves at once.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The game tab: card speed, screen orientation and vibration; no orientation or vibration rows on iOS and PC.</summary>
public class SettingGame : Behaviour
{
    public Toggle? speedFast, speedSlow, screenLandscape, screenPortrait, vibrationOn, vibrationOff;
    public SceneObject? objScreen, objVibration;
    public ExternUiContainer externUiS = new();

    public static bool HasScreenAndVibrationRows(eSTORE_TYPE store) => store is not (eSTORE_TYPE.APPLE_STORE or eSTORE_TYPE.QUILN_STORE);

    public void UpdateInfo()
    {
        // The store-edition pieces: those of this build, then their contents.
        externUiS.Init();
        externUiS.Refresh();
        SettingToggles.SetPair(speedFast, speedSlow, UserDefault.GetBool(UserDefault.eKEY_BOOL.SPEED));
        SettingToggles.SetPair(screenLandscape, screenPortrait, UserDefault.GetBool(UserDefault.eKEY_BOOL.SCREEN));
        SettingToggles.SetPair(vibrationOn, vibrationOff, UserDefault.GetBool(UserDefault.eKEY_BOOL.VIBRATION));
        // Listening to one toggle of the pair is enough: choosing slow turns fast off, which calls
        // OnSpeed(false).
        speedFast?.OnValueChanged.AddListener(OnSpeed);
        screenLandscape?.OnValueChanged.AddListener(OnScreen);
        vibrationOn?.OnValueChanged.AddListener(OnVibration);
        if (HasScreenAndVibrationRows(QTL_Environment_0.Instance.storeType)) return;
        if (objScreen) EngineObject.Destroy(objScreen!);
        if (objVibration) EngineObject.Destroy(objVibration!);
        // The fields are cleared with the rows so that nothing reaches a destroyed object through
        // them.
        objScreen = objVibration = null;
    }

    public void OnSpeed(bool check) => Store(UserDefault.eKEY_BOOL.SPEED, check);
    public void OnScreen(bool check) => Store(UserDefault.eKEY_BOOL.SCREEN, check);
    public void OnVibration(bool check) => Store(UserDefault.eKEY_BOOL.VIBRATION, check);

    private static void Store(UserDefault.eKEY_BOOL key, bool check)
    {
        UserDefault.SetBool(key, check);
        UserDefault.Save();
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }
}
