using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>Where a day of the grid stands against today.</summary>
public enum eCOMM_UI_DAYSTATE { PREV = 0, TODAY = 1, NEXT = 2 }

/// <summary>
/// The attendance grid: a cell per day of the period with its reward, the days before today marked
/// attended, today highlighted and stamped once the popup has opened. It only shows what the chain's
/// attendance step filled.
/// </summary>
public class ChannelAttend_0 : SimpleBasePopup
{
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    public Text? labelDay;
    public List<ChannelAttendDay> dayList = new();
    public ChannelAttendDay? todayAttendDay;

    protected override void Start()
    {
        base.Start();
        // Opened by the chain's own step the grid is filled at once, else a frame later.
        if (MobChannelScene.Instance?.GetPopupStep() == pConst.Channel.ePOPUP_STEP.IsAttendance) SetDay();
        else StartRoutine(FillNextFrame());
    }

    private IEnumerator FillNextFrame()
    {
        yield return null;
        SetDay();
    }

    public void SetDay()
    {
        var shared = lobbyState;
        if (shared.attendInfo.Count == 0) return;
        var today = shared.today;
        todayAttendDay = null;
        for (var i = 0; i < dayList.Count; i++)
        {
            var cell = dayList[i];
            var day = i + 1;
            if (day == today)
            {
                cell.dayState = eCOMM_UI_DAYSTATE.TODAY;
                todayAttendDay = cell;
            }
            else
            {
                cell.dayState = day < today ? eCOMM_UI_DAYSTATE.PREV : eCOMM_UI_DAYSTATE.NEXT;
            }
            cell.day = day;
            // A day the record does not name keeps its look and shows no reward.
            if (!shared.attendInfo.TryGetValue(day, out var info)) continue;
            cell.rewardType = info.rewardType;
            cell.rewardName = info.rewardName.Replace("<br>", "\n", StringComparison.Ordinal);
        }
        MakeMessage();
    }

    public virtual void MakeMessage() { }
}

/// <summary>The grid with today's number in its label and the stamp played after the opening.</summary>
public sealed class ChannelAttend : ChannelAttend_0
{
    public override void MakeMessage()
    {
        if (labelDay != null) labelDay.Value = lobbyState.today.ToString(CultureInfo.InvariantCulture);
    }

    public override void PopupAnimationStartComplete() => todayAttendDay?.StartAttendAnimation();
}

/// <summary>One cell of the grid: its reward's picture and text, and the stamp of today.</summary>
public class ChannelAttendDay_0 : Behaviour
{
    public Image? rewardImage;
    public Text? labelReward;
    public AttendStamp? todayAnimation;

    public virtual void StartAttendAnimation() => todayAnimation?.Play();
}

/// <summary>A cell with today's highlight and the attended mark.</summary>
public sealed class ChannelAttendDay : ChannelAttendDay_0
{
    public const float LineFontSize = 28, TwoLineFontSize = 20;

    public SceneObject? todayObj;
    public SceneObject? yesterdayObj;
    private eQTL_UI_REWARDTYPE _rewardType;
    private eCOMM_UI_DAYSTATE _dayState = eCOMM_UI_DAYSTATE.NEXT;

    public int day { get; set; } = 1;

    public eQTL_UI_REWARDTYPE rewardType
    {
        get => _rewardType;
        set
        {
            _rewardType = value;
            if (rewardImage == null || ChannelAttendUIData.Instance is not { } icons) return;
            rewardImage.Sprite = icons.IconOf(value);
            rewardImage.SetNativeSize();
        }
    }

    public eCOMM_UI_DAYSTATE dayState
    {
        get => _dayState;
        set
        {
            if (value is not (eCOMM_UI_DAYSTATE.PREV or eCOMM_UI_DAYSTATE.TODAY or eCOMM_UI_DAYSTATE.NEXT)) return;
            _dayState = value;
            todayObj?.SetActive(value == eCOMM_UI_DAYSTATE.TODAY);
            yesterdayObj?.SetActive(value == eCOMM_UI_DAYSTATE.PREV);
        }
    }

    public string rewardName
    {
        get => labelReward?.Value ?? "";
        set
        {
            if (labelReward == null) return;
            labelReward.FontSize = value.Contains('\n') ? TwoLineFontSize : LineFontSize;
            labelReward.Value = value;
        }
    }
}

/// <summary>Today's stamp coming down onto its cell: large and clear to its size.</summary>
public sealed class AttendStamp : Behaviour
{
    public const float Duration = 0.35f;
    public int plays;

    public void Play()
    {
        plays++;
        SceneObject.SetActive(true);
        Tweens.Kill(SceneObject);
        Tweens.Value(SceneObject, new System.Numerics.Vector3(2.2f, 2.2f, 1), System.Numerics.Vector3.One, Duration, s => Transform.LocalScale = s)
            .SetEase(Ease.OutBack);
    }
}

/// <summary>The grid's icon set: seven pictures, the gift box for every kind without its own.</summary>
public sealed class ChannelAttendUIData : Behaviour
{
    private static readonly ProcessSlot<ChannelAttendUIData> s_slot = new();

    public static ChannelAttendUIData? Instance => s_slot.Value;

    public Sprite? dia, giftbox, lottery_basic, lottery_gold, lottery_silver, marble, money;

    protected override void Awake()
    {
        s_slot.Hold(this);
        dia ??= MyBagUIData.Sprite("icon_dia");
        giftbox ??= MyBagUIData.Sprite("present");
        lottery_basic ??= MyBagUIData.Sprite("icon_lottery_basic");
        lottery_gold ??= MyBagUIData.Sprite("icon_lottery_gold");
        lottery_silver ??= MyBagUIData.Sprite("icon_lottery_silver");
        marble ??= MyBagUIData.Sprite("icon_marble");
        money ??= MyBagUIData.Sprite("icon_gold");
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public Sprite? IconOf(eQTL_UI_REWARDTYPE type) => type switch
    {
        eQTL_UI_REWARDTYPE.MARBLE => marble,
        eQTL_UI_REWARDTYPE.GOLDMONEY => money,
        eQTL_UI_REWARDTYPE.DIA => dia,
        eQTL_UI_REWARDTYPE.BASIC_LOTTERY => lottery_basic,
        eQTL_UI_REWARDTYPE.SILVER_LOTTERY => lottery_silver,
        eQTL_UI_REWARDTYPE.GOLD_LOTTERY => lottery_gold,
        _ => giftbox,
    };
}
