/*
 * Keeps the kungjjak count of the mission panel. OpenKungjjak arms it and shows the notice;
 * UpdateKungjjak then raises or resets one seat's multiplier, and does nothing while isKungjjak is
 * false. The multipliers live in missionUpdate by play-order slot (sunType), while the badges are
 * addressed by display type, so SlotAt translates between the two. A just-show update takes
 * another path and writes its values straight to the badges.
 */
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>The kungjjak mission's count: every jjak raises the seat's multiplier, every bbuck drops it to 1.</summary>
public sealed partial class MissionPopup
{
    public const int KungjjakMax = 8;
    public const string KungjjakBgm = "BgmKungjjakBGM1";

    private void OpenKungjjak()
    {
        // Set before the container check, so the multipliers still count when there is no
        // container to show.
        isKungjjak = true;
        if (kungjjakContainer == null) return;
        kungjjakComponent = kungjjakContainer.GetComponent<Kungjjak>();
        kungjjakComponent?.SetNotiKungjjak(true);
        // The appear sound plays only while this flag is unset.
        if (!isKungjjakAppear)
        {
            isKungjjakAppear = true;
            Audio.PlaySfx("SfxKungjjakAppear");
        }
        TableKit.Music.PlayBgm(KungjjakBgm, true);
        TableKit.Show(kungjjakContainer, true);
    }

    public void UpdateKungjjak(eDISPLAY_TYPE displayType, bool isSuccess)
    {
        if (!isKungjjak) return;
        if (isSuccess)
        {
            kungjjakComponent?.SetNotiKungjjak(false);
            kungjjakComponent?.SetKungjjakIng(true);
            int m = GetKungjjakMulti(displayType);
            // At the cap the value stays and no sound plays: a seat at 7 goes to 8, and its next
            // success stops here.
            if (m >= KungjjakMax) return;
            SetKungjjakMulti(displayType, m + 1);
            CheckFirstKungjjak();
            Audio.PlaySfx("SfxKungjjakSuccess");
            return;
        }
        // A seat already at 1 has nothing to lose, so neither the all-fail check nor the sound
        // runs.
        if (GetKungjjakMulti(displayType) == 1) return;
        SetKungjjakMulti(displayType, 1);
        CheckAllKungjjakFail();
        Audio.PlaySfx("SfxKungjjakFail");
    }

    private eSUN_TYPE SlotAt(eDISPLAY_TYPE displayType) => Table.Seats?.GetUserInfo(displayType)?.sunType ?? eSUN_TYPE.NONE;

    public int GetKungjjakMulti(eDISPLAY_TYPE displayType) => SlotAt(displayType) switch
    {
        eSUN_TYPE.SUN => missionUpdate.Sun_multi,
        eSUN_TYPE.NEXT => missionUpdate.Sunnext_multi,
        eSUN_TYPE.OTHER => missionUpdate.Sunother_multi,
        _ => 1,
    };

    /// <summary>
    /// A seat without a play-order slot stores nothing, and its badge is left alone.
    /// </summary>
    public void SetKungjjakMulti(eDISPLAY_TYPE displayType, int multi)
    {
        switch (SlotAt(displayType))
        {
            case eSUN_TYPE.SUN: missionUpdate.Sun_multi = multi; break;
            case eSUN_TYPE.NEXT: missionUpdate.Sunnext_multi = multi; break;
            case eSUN_TYPE.OTHER: missionUpdate.Sunother_multi = multi; break;
            default: return;
        }
        kungjjakComponent?.SetUserKJ(displayType, multi);
    }

    /// <summary>A just-show update's values go to the badges by display position, the player's own first.</summary>
    public void SetKungjjakMulti(SC_MissionUpdate update)
    {
        // Without seats two badges are filled. Only the badges change here; missionUpdate is not
        // written.
        int seats = Table.Seats?.GetUserCount() ?? 2;
        for (int i = 0; i < seats; i++)
            kungjjakComponent?.SetUserKJ((eDISPLAY_TYPE)i, i switch { 0 => update.Sun_multi, 1 => update.Sunnext_multi, 2 => update.Sunother_multi, _ => 1 });
    }

    public void CheckFirstKungjjak()
    {
        // With each multiplier at 1 or more, the target is met only by one seat at 2 and the rest
        // at 1: 2+1 = 3, or 2+1+1 = 4 in gostop.
        int sum = missionUpdate.Sun_multi + missionUpdate.Sunnext_multi + (IsGostop ? missionUpdate.Sunother_multi : 0);
        if (sum == (IsGostop ? 4 : 3)) kungjjakComponent?.SetNotiKungjjak(false);
    }

    public void CheckAllKungjjakFail()
    {
        // One seat still above 1 keeps the badges as they are. The third slot is looked at in
        // gostop only.
        if (missionUpdate.Sun_multi != 1 || missionUpdate.Sunnext_multi != 1 || (IsGostop && missionUpdate.Sunother_multi != 1)) return;
        kungjjakComponent?.Reset();
        kungjjakComponent?.SetNotiKungjjak(true);
    }

    /// <summary>Live kungjjak updates change nothing here: the race stream drives the count.</summary>
    private void UpdateKungjjakJustShow(SC_MissionUpdate update)
    {
        if (!update.Justshow) return;
        // Set ahead of the zero check, so an update without multipliers also keeps OpenKungjjak
        // from playing the appear sound.
        isKungjjakAppear = true;
        if (update.Sun_multi == 0 && update.Sunnext_multi == 0 && !(IsGostop && update.Sunother_multi != 0)) return;
        kungjjakComponent?.SetNotiKungjjak(false);
        kungjjakComponent?.SetKungjjakIng(true);
        SetKungjjakMulti(update);
    }
}
