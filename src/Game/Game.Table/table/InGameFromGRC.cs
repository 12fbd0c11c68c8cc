using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>
/// The table's receiver of game-room messages: receivers by message type, a queue, and a dispatch
/// loop that takes one message at a time, filters and acknowledges it, hands it to its receivers
/// and waits as long as the slowest of them asks. The table's pace is this wait.
/// </summary>
public sealed class InGameFromGRC : TableBehaviour
{
    /// <summary>A receiver: takes the message, returns the seconds the loop waits (0: go on at once).</summary>
    public delegate float fromGRCRecvStart(SC_Request request);

    /// <summary>Server pile number to the player's view; the identity until the first deal.</summary>
    public readonly eDECK_ID[] deckIDMap = IdentityDeckMap();

    private readonly Dictionary<eSC_TYPE, List<fromGRCRecvStart>> receiverDict = new();
    private readonly Queue<SC_Request> inGameMsgQueue = new();
    private bool loopRunning;

    public bool isSilentMode { get; private set; } = true;
    public bool enableMsgQueue { get; private set; } = true;
    public bool isToong { get; set; }
    public bool ReEnter { get; private set; }
    public bool SetReEnter { set => ReEnter = value; }

    /// <summary>Whether a dispatch loop is running (the loop handle is set).</summary>
    public bool IsLoopRunning => loopRunning;
    public int QueuedCount => inGameMsgQueue.Count;

    /// <summary>Reasons 500 and 501 become 0 and 1 in a release build.</summary>
    public Func<bool> IsRelease { get; set; } = () => BuildEnv.IsRelease;

    private InGameScene Scene => Table.Scene;

    // A plain loop: LINQ from ints to the enum is generic code over value types, compiled at its first
    // call in the table's build frame (the precompiled image holds none).
    private static eDECK_ID[] IdentityDeckMap()
    {
        var map = new eDECK_ID[28];
        for (int i = 0; i < map.Length; i++) map[i] = (eDECK_ID)i;
        return map;
    }

    public void RegistReceiver(eSC_TYPE type, fromGRCRecvStart receiver)
    {
        if (!receiverDict.TryGetValue(type, out var chain)) receiverDict[type] = chain = new List<fromGRCRecvStart>();
        chain.Add(receiver);
    }

    public void MsgQueue(SC_Request request)
    {
        inGameMsgQueue.Enqueue(request);
        StartLoopIfIdle();
    }

    public void MsgQueueEnd() => MsgQueue(new SC_Request { Type = eSC_TYPE.LocalEnd });

    /// <summary>Told each message's type before its receivers are looked up (a part built later builds itself in time).</summary>
    public Action<eSC_TYPE>? BeforeDispatch { get; set; }

    /// <summary>How many receivers each message type has.</summary>
    internal Dictionary<eSC_TYPE, int> ReceiverCounts()
    {
        var counts = new Dictionary<eSC_TYPE, int>(receiverDict.Count);
        foreach (var (type, chain) in receiverDict) counts[type] = chain.Count;
        return counts;
    }

    /// <summary>Calls every receiver of the message's type; the largest wait. Receiver failures pass to the caller.</summary>
    public float MsgProcess(SC_Request request)
    {
        if (isSilentMode && SilentModeFiltered(request)) return 0;
        BeforeDispatch?.Invoke(request.Type);
        if (!receiverDict.TryGetValue(request.Type, out var chain)) return 0;
        float wait = 0;
        foreach (var receiver in chain.ToArray()) wait = Math.Max(wait, receiver(request));
        return wait;
    }

    public static bool SilentModeFiltered(SC_Request request) => request.Type switch
    {
        eSC_TYPE.UserInfo or eSC_TYPE.CleanUserInfo or eSC_TYPE.CleanUp or eSC_TYPE.ExitAllow or eSC_TYPE.NotifyRoomInfo
            or eSC_TYPE.History or eSC_TYPE.History2 or eSC_TYPE.Chatting or eSC_TYPE.QuestInfo or eSC_TYPE.LocalDelay
            or eSC_TYPE.LocalEnd or eSC_TYPE.DoubleUpChance or eSC_TYPE.PlayOn or eSC_TYPE.BearUpdate or eSC_TYPE.PlayOnAttached => false,
        eSC_TYPE.NotifyGeneral => request.Notifygeneral?.Notify_enum is not (eNOTIFY_GENERAL_TYPE.USER_ENTER or eNOTIFY_GENERAL_TYPE.USER_EXIT),
        _ => true,
    };

    /// <summary>
    /// The current hold: changes with every pause and every clean-up. A change scheduled under one
    /// hold is dropped when it comes due under another, so a late resume never ends a newer pause.
    /// </summary>
    public int MsgQueueHold { get; private set; }

