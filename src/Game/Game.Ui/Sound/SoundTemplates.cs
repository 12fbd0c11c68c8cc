/*
 * Connects the synthesised clips of OutGameSounds to the two sound player objects. Register hands
 * the engine one builder per template name, and each builder creates a scene object, adds its
 * player component and fills the clip fields. The clips come from caches in OutGameSounds, so
 * objects built later share the same clip instances. A builder that runs before those caches are
 * warm pays for the synthesis itself.
 */
using Matgo.Engine;

namespace Matgo.Game.Sound;

/// <summary>Registers the "SFXPlayer" and "BGMPlayer" templates with every clip field filled from the generator.</summary>
public static class SoundTemplates
{
    /// <summary>
    /// Passes the builders as delegates and synthesises nothing itself. Code that asks for either
    /// template by name depends on this having run first.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate("SFXPlayer", BuildSfxPlayer);
        Resources.RegisterTemplate("BGMPlayer", BuildBgmPlayer);
    }

    /// <summary>
    /// The enum's number is used directly as an index into OutGameSounds.Names, so both must keep
    /// the same order: 0 is "button", 1 is "tab". A shifted value silently picks another sound, and
    /// one outside the list gives null.
    /// </summary>
    private static AudioClip? E(SFX_OUTGAME t) => OutGameSounds.Effect((int)t);

    /// <summary>
    /// The first lookup synthesises the whole effect set, not just one clip, unless
    /// SynthesiseEffects has already done so.
    /// </summary>
    private static SceneObject BuildSfxPlayer()
    {
        var obj = new SceneObject("SFXPlayer");
        var p = obj.AddComponent<SFXPlayer>();
        p.buttonClick = E(SFX_OUTGAME.BUTTON);
        p.tabClick = E(SFX_OUTGAME.TAB);
        p.optionClick = E(SFX_OUTGAME.OPTION);
        p.lotteryDrag = E(SFX_OUTGAME.LOTTERY_DRAG);
        p.lotteryResult = E(SFX_OUTGAME.LOTTERY_RESULT);
        p.openPopup = E(SFX_OUTGAME.OPEN_POPUP);
        p.openSafebox = E(SFX_OUTGAME.OPEN_SAFEBOX);
        p.buttonSafebox = E(SFX_OUTGAME.BUTTON_SAFEBOX);
        p.depositSafebox = E(SFX_OUTGAME.DEPOSIT_SAFEBOX);
        p.withdrawSafebox = E(SFX_OUTGAME.WITHDRAW_SAFEBOX);
        p.adBalloonClick = E(SFX_OUTGAME.ADBALLOON_CLICK);
        p.ddakjiAppear = E(SFX_OUTGAME.DDAKJI_APPEAR);
        p.normalDdakjiTurn = E(SFX_OUTGAME.NORMAL_DDAKJI_TURN);
        p.normalKingDdakjiTurn = E(SFX_OUTGAME.NORMAL_KING_DDAKJI_TURN);
        p.proDdakjiTurn = E(SFX_OUTGAME.PRO_DDAKJI_TURN);
        p.masterDdakjiTurn = E(SFX_OUTGAME.MASTER_DDAKJI_TURN);
        p.masterSpecialDdakjiTurn = E(SFX_OUTGAME.MASTER_SPECIAL_DDAKJI_TURN);
        p.proMasterCountFlickerAppear = E(SFX_OUTGAME.PRO_MASTER_COUNT_FLICKER_APPEAR);
        p.ddakjiTurnConfirm = E(SFX_OUTGAME.DDAKJI_TURN_CONFIRM);
        p.ddakjiStarEfx = E(SFX_OUTGAME.DDAKJI_STAR_EFX);
        p.goldCarWheel = E(SFX_OUTGAME.GC_WHEEL);
        p.goldCarIntro = E(SFX_OUTGAME.GC_INTRO);
        // Order matters to whoever reads this by index: the two start sounds come first, then the
        // two end sounds.
        p.goldcarStarEffectSfxs = new[]
        {
            E(SFX_OUTGAME.GC_STARTEFFECT_START_1), E(SFX_OUTGAME.GC_STARTEFFECT_START_2),
            E(SFX_OUTGAME.GC_STARTEFFECT_END_1), E(SFX_OUTGAME.GC_STARTEFFECT_END_2),
        };
        p.piggyBankLoop = E(SFX_OUTGAME.PB_LOOP);
        p.piggyBankEnter = E(SFX_OUTGAME.PB_ENTER);
        p.piggyBankLight = E(SFX_OUTGAME.PB_LIGHT);
        p.piggyBankBreak = E(SFX_OUTGAME.PB_BREAK);
        p.seasonRaceCoinEffect = E(SFX_OUTGAME.SEASON_RACE_COIN_EFFECT);
        p.seasonRaceRankingOpen = E(SFX_OUTGAME.SEASON_RACE_RANKING_OPEN);
        p.seasonRaceRankingFirstEffect = E(SFX_OUTGAME.SEASON_RACE_RANKING_FIRST_EFFECT);
        p.seasonRaceRewardNormal = E(SFX_OUTGAME.SEASON_RACE_REWARD_NORMAL);
        p.seasonRaceRewardSpecial = E(SFX_OUTGAME.SEASON_RACE_REWARD_SPECIAL);
        p.seasonRaceRewardSpecial2 = E(SFX_OUTGAME.SEASON_RACE_REWARD_SPECIAL2);
        // Each call returns the cached array itself, holding three chimes, so writing to an
        // element would change it for every other user. The numbers 0, 1 and 2 select the root
        // notes 60, 65 and 67.
        p.chDunroList = OutGameSounds.Channel(0);
        p.chMatgoList = OutGameSounds.Channel(1);
        p.chGostopList = OutGameSounds.Channel(2);
        return obj;
    }

    /// <summary>
    /// Tracks are looked up by exact, case-sensitive name, and an unknown name leaves the field
    /// null without an error, so these strings must match the keys in BuildMusic. The first lookup
    /// synthesises all seven loops unless SynthesiseMusic ran earlier.
    /// </summary>
    private static SceneObject BuildBgmPlayer()
    {
        var obj = new SceneObject("BGMPlayer");
        var p = obj.AddComponent<BGMPlayer>();
        p.introBGM = OutGameSounds.Music("intro");
        p.introBGMMatgo = OutGameSounds.Music("intro_matgo");
        p.introBGMGostop = OutGameSounds.Music("intro_gostop");
        p.channelBGM = OutGameSounds.Music("channel");
        p.marbleWorldBGM = OutGameSounds.Music("marble_world");
        p.goldCarBGMDay = OutGameSounds.Music("goldcar_day");
        p.goldCarBGMNight = OutGameSounds.Music("goldcar_night");
        return obj;
    }
}
