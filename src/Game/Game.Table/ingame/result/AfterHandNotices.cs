/*
 * Holds two notices that accompany a hand's result. ResultLayer opens the level-up banner when the
 * player's record reports a level gained, and closes it when the result ends; the banner slides on
 * its local Y between closeY and the height OpenY works out. The piggy-bank notice fires an
 * animator trigger at once and plays its sound from a routine after a short delay.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Result;

/// <summary>The banner that slides in with the new level after a result that levels the player up.</summary>
public sealed class LevelUpNoti : TableBehaviour
{
    public const float OpenTime = 0.4f, CloseTime = 0.2f;

    public SceneObject containerObj = null!;
    public Text? textLevelUp;
    public float landscapeOpenY = -50, portaitOpenY = -142, closeY = 50;

    public void Open(int level)
    {
        // The lobby asks for a review once at these levels.
        if (level is 5 or 20)
        {
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_REVIEW_LEVEL_UP, true);
            UserDefault.Save();
        }
        if (textLevelUp != null) textLevelUp.Value = "<color=#970101>Lv." + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "레벨업!!</color>  축하합니다.";
        containerObj.SetActive(true);
        var t = containerObj.Transform;
        // A closing slide may still be running; left alive, it would pull against this one and
        // then hide the banner on completion.
        Tweens.Kill(t, false);
        // The slide starts from the current Y, so a banner reopened halfway through closing turns
        // back from there.
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = new Vector3(t.LocalPosition.X, y, t.LocalPosition.Z), OpenY(), OpenTime, t).SetEase(Ease.OutExpo);
    }

    /// <summary>
    /// In portrait, adds half the height by which the root exceeds its first child: 1280 against
    /// 1080 gives -142 + 100 = -42. Without a root or child to measure, the extra is 0.
    /// </summary>
    public float OpenY()
    {
        if (Table.Scene.IsLandScape()) return landscapeOpenY;
        var root = containerObj.Transform.Root as RectTransform;
        var child = root != null && root.ChildCount > 0 ? root.GetChild(0) as RectTransform : null;
        float extra = root != null && child != null ? (root.Rect.Height - child.Rect.Height) * 0.5f : 0;
        return portaitOpenY + extra;
    }

    public void Close()
    {
        // OnEndResult calls this whether or not the banner was opened, so a hidden one is left
        // alone.
        if (!containerObj.ActiveSelf) return;
        var t = containerObj.Transform;
        Tweens.Kill(t, false);
        // The container is hidden only once the slide ends, otherwise the banner would vanish
        // without moving.
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = new Vector3(t.LocalPosition.X, y, t.LocalPosition.Z), closeY, CloseTime, t)
            .SetEase(Ease.InExpo).OnComplete(() => containerObj.SetActive(false));
    }
}

/// <summary>The piggy-bank notice of the result popup: saved into, or filled, with its sound a moment later.</summary>
public sealed class IngamePiggyBankNoti : TableBehaviour
{
    public const float SAVE_DELAY_PLAY_TIME = 0.33f, COMPLETE_DELAY_PLAY_TIME = 0.33f;
    public const string Saving = "Saving", Complete = "Complete";

    public Animator? piggyBankAnimator;
    public SceneObject? piggyBankSavingObj, piggyBankCompleteObj;

    public void OpenPiggyBankNoti(ePIGGY_BANK_NOTI_TYPE type)
    {
        // Clears a trigger left unconsumed by an earlier call, so that only the new type's
        // animation can start. A type with no case below leaves both parts hidden and plays
        // nothing.
        piggyBankAnimator?.ResetTrigger(Saving);
        piggyBankAnimator?.ResetTrigger(Complete);
        TableKit.Show(piggyBankSavingObj, false);
        TableKit.Show(piggyBankCompleteObj, false);
        switch (type)
        {
            case ePIGGY_BANK_NOTI_TYPE.SAVE:
                piggyBankAnimator?.SetTrigger(Saving);
                StartRoutine(PlayLater(ResultSounds.PiggyBankSave, SAVE_DELAY_PLAY_TIME));
                break;
            case ePIGGY_BANK_NOTI_TYPE.COMPLETE:
                piggyBankAnimator?.SetTrigger(Complete);
                StartRoutine(PlayLater(ResultSounds.PiggyBankComplete, COMPLETE_DELAY_PLAY_TIME));
                break;
        }
    }

    private IEnumerator PlayLater(string clip, float delay)
    {
        // A delay of zero or less skips the wait, and the clip plays straight away.
        if (delay > 0) yield return new WaitForSeconds(delay);
        Table.Audio.PlaySfx(clip);
    }
}
