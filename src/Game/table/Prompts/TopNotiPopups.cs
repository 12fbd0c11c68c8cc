/*
 * Shows one small notice at a time at the top of the table and runs the countdown that can go with
 * it. Server messages registered in Start lead to ShowPlayOn or ShowBear, which bring up a popup
 * through Open and then hand it the host; the popup starts the shared timer or its own closing
 * routine and comes back through CloseLastPrefab. Opening a notice closes the previous one and
 * stops the timer, so a popup must be initialised after Open, not before. Panels are built on
 * first use and kept hidden for reuse, so state left from the last showing has to be reset.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Art;
using Matgo.RoomProtocol;

namespace Matgo.Game;

/// <summary>What the top notices need of the invite layer that holds them: its top countdown and closing.</summary>
public interface ITopNotiHost
{
    /// <summary>
    /// Both numbers are seconds: limit is the whole countdown, show is how near the end the digits
    /// appear. With 5 and 3 the first two seconds pass without digits.
    /// </summary>
    void StartTopTimer(int limit, int show, Action onTimeout);
    void CloseLastPrefab();
}

/// <summary>
/// The small notices at the top of the table, with the shared top countdown on the scaled clock;
/// it stands in for the invite layer's part until that layer exists.
/// </summary>
public sealed class TopNotiHost : Behaviour, ITopNotiHost
{
    public static TopNotiHost? Instance { get; private set; }
    /// <summary>
    /// Each record keeps its factory and the panel made from it, so a second opening reuses the
    /// same object.
    /// </summary>
    public readonly InGameLayerBase.InGamePopupPrefab playOnSelect = new(), bearNoti = new();
    public InGameLayerBase.InGamePopupPrefab? last { get; private set; }
    public Text? timerText;
    private float remaining;
    private int showDigits;
    /// <summary>
    /// Doubles as the running flag: null means no countdown, which is what TimerRunning and Update
    /// test.
    /// </summary>
    private Action? onTimeout;

    public bool TimerRunning => onTimeout != null;

    protected override void Awake()
    {
        Instance = this;
        playOnSelect.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_PlayOnSelect>(p);
        bearNoti.prefab = p => TopNotiPopup_Base.Build<TopNotiPopup_BearNoti>(p);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still points here, so a late destroy can't wipe out a newer
        // host.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var from = InGameScene.Instance?.fromGRC;
        if (from == null) return;
        from.RegistReceiver(eSC_TYPE.PlayOn, MsgPlayOn);
        // A table with the result layer hears the penalty update there; it still opens this notice.
        if (ResultLayer.Instance == null) from.RegistReceiver(eSC_TYPE.BearUpdate, MsgBearUpdate);
    }

    /// <summary>The server asks whether the player plays on: a choice in speed and eat-and-run rooms, else play on at once.</summary>
    public float MsgPlayOn(SC_Request request)
    {
        var scene = InGameScene.Instance;
        if (scene == null) return 0;
        if (scene.IsPlayOnSpeed || scene.IsPlayOnBEAR)
        {
            // WAIT goes out before the choice is shown; the real answer follows from the popup as
            // enter, exit or timeout.
            scene.toGRC.SendPlayOn(ePLAY_ON.WAIT);
            ShowPlayOn();
            InGameServices.Audio.PlaySfx("SfxNotifyBox");
        }
        else scene.toGRC.SendPlayOn(ePLAY_ON.SELECT_ENTER);
        return 0;
    }

    /// <summary>An eat-and-run settlement: a loss on the leaver's own table, a gain on the others'.</summary>
    public float MsgBearUpdate(SC_Request request)
    {
        var b = request.BearUpdate;
        // The amount is used only when the message carries a breakUser; without one there is no
        // leaver to decide the sign by.
        if (b == null || !b.__isset.breakUser) return 0;
        bool mine = InGameScene.Instance?.IsMyGsn(b.BreakUser) == true;
        // For a BreakMoney of 3000 the leaver's table shows -3000 and the others 3000. With no
        // scene the player counts as not the leaver.
        ShowBear(mine ? -b.BreakMoney : b.BreakMoney);
        return 0;
    }

    public T? Open<T>(InGameLayerBase.InGamePopupPrefab record) where T : TopNotiPopup_Base
    {
        // Closing comes first even when the same record is reopened: the panel is switched off and
        // on again, so its OnDisable stops a closing routine left from the last showing.
        CloseLastPrefab();
        // A panel destroyed since the last opening counts as missing and is built again; a record
        // with no factory gives null and leaves no notice open.
        if (record.instance == null || !record.instance.IsAlive)
        {
            if (record.prefab == null) return null;
            record.instance = record.prefab(Transform);
        }
        record.instance.SetActive(true);
        record.isOpen = true;
        last = record;
        return record.instance.GetComponent<T>();
    }

    /// <summary>The play-on choice: its 5-second countdown starts with it.</summary>
    public TopNotiPopup_PlayOnSelect? ShowPlayOn()
    {
        var n = Open<TopNotiPopup_PlayOnSelect>(playOnSelect);
        // Must follow Open, whose CloseLastPrefab would otherwise stop the countdown this starts.
        n?.InitNotiPopup(this);
        return n;
    }

    /// <summary>The eat-and-run money notice; <paramref name="money"/> is negated on the leaver's own table by the caller.</summary>
    public TopNotiPopup_BearNoti? ShowBear(long money)
    {
        var n = Open<TopNotiPopup_BearNoti>(bearNoti);
        n?.SetMoney(money);
        n?.InitNotiPopupAutoClose(this);
        return n;
    }

    public void StartTopTimer(int limit, int show, Action timeout)
    {
        // A new start overwrites a running countdown, and the earlier callback is dropped without
        // being called.
        remaining = limit;
        showDigits = show;
        onTimeout = timeout;
        ShowDigits();
    }

    public void StopTopTimer()
    {
        onTimeout = null;
        TableKit.Show(timerText?.SceneObject, false);
    }

    public void CloseLastPrefab()
    {
        StopTopTimer();
        // Does nothing more when the last notice is already closed or its object is dead, so
        // repeated calls are harmless. The panel is hidden, not destroyed.
        if (last is { } l && l.instance is { IsAlive: true } o)
        {
            o.SetActive(false);
            l.isOpen = false;
        }
        last = null;
    }

    protected override void Update()
    {
        if (onTimeout == null) return;
        remaining -= Time.DeltaTime;
        ShowDigits();
        if (remaining > 0) return;
        // The callback is copied and the timer cleared before the call, so it fires once and may
        // itself start a new countdown without that being wiped out afterwards.
        var call = onTimeout;
        StopTopTimer();
        call();
    }

    private void ShowDigits()
    {
        if (timerText == null) return;
        // Rounding up makes 2.4 seconds left read "3" and 0.2 read "1"; zero is never displayed
        // because the label is hidden by then.
        bool show = remaining <= showDigits && remaining > 0;
        TableKit.Show(timerText.SceneObject, show);
        if (show) timerText.Value = ((int)Math.Ceiling(remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

public class TopNotiPopup_Base : Behaviour
{
    public static class Const
    {
        public const int TIMER_LIMIT_PLAYON_SELECT = 5;
        public const int TIMER_SHOW_PLAYON_SELECT = 3;
        public const float TIME_SHOW_BEAR_TOPNOTI = 2.5f;
    }

    protected ITopNotiHost? host;

    /// <summary>
    /// Hiding the panel ends the pending AutoClose, so an early click on OK leaves no routine
    /// behind to close a later notice.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    public virtual void InitNotiPopupAutoClose(ITopNotiHost owner)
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

    public virtual void InitNotiPopup(ITopNotiHost owner)
    {
        host = owner;
        owner.StartTopTimer(Const.TIMER_LIMIT_PLAYON_SELECT, Const.TIMER_SHOW_PLAYON_SELECT, OnTopTimeout);
        AnimationOpen();
    }

    public virtual void AnimationOpen()
    {
        // Takes the present position as the resting place, lifts the panel by 60 and slides it
        // down over a quarter second; at v = 0.5 it is still 30 above.
        var rt = (RectTransform)Transform;
        var end = rt.AnchoredPosition;
        rt.AnchoredPosition = end + new Vector2(0, 60);
        Tweens.Value(this, 0f, 1f, 0.25f, v => rt.AnchoredPosition = end + new Vector2(0, 60 * (1 - v)));
    }

    public virtual void AnimationClose()
    {
        // The tween is keyed to this component, so it is ended here before the host hides the
        // panel.
        Tweens.Kill(this, true);
        host?.CloseLastPrefab();
    }

    public virtual void OnTopTimeout() { }

    public static SceneObject Build<T>(Transform parent) where T : TopNotiPopup_Base, new()
    {
        var ink = Color.FromBytes(62, 39, 35);
        var panel = TableKit.Panel(parent, typeof(T).Name, new Vector2(520, 70), new Vector2(0, 300), Color.FromBytes(255, 248, 225, 240));
        // The component is added first because the buttons bind to its methods; its runtime type
        // then picks the contents.
        var n = panel.SceneObject.AddComponent<T>();
        if (n is TopNotiPopup_PlayOnSelect p)
        {
            TableKit.Label(panel.Transform, "이 방에서 계속 하시겠습니까?", new Vector2(-80, 0), 20, ink, new Vector2(300, 30));
            TableKit.Button(panel.Transform, "계속", new Vector2(120, 0), p.PlayOnSelect_Enter, ButtonStyle.Primary, new Vector2(90, 44));
            TableKit.Button(panel.Transform, "나가기", new Vector2(215, 0), p.PlayOnSelect_Exit, ButtonStyle.Secondary, new Vector2(90, 44));
        }
        else if (n is TopNotiPopup_BearNoti b)
        {
            TableKit.Label(panel.Transform, "먹튀 방지 정산", new Vector2(-150, 0), 20, ink, new Vector2(180, 30));
            // Starts empty and is kept on the component, since SetMoney fills it after the panel
            // is opened.
            b.MoneyString = TableKit.Label(panel.Transform, "", new Vector2(40, 0), 22, Color.FromBytes(198, 40, 40), new Vector2(180, 30));
            TableKit.Button(panel.Transform, "확인", new Vector2(200, 0), b.ClickOK, ButtonStyle.Primary, new Vector2(90, 44));
        }
        return panel.SceneObject;
    }
}

public sealed class TopNotiPopup_PlayOnSelect : TopNotiPopup_Base
{
    private bool answered;

    public override void InitNotiPopup(ITopNotiHost owner)
    {
        // The panel is reused, so the answer from the last showing must be cleared before the
        // countdown starts, or the buttons and the timeout would be ignored.
        answered = false;
        base.InitNotiPopup(owner);
    }

    /// <summary>
    /// Lets one answer through per showing: the first caller gets true, and later clicks or a
    /// timeout get false.
    /// </summary>
    private bool Take()
    {
        if (answered) return false;
        answered = true;
        return true;
    }

    public void PlayOnSelect_Enter()
    {
        if (!Take()) return;
        InGameScene.Instance?.toGRC.SendPlayOn(ePLAY_ON.SELECT_ENTER);
        AnimationClose();
    }

    public void PlayOnSelect_Exit() => Leave(ePLAY_ON.SELECT_EXIT);

    public override void OnTopTimeout() => Leave(ePLAY_ON.TIMEOUT);

    private void Leave(ePLAY_ON state)
    {
        // An exit click doesn't stop the countdown here, so a timeout can still arrive; Take keeps
        // it from sending a second answer.
        if (!Take()) return;
        var scene = InGameScene.Instance;
        // The message queue is enabled before the answer is sent, and the exit is tried last, once
        // the answer is out.
        scene?.fromGRC.EnableMsgQueue(true, 0);
        scene?.toGRC.SendPlayOn(state);
        scene?.TryUserExit();
    }
}

public sealed class TopNotiPopup_BearNoti : TopNotiPopup_Base
{
    public Text? MoneyString;

    public void SetMoney(long money)
    {
        if (MoneyString != null) MoneyString.Value = QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.GOLD);
    }

    public void ClickOK() => AnimationClose();
}
