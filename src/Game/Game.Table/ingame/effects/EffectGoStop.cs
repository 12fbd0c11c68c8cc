/*
 * Plays the go and stop banners and tells the caller how long each lasts, so it can wait. ShowGo
 * adds voice, sound and music, fills the banner's pictures and starts its clip by name, while
 * ShowStop only switches its object off and on. The objects and players are those
 * EffectContent.GoStop assigns.
 */
using System.Globalization;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Effects;

/// <summary>The go and stop banners: the seat's go line and sound, the third go's music, the daebak multiplier.</summary>
public sealed class EffectGoStop : TableBehaviour
{
    public const string GoClip = "EffectGo", GoBigClip = "EffectGoBig", StopClip = "EffectStop01";

    public SceneObject? stopObj, goObj;
    public Image? goNum1, goText1, goNum3, goText3;
    public AnimationPlayer? goAnim, stopAnim;
    public SceneObject? daeBakMultiObj;
    public Text? daeBakMultiText;

    protected override void Awake()
    {
        goAnim ??= goObj?.GetComponent<AnimationPlayer>();
        stopAnim ??= stopObj?.GetComponent<AnimationPlayer>();
    }

    /// <summary>Shows the go banner of <paramref name="pGoCount"/> goes; the seconds its clip lasts.</summary>
    public float ShowGo(int pGoCount, bool isMyTurn, eDISPLAY_TYPE displayType)
    {
        var audio = Table.Audio;
        // Voice lines exist for 1 to 9 goes only; any other count shows the banner without voice
        // or effect sound.
        if (pGoCount is >= 1 and <= 9)
        {
            audio.PlayVoice($"VoicePlayer{pGoCount}Go", displayType);
            audio.PlaySfx(pGoCount <= 2 ? "SfxEffectGo12" : "SfxEffectGo39");
        }
        if (pGoCount == 3)
        {
            TableKit.Music.StopBgm();
            TableKit.Music.PlayBgm(isMyTurn ? "Bgm3GoWin" : "Bgm3GoLose", true);
        }
        goObj?.SetActive(true);
        if (daeBakMultiObj != null)
        {
            // Hidden first, so a badge left from an earlier go does not remain when this one has
            // none.
            daeBakMultiObj.SetActive(false);
            if (pGoCount > 0 && Table.Scene.GetGameMode() == eGAMEMODE.DAEBAK)
            {
                daeBakMultiObj.SetActive(true);
                // The multiplier doubles with each go: 1 gives x2 and 3 gives x8.
                if (daeBakMultiText != null) daeBakMultiText.Value = "x" + Math.Pow(2, pGoCount).ToString(CultureInfo.InvariantCulture);
            }
        }
        // Must agree with the clips: the small one shows goNum1 and goText1, the big one goNum3
        // and goText3.
        bool small = pGoCount < 3;
        if (Table.Art?.GetNotifyGo(pGoCount) is { } sprites)
        {
            var (num, text) = small ? (goNum1, goText1) : (goNum3, goText3);
            if (num != null) num.Sprite = sprites[0];
            if (text != null) text.Sprite = sprites[1];
        }
        var clip = small ? GoClip : GoBigClip;
        var state = InGameAnimationHandler.GetAnimationState(goAnim, clip);
        InGameAnimationHandler.Play(goAnim, clip);
        // Zero when the player or clip is missing, so the caller does not wait.
        return state?.Length ?? 0;
    }

    /// <summary>Restarts the stop banner; the seconds its clip lasts.</summary>
    public float ShowStop()
    {
        if (stopObj != null)
        {
            stopObj.SetActive(false);
            stopObj.SetActive(true);
        }
        return InGameAnimationHandler.GetAnimationState(stopAnim, StopClip)?.Length ?? 0;
    }
}
