/*
 * Runs the double-up offer from the server's DoubleUpChance messages. MsgDoubleUp opens the choice
 * window and starts a ring on the seats at READY, marks one seat's answer at UPDATE, and swaps the
 * window for an outcome notice at RESULT. The player's answer comes from a button in
 * DoubleUpChoice or from the own seat's ring, which reports through DoubleUpTimer and
 * DoubleUpSelectNoti. Both ways end in MyDoubleUpSelected, where the answered flag lets one
 * through. CleanUp closes the popups and stops the rings.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.SideRounds;

/// <summary>
/// The double-up offer between hands: every seat chooses within the limit, each seat's ring
/// counts down, and the player's choice (no when the own ring runs out) is sent once per offer.
/// </summary>
public sealed class DoubleUpLayer : InGameLayer<DoubleUpLayer>
{
    public readonly InGamePopupPrefab doubleUpChoice = new(), doubleUpYes = new(), doubleUpNo = new();
    public SceneObject? doubleGuide;
    /// <summary>
    /// Taken from each DoubleUpChance message that has a body, whatever its state, and sent back
    /// with the player's answer.
    /// </summary>
    public int serial;
    /// <summary>The player's choice for the open offer was sent.</summary>
    public bool answered;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.DOUBLEUP;
    public override bool NeedDarkBG() => true;
    /// <summary>
    /// Left empty so that a tap on the dark background does nothing and the offer stays open.
    /// </summary>
    public override void OnClickBG() { }

    protected override void Awake()
    {
        base.Awake();
        layerBG ??= TableKit.Ui("LayerBG", Transform, Vector2.Zero);
        // The offer and the accepted notice share one builder; the last argument adds the two
        // buttons and the height they need.
        doubleUpChoice.prefab = p => DoubleUpYes.Build<DoubleUpChoice>(p, "더블업 하시겠습니까?", true);
        doubleUpYes.prefab = p => DoubleUpYes.Build<DoubleUpYes>(p, "판돈이 두 배가 됩니다!", false);
        doubleUpNo.prefab = p =>
        {
            var o = TableKit.Panel(p, "DoubleUpNo", new Vector2(420, 140), Vector2.Zero, Color.FromBytes(255, 248, 225, 240));
            TableKit.Label(o.Transform, "더블업이 성사되지 않았습니다.", Vector2.Zero, 24, Color.FromBytes(62, 39, 35));
            return o.SceneObject;
        };
        doubleGuide = TableKit.Label(Transform, "모든 플레이어가 수락하면 판돈이 두 배가 됩니다.", new Vector2(0, -160), 22).SceneObject;
        doubleGuide.SetActive(false);
        Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.DoubleUpChance, MsgDoubleUp);
    }

    public float MsgDoubleUp(SC_Request request)
    {
        var d = request.Doubleupchance;
        if (d == null) return 0;
        serial = request.Serial;
        switch (d.State)
        {
            case eDOUBLEUP_CHANCE_STATE.READY:
                Table.Scene.toGRC.SendAnsAck(request);
                OpenDoubleUpChoice(d.Multi, d.Timer);
                return 0;
            case eDOUBLEUP_CHANCE_STATE.UPDATE:
                // The lookup gives null both for an unknown chooser and for a seat without a
                // SeatPanel, and either one stops the message here.
                var panel = SeatPanel.Of(Table.Seats?.GetUserInfo(d.Chooser)) ?? throw new InvalidOperationException($"no seat for chooser {d.Chooser}");
                panel.doubleNoti?.SetState(d.Isup ? DoubleUpSelectNoti.STATE.YES : DoubleUpSelectNoti.STATE.NO, null, 0);
                // The window closes when the server reports the player's own choice, not at the
                // tap. Answers from other seats leave it open.
                if (Table.Scene.IsMyGsn(d.Chooser)) CloseDoubleUpChoice();
                return 0;
            case eDOUBLEUP_CHANCE_STATE.RESULT:
                // Also closes the window for a player whose own UPDATE never came; it does nothing
                // if the window is already gone.
                CloseDoubleUpChoice();
                if (d.Isup && !doubleUpYes.isOpen)
                {
                    OpenPrefab(doubleUpYes);
                    doubleUpYes.instance?.GetComponent<DoubleUpYes>()?.SetMoney(d.Multi);
                    var scene = Table.Scene;
                    Table.UI.SetRoomInfo(scene.GetRoomInfoTitle(true, d.Multi), scene.GetMoneyLimit());
                    Table.Audio.PlaySfx("SfxDoubleupAccept");
                }
                else if (!d.Isup && !doubleUpNo.isOpen)
                {
                    OpenPrefab(doubleUpNo);
                    Table.Audio.PlaySfx("SfxDoubleupReject");
                }
                return 1.5f;
            default:
                return 0;
        }
    }

    public void OpenDoubleUpChoice(int multi, int limitTime)
    {
        // A repeated READY stops here, before answered is reset, so it neither restarts the rings
        // nor permits a second answer.
        if (doubleUpChoice.isOpen) return;
        answered = false;
        OpenPrefab(doubleUpChoice);
        doubleUpChoice.instance?.GetComponent<DoubleUpChoice>()?.SetMoney(multi);
        TableKit.Show(doubleGuide, true);
        // Each seat's ring counts down, but only the player's own gets a callback. The others are
        // for display, as their answers arrive as UPDATE messages.
        if (Table.Seats is { } seats)
            foreach (var seat in seats.userInfoList)
                seat.SceneObject.GetComponent<SeatPanel>()?.doubleNoti?.SetState(DoubleUpSelectNoti.STATE.CHOICE, seat.IsMySeat ? SelectTimeOut : null, limitTime);
        TableKit.Music.PlayBgm("BgmDoubleupBGM", true);
    }

    /// <summary>The player's choice: one answer per offer, whether tapped or timed out.</summary>
    public void MyDoubleUpSelected(bool doubleUp)
    {
        if (answered) return;
        // Set before anything else happens, so a tap and an expiring ring cannot both send.
        answered = true;
        SeatPanel.Of(Table.Seats?.GetUserInfo(eDISPLAY_TYPE.MY))?.doubleNoti?.timer?.Stop();
        Table.Scene.toGRC.SendDoubleUpChance(doubleUp, serial);
        TableKit.Music.StopBgm();
    }

    /// <summary>
    /// The parameter is there to fit the callback type; a time-out counts as a refusal.
    /// </summary>
    public void SelectTimeOut(DoubleUpSelectNoti mark) => MyDoubleUpSelected(false);

    public void CloseDoubleUpChoice()
    {
        if (!doubleUpChoice.isOpen) return;
        ClosePrefab(doubleUpChoice);
        TableKit.Show(doubleGuide, false);
    }

    public override void CleanUp()
    {
        CloseDoubleUpChoice();
        if (doubleUpYes.isOpen) ClosePrefab(doubleUpYes);
        if (doubleUpNo.isOpen) ClosePrefab(doubleUpNo);
        // NONE hides each seat's marks and stops its ring, so no time-out can send an answer after
        // the layer is cleaned up.
        if (Table.Seats is { } seats)
            foreach (var seat in seats.userInfoList)
                seat.SceneObject.GetComponent<SeatPanel>()?.doubleNoti?.SetState(DoubleUpSelectNoti.STATE.NONE, null, 0);
        TableKit.Music.StopBgm();
    }
}

/// <summary>The outcome notice of a raised stake: the money per point before and after.</summary>
public class DoubleUpYes : TableBehaviour
{
    public Text? pointMoney, doubleMoney;

    public void SetMoney(int multi)
    {
        var scene = Table.Scene;
        long @base = scene.moneyPerPoint;
        string unit = scene.getCurrencyUnit;
        // The stake before this doubling. With a base of 100, multi 2 shows 100 → 200 and multi 4
        // shows 100 * 4 / 2 = 200 → 400. Up to 2 the base itself is used, since halving would show
        // 50 for multi 1.
        long before = multi <= 2 ? @base : @base * multi / 2;
        if (pointMoney != null) pointMoney.Value = "점" + QTLDivMoney.getDivMoneyString(before, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + unit;
        if (doubleMoney != null) doubleMoney.Value = "점" + QTLDivMoney.getDivMoneyString(@base * multi, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + unit;
    }

    /// <summary>
    /// Lays out the notice for either type. With buttons the panel is 260 high and the title sits
    /// at 95, which puts the money line at 35; without them it is 190, 60 and 0.
    /// </summary>
    public static SceneObject Build<T>(Transform parent, string title, bool buttons) where T : DoubleUpYes, new()
    {
        var ink = Color.FromBytes(62, 39, 35);
        var panel = TableKit.Panel(parent, typeof(T).Name, new Vector2(460, buttons ? 260 : 190), Vector2.Zero, Color.FromBytes(255, 248, 225, 240));
        var c = panel.SceneObject.AddComponent<T>();
        float top = buttons ? 95 : 60;
        TableKit.Label(panel.Transform, title, new Vector2(0, top), 26, ink);
        c.pointMoney = TableKit.Label(panel.Transform, "", new Vector2(-110, top - 60), 22, ink, new Vector2(200, 32));
        TableKit.Label(panel.Transform, "→", new Vector2(0, top - 60), 24, ink, new Vector2(40, 32));
        c.doubleMoney = TableKit.Label(panel.Transform, "", new Vector2(110, top - 60), 22, Color.FromBytes(198, 40, 40), new Vector2(200, 32));
        // The buttons need the OnClickChoice of DoubleUpChoice, so any other T gets none even when
        // buttons is true.
        if (buttons && c is DoubleUpChoice choice)
        {
            TableKit.Button(panel.Transform, "수락", new Vector2(-90, -80), () => choice.OnClickChoice(true), ButtonStyle.Danger);
            TableKit.Button(panel.Transform, "거절", new Vector2(90, -80), () => choice.OnClickChoice(false), ButtonStyle.Secondary);
        }
        return panel.SceneObject;
    }
}

/// <summary>
/// The offer window: the money lines of its base class plus the two answers. It finds the layer
/// through the table at the click and holds no reference to it.
/// </summary>
public sealed class DoubleUpChoice : DoubleUpYes
{
    public void OnClickChoice(bool doubleup) => Table.Layer<DoubleUpLayer>()?.MyDoubleUpSelected(doubleup);
}

/// <summary>A seat's double-up mark: choosing (with its ring), yes or no.</summary>
public sealed class DoubleUpSelectNoti : TableBehaviour
{
    public enum STATE { NONE = 0, CHOICE = 1, YES = 2, NO = 3 }

    public const float SHOW_TIME = 5.0f;
    public SceneObject? choice, yes, no;
    public DoubleUpTimer? timer;
    public Action<DoubleUpSelectNoti>? OnTimeOut;
    public STATE state { get; private set; }

    public void SetState(STATE s, Action<DoubleUpSelectNoti>? onTimeout, int limit)
    {
        state = s;
        // Hiding all three first leaves at most one mark visible, and none for NONE.
        TableKit.Show(choice, false);
        TableKit.Show(yes, false);
        TableKit.Show(no, false);
        // A ring left running after the mark changed would answer again when it reaches zero.
        if (s != STATE.CHOICE) timer?.Stop();
        switch (s)
        {
            case STATE.NO:
                TableKit.Show(no, true);
                Table.Audio.PlaySfx("SfxDoubleupRejectIcon");
                break;
            case STATE.YES:
                TableKit.Show(yes, true);
                Table.Audio.PlaySfx("SfxDoubleupAcceptIcon");
                break;
            case STATE.CHOICE:
                TableKit.Show(choice, true);
                OnTimeOut = onTimeout;
                // With a limit of 15 the ring stays full for 10 seconds and drains over the last
                // 5.
                timer?.StartTimer(limit, SHOW_TIME, OnChoiceTimeOut);
                break;
        }
    }

    public void OnChoiceTimeOut() => OnTimeOut?.Invoke(this);
}

/// <summary>The countdown ring: full until the last <see cref="showTime"/> seconds, then draining.</summary>
public sealed class DoubleUpTimer : Behaviour
{
    public Action? OnTimeOut;
    public float currentTime, showTime = DoubleUpSelectNoti.SHOW_TIME;
    public bool startTimer;
    public Image? timer;

    protected override void Awake() => timer ??= SceneObject.GetComponent<Image>();

    public void SetTimer()
    {
        // Capped at full: with showTime 5, 12 seconds left gives 1 and 2 seconds left gives 0.4. A
        // showTime of zero or less gives an empty ring instead of a division by zero.
        if (timer != null) timer.FillAmount = showTime <= 0 ? 0 : Math.Min(currentTime / showTime, 1f);
    }

    public void StartTimer(float limit, float show, Action? onTimeout)
    {
        currentTime = limit;
        showTime = show;
        OnTimeOut = onTimeout;
        // Drawn at once, so the fill left by an earlier countdown does not show until the next
        // step. A limit of zero runs out on that step, not inside this call.
        SetTimer();
        startTimer = true;
    }

    public void Stop()
    {
        startTimer = false;
        OnTimeOut = null;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (!startTimer) return;
        currentTime -= dt;
        if (currentTime <= 0)
        {
            currentTime = 0;
            startTimer = false;
            // The callback is taken and cleared before the call, because it may call Stop or
            // StartTimer on this same timer. Clearing afterwards would wipe a callback it had just
            // set.
            var call = OnTimeOut;
            OnTimeOut = null;
            call?.Invoke();
        }
        // Runs after the callback too, so the ring shows 0, or the new time if the callback
        // restarted it.
        SetTimer();
    }
}
