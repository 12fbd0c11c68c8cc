/*
 * Shows the stored sound switches on their toggles, then writes the player's changes back to the
 * user defaults. The settings scene's Start calls UpdateInfo, which fills the tab and hooks up the
 * handlers. A switch handler stores and saves its value, tells the sound manager if there is one,
 * and plays the option sound. The voice type goes through VoiceHelper, whose names must equal the
 * names of the toggles' scene objects.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The sound tab: music, effects and voices on or off, and the voice type, usable while voices are on.</summary>
public class SettingSound : Behaviour
{
    public const float DisabledVoiceAlpha = 0.4f;

    public Toggle? bgmOn, bgmOff, effectOn, effectOff, voiceOn, voiceOff;
    public List<Toggle> voiceList = new();
    public CanvasGroup? voiceChoiceCanvasGroup;

    /// <summary>
    /// The pairs are set before their listeners are added, so showing the stored state runs no
    /// handler. Only the on toggle of a pair is listened to: its new state is the value to store. A
    /// further call would add the listeners again.
    /// </summary>
    public void UpdateInfo()
    {
        SettingToggles.SetPair(bgmOn, bgmOff, UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));
        SettingToggles.SetPair(effectOn, effectOff, UserDefault.GetBool(UserDefault.eKEY_BOOL.EFFECT));
        var voice = UserDefault.GetBool(UserDefault.eKEY_BOOL.VOICE);
        SettingToggles.SetPair(voiceOn, voiceOff, voice);
        bgmOn?.OnValueChanged.AddListener(OnBGM);
        effectOn?.OnValueChanged.AddListener(OnEffect);
        voiceOn?.OnValueChanged.AddListener(OnVoice);
        var chosen = VoiceHelper.ToString(VoiceHelper.LoadUserDefault());
        foreach (var toggle in voiceList)
        {
            if (toggle.SceneObject.Name == chosen) toggle.IsOn = true;
            toggle.OnValueChanged.AddListener(OnVoiceChoice);
        }
        EnableVoiceUI(voice);
    }

    public void OnBGM(bool check)
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.BGM, check);
        UserDefault.Save();
        SoundManager.Expect()?.OnSettingChanged();
        BGMPlayer.Instance.PlayChannelBGM();
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }

    /// <summary>
    /// The choice is stored at once; effects stay on until the click has sounded, so switching
    /// them off is heard once, then they are muted.
    /// </summary>
    public void OnEffect(bool check)
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.EFFECT, true);
        SoundManager.Expect()?.OnSettingChanged();
        // Replaces the temporary true before Save, so only the player's real choice is saved.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.EFFECT, check);
        UserDefault.Save();
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION, () => SoundManager.Expect()?.OnSettingChanged(), false);
    }

    public void OnVoice(bool check)
    {
        EnableVoiceUI(check);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.VOICE, check);
        UserDefault.Save();
        SoundManager.Expect()?.OnSettingChanged();
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }

    /// <summary>
    /// A toggle going off also lands here and is ignored. The flag does not tell which toggle
    /// changed, so the list is searched for the first one that is on.
    /// </summary>
    public void OnVoiceChoice(bool check)
    {
        if (!check) return;
        var on = voiceList.FirstOrDefault(t => t.IsOn);
        if (on is null) return;
        VoiceHelper.SaveUserDefault(VoiceHelper.ToType(on.SceneObject.Name));
        SFXPlayer.PlaySound(SFX_OUTGAME.OPTION);
    }

    public void EnableVoiceUI(bool enable)
    {
        if (voiceChoiceCanvasGroup is null) return;
        voiceChoiceCanvasGroup.Alpha = enable ? 1f : DisabledVoiceAlpha;
        voiceChoiceCanvasGroup.Interactable = enable;
        voiceChoiceCanvasGroup.BlocksRaycasts = enable;
    }
}
