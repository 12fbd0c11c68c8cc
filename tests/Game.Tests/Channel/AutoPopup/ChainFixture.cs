using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel.AutoPopup;

/// <summary>
/// A chain on a headless host with a manual wall clock and a recording popup list, over a player for
/// whom no step is due; each test turns on what it needs.
/// </summary>
public abstract class ChainFixture : UiTestBase
{
    protected readonly AutoPopupController Chain = new();
    protected readonly List<Step> Opened = new();
    protected readonly List<string[]> Parameters = new();
    protected readonly Dictionary<Step, Func<bool>> Answers = new();
    protected int Ended;
    protected DateTime Now = new(2026, 12, 19, 14, 0, 0);

    protected ChainFixture()
    {
        CoreClock.LocalNow = () => Now;
        var host = new SceneObject("Lobby").AddComponent<ChainHost>();
        Chain.routineHost = () => host;
        Chain.openPopup = (step, parameters) =>
        {
            Opened.Add(step);
            Parameters.Add(parameters);
            return Answers.TryGetValue(step, out var answer) ? answer() : true;
        };
        Chain.autoPopupEndCallBack = () => Ended++;
        NothingDue();
    }

    public override void Dispose()
    {
        CoreClock.Reset();
        base.Dispose();
    }

    /// <summary>A rich member with every once-a-day mark of today and the tutorial seen.</summary>
    private void NothingDue()
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = 1_000_000 });
        GameData.assetInfo.Apply(new AssetFields { marbleLimit = 1000 });
        ChannelShared.Instance.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNone;
        UserDefault.SetDate(UserDefault.eKEY_DATE.FRIEND_LIST, UserDefault.GetToday());
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, UserDefault.GetToday());
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_TUTORIAL_POPUP, true);
    }

    /// <summary>Starts a run as the lobby does after a reset, then lets frames pass until it rests or ends.</summary>
    protected void StartRun()
    {
        Chain.Reset();
        Chain.StartChain();
        Settle();
    }

    /// <summary>Frames until the loop stops (it rests or ends); a chain takes at most a few frames a step.</summary>
    protected void Settle()
    {
        for (var i = 0; i < 400 && Chain.EnumeratorOnAutoChannelPopupIsRunning; i++) Frame();
        Xunit.Assert.False(Chain.EnumeratorOnAutoChannelPopupIsRunning, "the chain never stopped");
    }

    protected void Resume()
    {
        var resume = Chain.PendingResume;
        Xunit.Assert.NotNull(resume);
        resume!();
        Settle();
    }

    /// <summary>A run's opened steps, cleared for the next run.</summary>
    protected List<Step> TakeOpened()
    {
        var list = Opened.ToList();
        Opened.Clear();
        Parameters.Clear();
        return list;
    }
}

/// <summary>The behaviour the chain's routines run on in place of the lobby scene.</summary>
public sealed class ChainHost : Behaviour { }
