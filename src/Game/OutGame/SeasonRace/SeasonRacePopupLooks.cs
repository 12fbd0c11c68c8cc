/*
 * Builds the smaller race popups in code, each as a root with a shared body, its popup component,
 * its contents and an animator. The order matters: the component is added before the contents
 * because the fields and button handlers belong to it, and the animator is wired last. Texts and
 * pictures that depend on data are created empty for the popup to fill. The clips reach the body
 * by its name, and the state names come from each popup's own constants, so its handlers recognise
 * them.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The looks of the peak-time, promotion and reward popups.</summary>
public static class SeasonRacePopupLooks
{
    private static readonly Vector2 Size = new(760, 520);

    /// <summary>
    /// Both fades take 0.25 seconds and touch only Body, so a popup's contents must sit under it to
    /// fade along.
    /// </summary>
    private static AnimationClip FadeIn(AnimationClip c) => c.AddTween("Body", AnimatedProperty.Alpha, 0, 0.25f, 0, 1);
    private static AnimationClip FadeOut(AnimationClip c) => c.AddTween("Body", AnimatedProperty.Alpha, 0, 0.25f, 1, 0);

    public static SceneObject PeakTime(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRacePeakTimePopup", ui: true);
        var body = SeasonRaceArt.Body(root, look, Size, "피크 타임");
        var popup = root.AddComponent<SeasonRacePeakTimePopup>();
        (popup.m_peakPoint2Image, popup.m_peakPoint3Image, popup.m_peakPoint4Image) =
            (EffectArt.Burst("PeakX2", "FFF176", "F57F17"), EffectArt.Burst("PeakX3", "FFAB91", "D84315"), EffectArt.Burst("PeakX4", "CE93D8", "6A1B9A"));
        (popup.m_centerTextPeakPoint2Image, popup.m_centerTextPeakPoint3Image, popup.m_centerTextPeakPoint4Image) =
            (EffectArt.Number("PeakRate", 2, "FFFFFF", 96), EffectArt.Number("PeakRate", 3, "FFFFFF", 96), EffectArt.Number("PeakRate", 4, "FFFFFF", 96));
        // A larger, half-transparent copy behind the rate picture. The popup gives both the same
        // sprite, so the rate gets a matching glow.
        popup.m_peakPointEffectImage = SeasonRaceArt.Picture(body.Transform, "Effect", null, new(0, 40), new(260, 260), new Color(1, 1, 1, 0.5f));
        popup.m_peakPointImage = SeasonRaceArt.Picture(body.Transform, "Rate", null, new(0, 40), new(200, 200));
        popup.m_centerTextPeakPointImage = SeasonRaceArt.Picture(body.Transform, "RateText", null, new(0, 40), new(64, 96));
        popup.m_noticeText = SeasonRaceArt.Text(body.Transform, "Notice", "", new(0, -120), new(680, 50), 30);
        // The button leads to the popup's OnConfirm, which ignores the press while the opening
        // still plays.
        SeasonRaceArt.Btn(body.Transform, "Confirm", "확인", new(0, -200), new(220, 70), 'a', popup.OBB_OnClickPopupConfirmButton);
        // The rate grows from 0.4 to full size over 0.3 seconds, passing it slightly before
        // settling. That outlasts the 0.25 second fade, so it is the growth that sets the length
        // of the opening.
        popup.m_animator = SeasonRaceArt.Animator(root,
            (SeasonRacePeakTimePopup.ANIMATION_OPEN, c => FadeIn(c).AddTween("Body/Rate", AnimatedProperty.Scale, 0, 0.3f, 0.4f, 1f, Ease.OutBack)),
            (SeasonRacePeakTimePopup.ANIMATION_CLOSE, c => FadeOut(c)));
        return root;
    }

    public static SceneObject Promo(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRacePromoPopup", ui: true);
        var body = SeasonRaceArt.Body(root, look, Size, "시즌 레이스 참여");
        var popup = root.AddComponent<SeasonRacePromoPopup>();
        SeasonRaceArt.Text(body.Transform, "Head", "게임을 하면 시즌 레이스에 참여해요!", new(0, 140), new(680, 50), 32);
        // Empty until the popup writes to it, as is the longer message below.
        popup.m_remainTimer = SeasonRaceArt.Text(body.Transform, "Remain", "", new(0, 80), new(680, 44), 26, Color.FromBytes(198, 40, 40));
        popup.m_subMessageText = SeasonRaceArt.Text(body.Transform, "Sub", "", new(0, -40), new(680, 170), 24, wrap: true);
        SeasonRaceArt.Btn(body.Transform, "Confirm", "확인", new(0, -200), new(220, 70), 'a', popup.OBB_OnClickPopupConfirmButton);
        // The popup depends on both states: without the close state there would be no exit to end
        // it after the confirm.
        popup.m_animator = SeasonRaceArt.Animator(root,
            (SeasonRacePromoPopup.ANIMATION_OPEN, c => FadeIn(c)), (SeasonRacePromoPopup.ANIMATION_CLOSE, c => FadeOut(c)));
        return root;
    }

    public static SceneObject RewardNormal(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRaceRewardNormalPopup", ui: true);
        var body = SeasonRaceArt.Body(root, look, Size, "시즌 레이스 보상");
        var popup = root.AddComponent<SeasonRaceRewardNormalPopup>();
        SeasonRaceArt.Text(body.Transform, "Head", "시즌 레이스 보상이 지급되었습니다!", new(0, 140), new(680, 50), 32);
        // A download picture, because the reward's image is not among the sprites built here; its
        // text below is likewise left for the popup.
        popup.m_rewardDownloadImage = SeasonRaceArt.Download(body.Transform, "Reward", new(0, 20), new(150, 150));
        popup.m_rewardText = SeasonRaceArt.Text(body.Transform, "Text", "", new(0, -100), new(600, 50), 30, Color.FromBytes(198, 40, 40));
        SeasonRaceArt.Btn(body.Transform, "Confirm", "확인", new(0, -200), new(220, 70), 'a', popup.OBB_OnClickPopupConfirmButton);
        popup.m_animator = SeasonRaceArt.Animator(root,
            (SeasonRaceRewardNormalPopup.ANIMATION_OPEN, c => FadeIn(c)), (SeasonRaceRewardNormalPopup.ANIMATION_CLOSE, c => FadeOut(c)));
        return root;
    }

    public static SceneObject RewardSpecial(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRaceRewardSpecialPopup", ui: true);
        var body = SeasonRaceArt.Body(root, look, Size, "시즌 레이스 보상");
        var popup = root.AddComponent<SeasonRaceRewardSpecialPopup>();
        popup.m_titleText = SeasonRaceArt.Text(body.Transform, "Head", "", new(0, 140), new(680, 50), 34);
        // The popup's own lists are handed over and filled in place, so they must exist as soon as
        // the component is added. Both groups are built, as the number of rewards is not known at
        // this point.
        popup.m_reward2Object = Group(body, "Reward2", 2, popup.m_reward2DownloadImageList, popup.m_reward2TextList);
        popup.m_reward3Object = Group(body, "Reward3", 3, popup.m_reward3DownloadImageList, popup.m_reward3TextList);
        SeasonRaceArt.Btn(body.Transform, "Confirm", "확인", new(0, -200), new(220, 70), 'a', popup.OBB_OnClickPopupConfirmButton);
        // Each opening has its own state so that its event can pass the matching reward type. The
        // event fires at 0.1 seconds and finds PlayRewardSound by name with the type as text;
        // nameof keeps both strings right when a member is renamed.
        popup.m_animator = SeasonRaceArt.Animator(root,
            (SeasonRaceRewardSpecialPopup.ANIMATION_STATE_OPEN_REWARD2, c => FadeIn(c).AddEvent(0.1f, nameof(SeasonRaceRewardSpecialPopup.PlayRewardSound), nameof(SeasonRaceRewardSpecialPopup.eREWARD_TYPE.REWARD2))),
            (SeasonRaceRewardSpecialPopup.ANIMATION_STATE_OPEN_REWARD3, c => FadeIn(c).AddEvent(0.1f, nameof(SeasonRaceRewardSpecialPopup.PlayRewardSound), nameof(SeasonRaceRewardSpecialPopup.eREWARD_TYPE.REWARD3))),
            (SeasonRaceRewardSpecialPopup.ANIMATION_STATE_CLOSE, c => FadeOut(c)));
        return root;
    }

    private static SceneObject Group(SceneObject body, string name, int count, List<ImageDownload> images, List<Text> texts)
    {
        var o = UiBuild.Stretched(name, body.Transform);
        var step = 220f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row of rewards around 0: two land at -110 and 110, three at -220, 0 and
            // 220. Dividing by 2f keeps the half step; whole-number division would put a pair at 0
            // and 220.
            var x = (i - (count - 1) / 2f) * step;
            images.Add(SeasonRaceArt.Download(o.Transform, "Image" + i, new(x, 20), new(130, 130)));
            // Image and text are added in the same pass, so the same index in both lists means the
            // same reward. The text is 210 wide in a step of 220, which leaves 10 between
            // neighbours.
            texts.Add(SeasonRaceArt.Text(o.Transform, "Text" + i, "", new(x, -85), new(210, 44), 26, Color.FromBytes(198, 40, 40)));
        }
        // Starts hidden, and the opening clips only fade Body, so the popup has to activate the
        // group it needs through the stored reference.
        o.SetActive(false);
        return o;
    }
}
