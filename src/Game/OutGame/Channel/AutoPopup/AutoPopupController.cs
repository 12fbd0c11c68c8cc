using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Popups;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>
/// The lobby's popup chain: 43 steps in a fixed order, each testing its condition and perhaps opening
/// one popup; the chain rests while a popup it opened is up and goes on with the next step when that
/// popup resumes it. The loop and the steps run as routines of the lobby scene, so they stop with it.
/// </summary>
public sealed partial class AutoPopupController : IAutoPopupSequencer
{
    public const int StepCount = 43;

    private readonly Dictionary<Step, Func<IEnumerator>> steps;
    private Routine? loop;
    private bool running;
    /// <summary>The resume of the popup the chain waits for; only it moves the chain on.</summary>
    private ChainResume? pending;
    /// <summary>Set by a reset: the lobby's next start may run the chain.</summary>
    private bool startDue = true;

    /// <summary>The step that runs (or has just run) opened a popup.</summary>
    public bool isPopupView;
    public Step popupStep { get; private set; }
    public Action? autoPopupEndCallBack { get; set; }

    /// <summary>The behaviour the routines run on: the lobby scene.</summary>
    public Func<Behaviour?> routineHost = () => MobChannelScene.Instance;
    /// <summary>Opens a step's popup and tells whether one appeared (the lobby's popup list unless a test sets it).</summary>
    public Func<Step, string[], bool> openPopup = OpenThroughList;

    public AutoPopupController() => steps = BuildSteps();

    public bool EnumeratorOnAutoChannelPopupIsRunning => running && loop is not { IsDone: true };

    public Action? PendingResume => pending is { } p ? p.Resume : null;

    public void Reset()
    {
        popupStep = Step.IsTopEventList;
        startDue = true;
    }

    public void SetAutoPopupEndCallBack(Action action) => autoPopupEndCallBack = action;

    public Step GetPopupStep() => popupStep;

    public static bool CheckAutoPopupOpenable(bool isOpen) => isOpen;

    /// <summary>The lobby's start, once per reset: a popup of an earlier run can no longer move this one.</summary>
    public void StartChain()
    {
        if (!startDue)
        {
            AppLog.Info($"lobby chain: a start at step {popupStep} without a reset is ignored");
            return;
        }
        startDue = false;
        pending = null;
        isPopupView = false;
        if (!EnumeratorOnAutoChannelPopupIsRunning) Begin();
    }

    /// <summary>The resume entry of popups that carry no resume of their own: it moves the chain only when it waits.</summary>
    public void OnNextAutoChannelPopup()
    {
        if (pending is { } p) Resume(p);
        else AppLog.Info($"lobby chain: a resume at step {popupStep} with no popup waiting is ignored");
    }

    internal void Resume(ChainResume ticket)
    {
        if (!ReferenceEquals(pending, ticket))
        {
            AppLog.Info($"lobby chain: a repeated or stale resume from step {ticket.step} is ignored");
            return;
        }
        pending = null;
        isPopupView = false;
        if (EnumeratorOnAutoChannelPopupIsRunning) return;
        startDue = false;
        Begin();
    }

    private void Begin()
    {
        if (routineHost() is not { IsAlive: true } host)
        {
            AppLog.Warning("lobby chain: no lobby to run on");
            return;
        }
        running = true;
        loop = null;
        loop = host.StartRoutine(OnAutoChannelPopup());
    }

    public IEnumerator OnAutoChannelPopup()
    {
        running = true;
        try
        {
            var move = GameData.doesNotRuntimeReset;
            if (move.IsDirectSceneMove() && move.directMove != pConst.Move.Channel)
            {
                move.DirectSceneMove();
                yield break;
            }
            while (true)
            {
                var step = popupStep;
                if (steps.TryGetValue(step, out var routine)) yield return Guard(step, routine());
                var opened = isPopupView;
                popupStep = step + 1;
                if (opened || (int)popupStep >= StepCount) break;
            }
        }
        finally
        {
            isPopupView = false;
            running = false;
        }
    }

    /// <summary>Runs a step; one that throws is logged and counts as having opened nothing.</summary>
    private IEnumerator Guard(Step step, IEnumerator body)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!body.MoveNext()) yield break;
                current = body.Current;
            }
            catch (Exception e)
            {
                AppLog.Error($"lobby chain: step {step} failed: {e}");
                if (pending?.step == step) pending = null;
                isPopupView = false;
                yield break;
            }
            yield return current;
        }
    }

    /// <summary>
    /// Opens the running step's popup: the flag first, so a popup that resolves at once clears it; a
    /// popup that did not appear lets the chain go on at once.
    /// </summary>
    private void Open(params string[] parameters) => OpenWith(() => openPopup(popupStep, parameters));

    private void OpenWith(Func<bool> open)
    {
        var ticket = new ChainResume(this, popupStep);
        isPopupView = true;
        pending = ticket;
        if (open()) return;
        AppLog.Info($"lobby chain: step {ticket.step} opened no popup");
        if (!ReferenceEquals(pending, ticket)) return;
        pending = null;
        isPopupView = false;
    }

    private static bool OpenThroughList(Step step, string[] parameters) =>
        ChannelPopupList_0.Instance is { } list && list.OnOpenAutoPopup((int)step, true, parameters);

    private static MobChannelScene? Lobby => MobChannelScene.Instance;

    private static void AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE type, params string[] parameters) =>
        ChannelFloatingItems.Add(type, parameters);
}
