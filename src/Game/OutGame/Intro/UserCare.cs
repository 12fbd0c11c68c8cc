using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Intro;

/// <summary>The three care popups.</summary>
public enum eQTL_UCP_POPUP { UCP_STEP1 = 0, UCP_STEP2 = 1, UCP_STEP3 = 2 }

/// <summary>
/// A care popup: the total amount and play time it shows and the receiver of its buttons. The back
/// key never closes it.
/// </summary>
public sealed class UCPPopup
{
    public UCPPopup(eQTL_UCP_POPUP type) => Type = type;

    public eQTL_UCP_POPUP Type { get; }
    public string amtTotalText { get; private set; } = "";
    public string playTimeText { get; private set; } = "";
    public bool StretchedOverParent { get; private set; }
    public Func<bool>? OnButton { get; set; }
    public bool IsOpen { get; private set; } = true;

    public static UCPPopup? OpenUCPPopup(eQTL_UCP_POPUP type) => UCPPopupList.OpenUCPPopup(type);

    public void SetUCPInfo(long? amtTotal, long? playTime)
    {
        if (amtTotal is { } amt) amtTotalText = QTLDivMoney.getDivMoneyString(amt, 4, true, QTLDivMoney.MONEY_TYPE.NONE) + " 원";
        if (playTime is { } time) playTimeText = time.ToString(CultureInfo.InvariantCulture) + "시간";
        StretchedOverParent = true;
        Filled?.Invoke(this);
    }

    /// <summary>Raised once the values are in, so that a view can draw them.</summary>
    public event Action<UCPPopup>? Filled;

    /// <summary>Any button of the popup; it closes when the receiver answers true.</summary>
    public void Click()
    {
        if (!IsOpen) return;
        if (OnButton?.Invoke() ?? true) Close();
    }

    public bool OnClickBackKey() => false;

    public void Close() => IsOpen = false;
}

/// <summary>Opens the care popups; the view is replaceable so that the popups can be drawn by the UI framework.</summary>
public static class UCPPopupList
{
    /// <summary>Shows the popup of a type; null when nothing opened.</summary>
    public static Func<eQTL_UCP_POPUP, UCPPopup?> Open { get; set; } = OpenAsMessageBox;

    static UCPPopupList() => ProcessState.Register(() => Open = OpenAsMessageBox);

    public static UCPPopup? OpenUCPPopup(eQTL_UCP_POPUP type)
    {
        var number = ((int)type).ToString(CultureInfo.InvariantCulture);
        if (!Enum.IsDefined(type)) StartupServices.Popups.AssertToIntro("UCP_1" + number, "잘못된 UCP 팝업 생성 요청");
        var popup = Open(type);
        if (popup == null) StartupServices.Popups.AssertToIntro("UCP_2" + number, "UCP 팝업 생성 실패");
        return popup;
    }

    public static string TextOf(UCPPopup popup) => popup.Type switch
    {
        eQTL_UCP_POPUP.UCP_STEP3 => $"최근 이용 금액 {popup.amtTotalText}, 이용 시간 {popup.playTimeText}\n이용자 보호 안내를 확인해 주세요.",
        _ => $"최근 이용 금액 {popup.amtTotalText}, 이용 시간 {popup.playTimeText}\n건전한 게임 이용을 부탁드립니다.",
    };

    // A message box of the global popups stands in for the popup's own layout, shown once the values are in.
    public static UCPPopup? OpenAsMessageBox(eQTL_UCP_POPUP type)
    {
        if (GlobalPopup_0.globalPopupList == null) return null;
        var popup = new UCPPopup(type);
        // The box is global and would outlive the scene change that ends the care step, so it closes on its button.
        popup.Filled += p =>
        {
            var box = GlobalPopup_0.MessageBox(TextOf(p), (_, _) =>
            {
                p.Click();
                return true;
            });
            // The care step goes on only by its button: the back key would close the box and leave the intro waiting.
            if (box != null) box.ignoreBackKey = true;
        };
        return popup;
    }
}

public partial class Intro_0
{
    /// <summary>The care step: one care popup before the lobby, or the lobby at once.</summary>
    public static void ProcessUCP()
    {
        var facts = OutGameFeatures.Lobby.IntroFacts;
        var record = facts.CareRecord;
        facts.CareRecord = null;
        if (record == null)
        {
            QRVHandle.ChangeScene(pConst.Move.Channel);
            return;
        }

        long level;
        long? amt, time;
        bool confirmed;
        try
        {
            level = Long(record, "ucp_lv");
            amt = record.HasKey("amt_total") ? Long(record, "amt_total") : null;
            time = record.HasKey("play_time") ? Long(record, "play_time") : null;
            confirmed = Str(record, "confirm_yn") == "Y";
        }
        catch (IntroReadException e)
        {
            AppLog.Warning(e.Message);
            QRVHandle.ChangeScene(pConst.Move.Channel);
            return;
        }
        if (confirmed)
        {
            QRVHandle.ChangeScene(pConst.Move.Channel);
            return;
        }

        UCPPopup? popup = level switch
        {
            1 => UCPPopup.OpenUCPPopup(eQTL_UCP_POPUP.UCP_STEP1),
            2 => UCPPopup.OpenUCPPopup(eQTL_UCP_POPUP.UCP_STEP2),
            3 => UCPPopup.OpenUCPPopup(eQTL_UCP_POPUP.UCP_STEP3),
            _ => null,
        };
        if (popup == null)
        {
            QRVHandle.ChangeScene(pConst.Move.Channel);
            return;
        }
        popup.OnButton = () =>
        {
            if (level < 3)
            {
                IntroServices.Neighbours.ConfirmCareProgram(() => QRVHandle.ChangeScene(pConst.Move.Channel));
            }
            else
            {
                var page = QTL_Environment.Instance.GetWebUIHost() + "/ui/common/user/ucp";
                IntroServices.Neighbours.ReqWebURLWithHashCode(page, address =>
                    QRVHandle.ChangeScene(pConst.Move.WebView, false, new[] { address + "&backkey=no&game=" + "xvkr", "kEvent", "", "MODAL", "DEFAULT" }));
            }
            return false;
        };
        popup.SetUCPInfo(amt, time);
    }
}