    /// <summary>With no delay sets the flag at once; otherwise later on the scaled clock, for the hold current now.</summary>
    public void EnableMsgQueue(bool enable, float delay) => EnableMsgQueue(enable, delay, MsgQueueHold);

    /// <summary>
    /// Sets the flag for the given hold (taken from <see cref="MsgQueueHold"/> right after the pause it
    /// ends): a change for an earlier hold is dropped, whether it is immediate or comes due later.
    /// A pause that takes effect starts a new hold.
    /// </summary>
    public void EnableMsgQueue(bool enable, float delay, int hold)
    {
        if (delay == 0) ApplyMsgQueue(enable, hold);
        else Tweens.DelayedCall(this, delay, () => ApplyMsgQueue(enable, hold));
    }

    private void ApplyMsgQueue(bool enable, int hold)
    {
        if (hold != MsgQueueHold) return;
        if (!enable) MsgQueueHold++;
        enableMsgQueue = enable;
    }

    /// <summary>
    /// The table's clean-up ends every hold: pending changes are dropped and dispatch goes on, since the
    /// layers that paused are reset and would never send their resume.
    /// </summary>
    public void ReleaseMsgQueueHolds()
    {
        MsgQueueHold++;
        enableMsgQueue = true;
    }


    /// <summary>Clears the table and asks the server for the hand's state again; one at a time.</summary>
    public void RequestReSync(int reason)
    {
        var auto = Table.AutoPlay;
        if (auto.isReSync) return;
        AppLog.Warning($"table resync requested, reason {reason}");
        Table.Effects.StopAllTimer();
        try
        {
            Scene.CleanUp();
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "clean-up before resync");
        }
        auto.StartReSync();
        isSilentMode = true;
        Scene.toGRC.SendReSync(reason);
    }

    private void StartLoopIfIdle()
    {
        if (loopRunning) return;
        loopRunning = true;
        if (!SceneObject.ActiveInHierarchy)
        {
            loopRunning = false;
            return;
        }
        StartRoutine(MsgLoop());
    }

    private enum Next { Go, Wait, Race, End }

    private IEnumerator MsgLoop()
    {
        try
        {
            while (inGameMsgQueue.Count > 0)
            {
                while (!enableMsgQueue) yield return null;
                if (inGameMsgQueue.Count == 0) break;
                var m = inGameMsgQueue.Dequeue();
                var next = Handle(m, out var wait);
                if (next == Next.End) break;
                if (next == Next.Race) yield return RaceStreamProcess(m);
                else if (next == Next.Wait && wait > 0) yield return new WaitForSeconds(wait);
            }
        }
        finally
        {
            loopRunning = false;
        }
    }

    private Next Handle(SC_Request m, out float wait)
    {
        wait = 0;
        try
        {
            return HandleCore(m, ref wait);
        }
        catch (Exception e)
        {
            AppLog.Exception(e, $"dispatch of {m.Type}");
            RequestReSync(200);
            return Next.Go;
        }
    }

    private Next HandleCore(SC_Request m, ref float wait)
    {
        var scene = Scene;
        switch (m.Type)
        {
            case eSC_TYPE.NewWorld:
                isSilentMode = true;
                Table.Effects.StopAllTimer();
                scene?.CleanUp();
                Table.Audio.PlaySfx("SfxGameClear");
                scene?.toGRC.SendNewWorld(m.Newworld?.Serial ?? 0);
                return Next.Go;
            case eSC_TYPE.ToClientInfo:
                if (m.Toclinetinfo?.HCI is { Length: > 0 } hci) GameData.userInfo.hci = hci;
                return Next.Go;
            case eSC_TYPE.SilentMode:
                isSilentMode = m.Silentmode?.Issilentmode ?? isSilentMode;
                return Next.Go;
        }

        if (isSilentMode && SilentModeFiltered(m)) return Next.Go;

        bool isPlayer = scene?.IsPlayer ?? false;
        if (isPlayer && Table.Effects.isActiveMyTimer())
        {
            if (m.Type is eSC_TYPE.RaceStream or eSC_TYPE.ReqSelectCard or eSC_TYPE.SetAutoPlay or eSC_TYPE.NotifyGo)
            {
                RequestReSync(IsRelease() ? 0 : 500);
                return Next.Go;
            }
            if (m.Type == eSC_TYPE.NotifyGeneral && !IsUserEnterExit(m))
            {
                RequestReSync(IsRelease() ? 1 : 501);
                return Next.Go;
            }
        }

        switch (m.Type)
        {
            case eSC_TYPE.LocalEnd:
                Table.Audio.AllStop();
                inGameMsgQueue.Clear();
                Table.Platform.WriteRecentPlayers();
                UiServices.Navigation.ChangeScene(ChooseEndScene());
                return Next.End;
            case eSC_TYPE.LocalDelay:
                wait = (float)m.Localdelay;
                return Next.Wait;
        }

        if (isPlayer)
        {
            switch (m.Type)
            {
                case eSC_TYPE.ReqSelectCard or eSC_TYPE.ReqGeneral or eSC_TYPE.ReqResult:
                    scene!.toGRC.SendAnsAck(m);
                    break;
                case eSC_TYPE.NotifyGeneral when m.Notifygeneral?.Notify_enum is >= eNOTIFY_GENERAL_TYPE.WAIT_CHOICE_CARD and <= eNOTIFY_GENERAL_TYPE.WAIT_CHONGTONG:
                    scene!.toGRC.SendAnsAck(m);
                    break;
                case eSC_TYPE.ReqSync:
                    scene!.toGRC.SendAnsSync(m);
                    return Next.Go;
            }
        }

        if (m.Type == eSC_TYPE.RaceStream)
        {
            Table.UI.HideStartButton();
            try
            {
                MsgProcess(m);
            }
            catch (Exception e)
            {
                AppLog.Exception(e, "race stream receiver");
                RequestReSync(100);
            }
            return Next.Race;
        }

        try
        {
            wait = MsgProcess(m);
        }
        catch (Exception e)
        {
            AppLog.Exception(e, $"receiver of {m.Type}");
            RequestReSync(200);
            wait = 0;
        }
        return Next.Wait;
    }

    private static bool IsUserEnterExit(SC_Request m) =>
        m.Notifygeneral?.Notify_enum is eNOTIFY_GENERAL_TYPE.USER_ENTER or eNOTIFY_GENERAL_TYPE.USER_EXIT;

    /// <summary>The scene after the local end: the invited room, the re-entered room, or the lobby.</summary>
    public pConst.Move ChooseEndScene()
    {
        if (Table.UI.GetExitReserved() == eINGAME_EXIT_STATE.INVITED)
        {
            if (GameData.userInfo.IsPersonCert()) return pConst.Move.Loading_InGameInvite;
            GameData.userInfo.needPersonCert = true;
            return pConst.Move.Loading_Channel;
        }
        return ReEnter ? pConst.Move.Loading_InGame_ReEnter : pConst.Move.Loading_Channel;
    }

    /// <summary>Runs a race stream to its end; a failure asks for a resync and frees the loop.</summary>
    public IEnumerator RaceStreamProcess(SC_Request request)
    {
        var interpreter = new RaceStreamInterpreter(Table, request.Racestream);
        var moves = Table.CardMoves;
        while (true)
        {
            float r;
            bool more;
            moves.Begin();
            try
            {
                more = interpreter.Step(out r);
            }
            catch (Exception e)
            {
                AppLog.Exception(e, "race stream step");
                RequestReSync(100);
                yield break;
            }
            if (!more) yield break;
            if (r > 0) yield return new WaitForSeconds(r);
            else if (r < 0)
            {
                while (!moves.Ended) yield return null;
            }
        }
    }

    /// <summary>Rebuilds <see cref="deckIDMap"/> from the player's own play-order slot.</summary>
    public void ReMapDeck()
    {
        var seats = Table.Seats;
        int s = (int)(seats?.myUserInfo?.sunType ?? eSUN_TYPE.NONE);
        bool three = seats?.IsGameTypeGostop() ?? false;
        (int a, int b, int c) = (three, s) switch
        {
            (false, 1) => (5, -5, 0),
            (true, 1) => (10, -5, -5),
            (true, 2) => (5, 5, -10),
            _ => (0, 0, 0),
        };
        for (int j = 0; j < 28; j++)
            deckIDMap[j] = (eDECK_ID)(j + (j switch { >= 13 and <= 17 => a, >= 18 and <= 22 => b, >= 23 => c, _ => 0 }));
    }

    /// <summary>The delay factor of a fast-deal move from one pile, followed by a move to the next.</summary>
    public float IsChangedToongDeck(eDECK_ID pCurrentDeck, eDECK_ID pNextDeck)
    {
        var sh = CardSpeed.shuffle;
        if (DeckIds.isSub(pCurrentDeck) && DeckIds.isHand(pNextDeck)) return sh.toongDeckDelayRate;
        if (DeckIds.isHand(pCurrentDeck) && DeckIds.isHand(pNextDeck))
            return pCurrentDeck == pNextDeck ? sh.toongCardDelayRate : sh.toongDeckDelayRate;
        if (DeckIds.isHand(pCurrentDeck) && DeckIds.isSub(pNextDeck))
        {
            isToong = false;
            return 1;
        }
        return sh.toongCardDelayRate;
    }
}
