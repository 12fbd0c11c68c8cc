/*
 * Shows one ChannelEventInfo as a picture with an optional countdown. A local type picks one of
 * the sprites set by the builder, while kNone loads the picture from the info's address. An item
 * can be filled again, so AddFloatingInfo first clears what the last notice left behind. At most
 * one countdown is held at a time, and its end reaches the owner through the callback given with
 * the info.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Floating;

/// <summary>The PC floating item: a local notice's sprite or a server banner's picture, and its countdown.</summary>
public sealed class PCChannelFloatingItem : ChannelFloatingUiBehaviour
{
    public Button? floatingBtn;
    public Text? textLabel;
    public Image? floatingImage;
    public PCChannelFloatingImageDownloader? imageDownload;
    public Sprite? selfcareDmoneyBlockSprite, selfcareUserPlayTimeBlockSprite, changeJoinSprite,
        silverClassExtensionSprite, goldClassExtensionSprite, royaleClassExtensionSprite, deabakSprite, luckySprite, marbleTreeSprite,
        silverRegularPaymentSprite, goldRegularPaymentSprite, royaleRegularPaymentSprite, giveAwaySprite;
    public Action<ChannelFloatingUiBehaviour>? onTimeOutCallback;
    /// <summary>
    /// The colour to return to after a self-care notice has recoloured the label.
    /// </summary>
    public Color originalTxtLabelColor = Color.White;

    /// <summary>
    /// Null when no countdown is running.
    /// </summary>
    private Routine? countdown;

    protected override void Awake()
    {
        base.Awake();
        // Not clickable until AddFloatingInfo supplies something to open.
        if (floatingBtn is not null) floatingBtn.Interactable = false;
        QtlUtil.FunctionUtil.SetSafeActive(floatingImage?.SceneObject, false);
        originalTxtLabelColor = textLabel?.Color ?? Color.White;
    }

    protected override void OnDestroy() => StopCountdown();

    public override void AddFloatingInfo(ChannelEventInfo pInfo, Action<ChannelFloatingUiBehaviour>? onTimeout)
    {
        // A countdown left running would keep writing to the label and report the new notice as
        // timed out.
        StopCountdown();
        onTimeOutCallback = onTimeout;
        info = pInfo;
        if (floatingBtn is not null) floatingBtn.Interactable = true;
        if (textLabel is not null) textLabel.Value = "";
        if (pInfo.localType != pConst.Channel.eCHANNEL_FLOATING_TYPE.kNone)
        {
            // Hides a picture downloaded for an earlier notice; the other branch hides the local
            // sprite in turn.
            QtlUtil.FunctionUtil.SetSafeActive(imageDownload?.image?.SceneObject, false);
            if (floatingImage is not null)
            {
                floatingImage.Sprite = GetLocalFloatingImage((int)pInfo.localType);
                floatingImage.SceneObject.SetActive(true);
            }
        }
        else
        {
            QtlUtil.FunctionUtil.SetSafeActive(floatingImage?.SceneObject, false);
            imageDownload?.Load(pInfo.imgUrl);
        }
        // Other types show no time, and their label stays empty as cleared above.
        if (pInfo.Type != 2 || textLabel is null) return;
        textLabel.Color = pInfo.localType is pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney or pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockUserPlayTime
            ? ChannelFloatingItem.SelfCareColor
            : originalTxtLabelColor;
        // A remaining time other than 0 is counted down as a number, for example "500"; with 0 the
        // end date drives the countdown instead. The boolean tells the timer which of the two it
        // gets.
        countdown = pInfo.remainTime != 0
            ? StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(pInfo.remainTime.ToString(CultureInfo.InvariantCulture), textLabel, true, "", OnTimeOut))
            : StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(pInfo.end, textLabel, false, "", OnTimeOut));
    }

    public void OnTimeOut()
    {
        // Cleared before the callback, which may refill or remove this item: a countdown it starts
        // must not be wiped afterwards, nor the finished one stopped.
        countdown = null;
        onTimeOutCallback?.Invoke(this);
    }

    /// <summary>
    /// Two types also depend on the user: regular payment goes by the class name, class extension
    /// by the class number (2 gold, 3 royale). Silver stands for other values, and a type not
    /// listed gives null.
    /// </summary>
    public Sprite? GetLocalFloatingImage(int type) => (pConst.Channel.eCHANNEL_FLOATING_TYPE)type switch
    {
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway => giveAwaySprite,
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockDmoney => selfcareDmoneyBlockSprite,
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kRegularPayment => GameData.userInfo.autoPaymentClassName switch
        {
            "로얄클래스" => royaleRegularPaymentSprite,
            "골드클래스" => goldRegularPaymentSprite,
            _ => silverRegularPaymentSprite,
        },
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kClassExtension => (int)GameData.userInfo.classType switch
        {
            2 => goldClassExtensionSprite,
            3 => royaleClassExtensionSprite,
            _ => silverClassExtensionSprite,
        },
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kDaebakChance => deabakSprite,
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kLuckyChance => luckySprite,
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kChangeJoin => changeJoinSprite,
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kMarbleTree => marbleTreeSprite,
        pConst.Channel.eCHANNEL_FLOATING_TYPE.kBlockUserPlayTime => selfcareUserPlayTimeBlockSprite,
        _ => null,
    };

    public void OnClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // Without an info or a current scene the click only makes its sound.
        if (info is not null) MobChannelScene.Instance?.OnEventClick(info, pConst.Move.Channel, false);
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopRoutine(countdown);
        countdown = null;
    }
}
