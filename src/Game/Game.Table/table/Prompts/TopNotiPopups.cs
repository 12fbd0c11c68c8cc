/*
 * Builds the top-row popups, runs their opening and closing, and sends the play-on answer to the
 * room. Build makes an inactive panel and wires its buttons; InitNotiPopup then opens it with a
 * host timer that ends in OnTopTimeout, or InitNotiPopupAutoClose opens it with a fixed delay.
 * Both store the host, through which AnimationClose does the closing. The play-on choice lets one
 * answer through per InitNotiPopup, whichever of its buttons or the timeout comes first.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Prompts;

/// <summary>
/// A popup of the invite layer's top row: the play-on choice with its countdown, or a notice that
/// closes by itself. Closing asks the layer, which keeps at most one of them open.
/// </summary>
public class TopNotiPopup_Base : TableBehaviour
{
    public static class Const
    {
        public const int TIMER_LIMIT_PLAYON_SELECT = 5;
        public const int TIMER_SHOW_PLAYON_SELECT = 3;
        public const float TIME_SHOW_BEAR_TOPNOTI = 2.5f;
    }

    private static readonly Color Ink = Color.FromBytes(62, 39, 35);

    protected InviteLayer? host;
    /// <summary>
    /// Resting place, read on the first opening and then kept, so that reopening in the middle of a
    /// drop does not take a half-way position as the new end.
    /// </summary>
    private Vector2? home;

    /// <summary>
    /// Drops a pending AutoClose with the popup; otherwise its delay could run out later and close
    /// whatever the host has open by then.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    public virtual void InitNotiPopupAutoClose(InviteLayer owner)
    {
        host = owner;
        StartRoutine(AutoClose());
        AnimationOpen();
    }

    private IEnumerator AutoClose()
    {
        yield return new WaitForSeconds(Const.TIME_SHOW_BEAR_TOPNOTI);
        AnimationClose();
    }

    public virtual void InitNotiPopup(InviteLayer owner)
    {
        host = owner;
        owner.StartTopTimer(OnTopTimeout, Const.TIMER_LIMIT_PLAYON_SELECT, Const.TIMER_SHOW_PLAYON_SELECT);
        AnimationOpen();
    }

    /// <summary>Drops in from above its place.</summary>
    public virtual void AnimationOpen()
    {
        var rt = (RectTransform)Transform;
        Tweens.Kill(this, false);
        var end = home ??= rt.AnchoredPosition;
        rt.AnchoredPosition = end + new Vector2(0, 60);
        // The offset shrinks as v runs from 0 to 1: 60 above the end at the start, 30 at v = 0.5,
        // 0 at the end.
        Tweens.Value(this, 0f, 1f, 0.25f, v => rt.AnchoredPosition = end + new Vector2(0, 60 * (1 - v)));
    }

    public virtual void AnimationClose()
    {
        Tweens.Kill(this, true);
        host?.CloseLastPrefab();
    }

    public virtual void OnTopTimeout() { }

    /// <summary>A choice with its question, or a notice with its title and amount.</summary>
    public static SceneObject Build<T>(Transform parent, string name, string text) where T : TopNotiPopup_Base, new()
    {
        var panel = TableKit.Panel(parent, name, new Vector2(560, 76), new Vector2(0, 300), Color.FromBytes(255, 248, 225, 240));
        var n = panel.SceneObject.AddComponent<T>();
        // The runtime type picks the contents, so a new popup type needs its own branch here or it
        // gets a bare panel.
        if (n is TopNotiPopup_PlayOnSelect p)
        {
            TableKit.Label(panel.Transform, text, new Vector2(-90, 0), 19, Ink, new Vector2(340, 60));
            TableKit.Button(panel.Transform, "계속", new Vector2(140, 0), p.PlayOnSelect_Enter, ButtonStyle.Primary, new Vector2(90, 44));
            TableKit.Button(panel.Transform, "나가기", new Vector2(230, 0), p.PlayOnSelect_Exit, ButtonStyle.Secondary, new Vector2(80, 44));
        }
        else if (n is TopNotiPopup_BearNoti b)
        {
            TableKit.Label(panel.Transform, text, new Vector2(-150, 0), 20, Ink, new Vector2(220, 30));
            b.MoneyString = TableKit.Label(panel.Transform, "", new Vector2(50, 0), 22, Color.FromBytes(198, 40, 40), new Vector2(180, 30));
            TableKit.Button(panel.Transform, "확인", new Vector2(215, 0), b.ClickOK, ButtonStyle.Primary, new Vector2(90, 44));
        }
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}

public sealed class TopNotiPopup_PlayOnSelect : TopNotiPopup_Base
{
    /// <summary>
    /// Two buttons and the timer can each answer the same question; the first to pass Take sets
    /// this and the others return without sending.
    /// </summary>
    private bool answered;

    public override void InitNotiPopup(InviteLayer owner)
    {
        // Cleared before the base call starts the timer, so a reused popup can answer again.
        answered = false;
        base.InitNotiPopup(owner);
    }

    private bool Take()
    {
        if (answered) return false;
        answered = true;
        return true;
    }

    public void PlayOnSelect_Enter()
    {
        if (!Take()) return;
        Table.Scene.toGRC.SendPlayOn(ePLAY_ON.SELECT_ENTER);
        AnimationClose();
    }

    public void PlayOnSelect_Exit() => Leave(ePLAY_ON.SELECT_EXIT);

    public override void OnTopTimeout() => Leave(ePLAY_ON.TIMEOUT);

    /// <summary>
    /// Shared by the exit button and the timeout, which differ just in the state they report. The
    /// answer is sent before the exit is tried.
    /// </summary>
    private void Leave(ePLAY_ON state)
    {
        if (!Take()) return;
        var scene = Table.Scene;
        scene.fromGRC.EnableMsgQueue(true, 0);
        scene.toGRC.SendPlayOn(state);
        scene.TryUserExit();
    }
}

public sealed class TopNotiPopup_BearNoti : TopNotiPopup_Base
{
    public Text? MoneyString;

    /// <summary>The amount in two Korean unit groups with the money suffix; a loss keeps its minus.</summary>
    public void SetMoney(long money)
    {
        // The label is null until Build has made it, and an amount set earlier is dropped. Zero
        // counts as a gain and takes the green.
        if (MoneyString == null) return;
        MoneyString.Value = QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.GOLD);
        // A gain reads green, a loss red.
        MoneyString.Color = money < 0 ? Color.FromBytes(198, 40, 40) : Color.FromBytes(46, 125, 50);
    }

    public void ClickOK() => AnimationClose();
}
