using System.Text;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>The level-up popup: the new level's name and its rewards, the first two parts in their colours.</summary>
public class LevelUp_0 : SimpleBasePopup
{
    public const string TitleFormat = "{0} 레벨업! 축하합니다.";

    public Text? titleLabel;
    public Text? contentsLabel;
    public string[] colors = ["", ""];

    protected override void Start()
    {
        base.Start();
        var user = GameData.userInfo;
        if (titleLabel != null) titleLabel.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, TitleFormat, user.strLevel);
        if (contentsLabel != null) contentsLabel.Value = Contents(user.levelReward, colors);
    }

    /// <summary>The reward parts in order, each in its colour; parts past the colours and empty ones are left out.</summary>
    public static string Contents(string? levelReward, string[] colors)
    {
        var parts = (levelReward ?? "").Replace("<br>", "\n", StringComparison.Ordinal).Split('|');
        var b = new StringBuilder();
        for (var i = 0; i < parts.Length && i < colors.Length; i++)
        {
            if (parts[i].Length == 0) continue;
            b.Append(colors[i]).Append(parts[i]).Append("</color>");
            if (i == 0 && parts.Length > 1) b.Append('\n');
        }
        return b.ToString();
    }

    /// <summary>The confirm button: the popup list's close handling lets the chain go on.</summary>
    public void OBB_OnConfirm()
    {
        if (SendButtonClick(POPUP_BUTTON_TYPE.OK, this)) ClosePopup();
    }

    /// <summary>The guide page of every level, in the web view.</summary>
    public void OBB_OnAllLevelView()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.WebView, false,
        [
            QTL_Environment_0.Instance.GetWebHost() + "xvkr/gamerule/guide.htm?go=level", pConst.Global.eWEBVIEW_LAYOUT.kGuide.ToString(), "",
            StandAloneWinManager.WEBPAGE_TYPE.MODALESS.ToString(), StandAloneWinManager.WEBURL_TYPE.GAME_RULE.ToString(),
        ]);
    }
}

/// <summary>The level-up popup in the game's two reward colours.</summary>
public sealed class LevelUp : LevelUp_0
{
    public override void OnCreate()
    {
        colors = ["<color=#E74201>", "<color=#803112>"];
        base.OnCreate();
    }
}

/// <summary>The beginner level event's two forms.</summary>
public enum eBEGINNER_LEVEL_EVENT_STEP { NONE = 0, INFO = 1, REWARD = 2, END_OF_ENUM = 3 }

/// <summary>The beginner level event popup: the reached level's mission done, or the next gift level to aim for.</summary>
public class BeginnerLevelEventPopup_0 : SimpleBasePopup
{
    public Text? m_mentLabel1, m_mentLabel2, m_btnLabel;
    public RectTransform? m_recttransformOfBtnBg;
    public string m_mentColorCode = "";
    public float m_infoBtnWidth, m_rewardBtnWidth;
    public eBEGINNER_LEVEL_EVENT_STEP contentsStep;

    public void SetPopupContents(eBEGINNER_LEVEL_EVENT_STEP step)
    {
        contentsStep = step;
        switch (step)
        {
            case eBEGINNER_LEVEL_EVENT_STEP.REWARD:
                Set("미션 성공!!", "이벤트 페이지에서\n레벨달성 선물을 받아주세요!", "지금 받으러 가기", m_rewardBtnWidth);
                break;
            case eBEGINNER_LEVEL_EVENT_STEP.INFO:
                Set("잠깐 그냥 가시려구요?", $"{GetNextReferenceLevel()}레벨 달성선물이 기다리고 있어요!\n조금만 더 힘내세요~", "선물 확인하러 GO", m_infoBtnWidth);
                break;
        }
    }

    private void Set(string ment1, string ment2, string button, float width)
    {
        if (m_mentLabel1 != null) m_mentLabel1.Value = ment1;
        if (m_mentLabel2 != null) m_mentLabel2.Value = ment2;
        if (m_btnLabel != null) m_btnLabel.Value = button;
        if (m_recttransformOfBtnBg != null) m_recttransformOfBtnBg.SizeDelta = new System.Numerics.Vector2(width, m_recttransformOfBtnBg.SizeDelta.Y);
    }

    /// <summary>The next level that carries a gift after the event level.</summary>
    public static int GetNextReferenceLevel(int level) => level switch
    {
        < 3 => 3,
        3 or 4 => 5,
        5 or 6 => 7,
        _ => 10,
    };

    public int GetNextReferenceLevel() => GetNextReferenceLevel(GameData.gameInfoFromInGame.LevelForBeginnerLevelEvnet);
}

public sealed class BeginnerLevelEventPopup : BeginnerLevelEventPopup_0
{
    public const string MENT_COLOR_CODE = "ee145b";
    public const float INFO_BTN_WIDTH = 286.0f, REWARD_BTN_WIDTH = 276.0f;

    public override void OnCreate()
    {
        base.OnCreate();
        m_mentColorCode = MENT_COLOR_CODE;
        m_infoBtnWidth = INFO_BTN_WIDTH;
        m_rewardBtnWidth = REWARD_BTN_WIDTH;
    }
}

/// <summary>The review request: OK and cancel lead to their follow-ups; the back key closes it and the chain goes on.</summary>
public sealed class ReviewImprovePopup : SimpleBasePopup
{
    public override void OnClickBackKey()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this)) ClosePopup();
    }
}
