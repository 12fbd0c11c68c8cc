/*
 * Turns effect numbers and channel types into clips and plays them through SoundManager's effect
 * channel. The static entry points first call EnsurePlayer, which reuses the player or builds one
 * under the platform manager, with Root and s_slot holding the object and its component as a pair.
 * PlaySound looks the clip up with ClipOf and, when a callback is given, starts WaitAndCall to run
 * it after the sound. SfxPlayerBridge brings in callers that know effects only by integer.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Sound;

/// <summary>
/// The numbers are a contract: SfxPlayerBridge casts plain integers to this type, and PlaySound
/// accepts only 0 to 35. A new effect needs a value here, a wider bound there and a case in ClipOf.
/// </summary>
public enum SFX_OUTGAME
{
    BUTTON = 0, TAB = 1, OPTION = 2, LOTTERY_DRAG = 3, LOTTERY_RESULT = 4, OPEN_POPUP = 5, OPEN_SAFEBOX = 6,
    BUTTON_SAFEBOX = 7, DEPOSIT_SAFEBOX = 8, WITHDRAW_SAFEBOX = 9, ADBALLOON_CLICK = 10, DDAKJI_APPEAR = 11,
    NORMAL_DDAKJI_TURN = 12, NORMAL_KING_DDAKJI_TURN = 13, PRO_DDAKJI_TURN = 14, MASTER_DDAKJI_TURN = 15,
    MASTER_SPECIAL_DDAKJI_TURN = 16, PRO_MASTER_COUNT_FLICKER_APPEAR = 17, DDAKJI_TURN_CONFIRM = 18,
    DDAKJI_STAR_EFX = 19, GC_WHEEL = 20, GC_INTRO = 21, GC_STARTEFFECT_START_1 = 22, GC_STARTEFFECT_START_2 = 23,
    GC_STARTEFFECT_END_1 = 24, GC_STARTEFFECT_END_2 = 25, PB_LOOP = 26, PB_ENTER = 27, PB_LIGHT = 28,
    PB_BREAK = 29, SEASON_RACE_COIN_EFFECT = 30, SEASON_RACE_RANKING_OPEN = 31,
    SEASON_RACE_RANKING_FIRST_EFFECT = 32, SEASON_RACE_REWARD_NORMAL = 33, SEASON_RACE_REWARD_SPECIAL = 34,
    SEASON_RACE_REWARD_SPECIAL2 = 35,
}

public enum SFX_CHANNEL_TYPE { CH_DUNRO = 0, CH_MATGO = 1, CH_GOSTOP = 2 }

public class SFXPlayer_0 : Behaviour
{
    public delegate void SoundCallBack();

    protected static readonly ProcessSlot<SFXPlayer> s_slot = new();

    public static SFXPlayer? Instance => s_slot.Value;
    public static SceneObject? Root;

    /// <summary>
    /// Root is a plain static field outside any slot, so its reset is registered here by hand.
    /// </summary>
    static SFXPlayer_0() => ProcessState.Register(() => Root = null);

    public AudioClip? buttonClick, tabClick, optionClick, lotteryDrag, lotteryResult;

    /// <summary>
    /// SFXPlayer hides this with a static method instead of overriding it, so a call through an
    /// SFXPlayer_0 reference runs this empty body and never invokes the callback.
    /// </summary>
    public virtual void PlaySound(SFX_OUTGAME type, SoundCallBack? callBack, bool showLoading) { }
}

/// <summary>Plays the out-game effects by number; made from the "SFXPlayer" template under the platform manager.</summary>
public sealed class SFXPlayer : SFXPlayer_0
{
    public AudioClip? openPopup, openSafebox, buttonSafebox, depositSafebox, withdrawSafebox, adBalloonClick,
        ddakjiAppear, normalDdakjiTurn, normalKingDdakjiTurn, proDdakjiTurn, masterDdakjiTurn,
        masterSpecialDdakjiTurn, proMasterCountFlickerAppear, ddakjiTurnConfirm, ddakjiStarEfx;
    /// <summary>
    /// Order matters: ClipOf reads START_1, START_2, END_1 and END_2 from indexes 0 to 3. A shorter
    /// array gives null for the missing ones rather than throwing.
    /// </summary>
    public AudioClip?[] goldcarStarEffectSfxs = new AudioClip?[4];
    public AudioClip? goldCarWheel, goldCarIntro, piggyBankLoop, piggyBankEnter, piggyBankLight, piggyBankBreak,
        seasonRaceCoinEffect, seasonRaceRankingOpen, seasonRaceRankingFirstEffect, seasonRaceRewardNormal,
        seasonRaceRewardSpecial, seasonRaceRewardSpecial2;
    public AudioClip[] chDunroList = Array.Empty<AudioClip>(), chMatgoList = Array.Empty<AudioClip>(), chGostopList = Array.Empty<AudioClip>();

    [ProcessLong("an unseeded random source: nothing depends on where its sequence stands")]
    private static readonly Random s_random = new();

    /// <summary>
    /// Returns true only when both the object and its component are available, so callers may use
    /// Instance right after it. It returns false when the platform manager is missing or not alive,
    /// or when the template yields no player; the next call then tries again.
    /// </summary>
    private static bool EnsurePlayer()
    {
        if (Root && Instance) return true;
        // Both halves are dropped before rebuilding, so a failed attempt cannot leave an old
        // component paired with no object.
        Root = null;
        s_slot.Clear();
        var manager = UiServices.Platform.PlatformManagerObject;
        if (manager is null || !manager.IsAlive) return false;
        var copy = Resources.Instantiate("SFXPlayer", manager.Transform);
        var player = copy?.GetComponent<SFXPlayer>();
        if (copy is null || player is null)
        {
            // A copy without the component is destroyed, or each further attempt would leave
            // another one under the manager.
            if (copy) EngineObject.Destroy(copy);
            return false;
        }
        Root = copy;
        s_slot.Hold(player);
        return true;
    }

    /// <summary>
    /// Gives null for an unassigned clip as well as for an unknown value; PlaySound passes that
    /// null on, and SoundManager answers it with no source.
    /// </summary>
    public AudioClip? ClipOf(SFX_OUTGAME type) => type switch
    {
        SFX_OUTGAME.BUTTON => buttonClick,
        SFX_OUTGAME.TAB => tabClick,
        SFX_OUTGAME.OPTION => optionClick,
        SFX_OUTGAME.LOTTERY_DRAG => lotteryDrag,
        SFX_OUTGAME.LOTTERY_RESULT => lotteryResult,
        SFX_OUTGAME.OPEN_POPUP => openPopup,
        SFX_OUTGAME.OPEN_SAFEBOX => openSafebox,
        SFX_OUTGAME.BUTTON_SAFEBOX => buttonSafebox,
        SFX_OUTGAME.DEPOSIT_SAFEBOX => depositSafebox,
        SFX_OUTGAME.WITHDRAW_SAFEBOX => withdrawSafebox,
        SFX_OUTGAME.ADBALLOON_CLICK => adBalloonClick,
        SFX_OUTGAME.DDAKJI_APPEAR => ddakjiAppear,
        SFX_OUTGAME.NORMAL_DDAKJI_TURN => normalDdakjiTurn,
        SFX_OUTGAME.NORMAL_KING_DDAKJI_TURN => normalKingDdakjiTurn,
        SFX_OUTGAME.PRO_DDAKJI_TURN => proDdakjiTurn,
        SFX_OUTGAME.MASTER_DDAKJI_TURN => masterDdakjiTurn,
        SFX_OUTGAME.MASTER_SPECIAL_DDAKJI_TURN => masterSpecialDdakjiTurn,
        SFX_OUTGAME.PRO_MASTER_COUNT_FLICKER_APPEAR => proMasterCountFlickerAppear,
        SFX_OUTGAME.DDAKJI_TURN_CONFIRM => ddakjiTurnConfirm,
        SFX_OUTGAME.DDAKJI_STAR_EFX => ddakjiStarEfx,
        SFX_OUTGAME.GC_WHEEL => goldCarWheel,
        SFX_OUTGAME.GC_INTRO => goldCarIntro,
        SFX_OUTGAME.GC_STARTEFFECT_START_1 => goldcarStarEffectSfxs.ElementAtOrDefault(0),
        SFX_OUTGAME.GC_STARTEFFECT_START_2 => goldcarStarEffectSfxs.ElementAtOrDefault(1),
        SFX_OUTGAME.GC_STARTEFFECT_END_1 => goldcarStarEffectSfxs.ElementAtOrDefault(2),
        SFX_OUTGAME.GC_STARTEFFECT_END_2 => goldcarStarEffectSfxs.ElementAtOrDefault(3),
        SFX_OUTGAME.PB_LOOP => piggyBankLoop,
        SFX_OUTGAME.PB_ENTER => piggyBankEnter,
        SFX_OUTGAME.PB_LIGHT => piggyBankLight,
        SFX_OUTGAME.PB_BREAK => piggyBankBreak,
        SFX_OUTGAME.SEASON_RACE_COIN_EFFECT => seasonRaceCoinEffect,
        SFX_OUTGAME.SEASON_RACE_RANKING_OPEN => seasonRaceRankingOpen,
        SFX_OUTGAME.SEASON_RACE_RANKING_FIRST_EFFECT => seasonRaceRankingFirstEffect,
        SFX_OUTGAME.SEASON_RACE_REWARD_NORMAL => seasonRaceRewardNormal,
        SFX_OUTGAME.SEASON_RACE_REWARD_SPECIAL => seasonRaceRewardSpecial,
        SFX_OUTGAME.SEASON_RACE_REWARD_SPECIAL2 => seasonRaceRewardSpecial2,
        _ => null,
    };

    /// <summary>
    /// Plays an out-game effect; with a callback, runs it 0.2 s after the effect source has gone
    /// quiet (showing the loading overlay until then when asked).
    /// </summary>
    public static new void PlaySound(SFX_OUTGAME type, SoundCallBack? callBack = null, bool showLoading = true)
    {
        // With no player (or no such effect) nothing sounds, so what waits for the click runs now.
        if ((int)type < 0 || (int)type > 35 || !EnsurePlayer())
        {
            callBack?.Invoke();
            return;
        }
        var player = Instance!;
        var manager = SoundManager.Instance;
        // Only LOTTERY_DRAG loops, so it gets its own source and sounds until something stops it;
        // a callback given with it waits for that stop. Other effects share the channel's base
        // source, so their callbacks wait for that source, not for a single clip.
        var source = manager?.PlaySfx(player.ClipOf(type), 0f, type == SFX_OUTGAME.LOTTERY_DRAG);
        if (callBack is not null)
            player.StartRoutine(player.WaitAndCall(source, callBack, showLoading));
    }

    /// <summary>
    /// Plays one random clip from the list of the given channel type. Without a player, or with an
    /// unknown type, it stays silent.
    /// </summary>
    public static void PlayChannelSound(SFX_CHANNEL_TYPE type)
    {
        if (!EnsurePlayer()) return;
        var list = type switch
        {
            SFX_CHANNEL_TYPE.CH_DUNRO => Instance!.chDunroList,
            SFX_CHANNEL_TYPE.CH_MATGO => Instance!.chMatgoList,
            SFX_CHANNEL_TYPE.CH_GOSTOP => Instance!.chGostopList,
            _ => null,
        };
        // An empty list must stop here, because Next(0) returns 0 and indexing would throw. With
        // three clips, Next(3) gives 0, 1 or 2.
        if (list is not { Length: > 0 }) return;
        SoundManager.Expect()?.PlaySfx(list[s_random.Next(list.Length)]);
    }

    // A missing clip gives no source: the callback then follows after the same short pause, so a
    // navigation tied to the click still happens.
    private IEnumerator WaitAndCall(AudioSource? source, SoundCallBack callBack, bool showLoading)
    {
        // The callback object itself identifies this wait, so the hide below must pass the same
        // delegate.
        if (showLoading) CoreServices.Loading.ShowLoading(callBack, false, 10f);
        while (source && source!.IsPlaying) yield return null;
        // The pause is added after the source goes quiet: a 0.5 s effect alone on its source leads
        // to the callback at about 0.7 s.
        yield return new WaitForSeconds(0.2f);
        // The overlay is released before the callback runs, so a scene change or popup started
        // there does not begin under this wait.
        if (showLoading) CoreServices.Loading.HideLoading(callBack);
        callBack();
    }
}

/// <summary>The core library's effect entry, played through <see cref="SFXPlayer"/>.</summary>
public sealed class SfxPlayerBridge : ISfxPlayer
{
    /// <summary>
    /// The cast is unchecked, but PlaySound handles numbers outside its range: 40 plays nothing and
    /// runs the callback at once. A null callback stays null, because a wrapping lambda would start
    /// the wait and then fail when invoked. The overlay is off by default here, unlike in
    /// PlaySound.
    /// </summary>
    public void PlaySound(int type, Action? callBack = null, bool showLoading = false) =>
        SFXPlayer.PlaySound((SFX_OUTGAME)type, callBack is null ? null : () => callBack(), showLoading);
}
