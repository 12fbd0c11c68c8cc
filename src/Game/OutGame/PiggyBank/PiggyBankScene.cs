using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>
/// The piggy-bank scene "PiggyBank": a covered bank until "pigbank/view" answers, then its show-up,
/// its idle by how full it is, and the break for its price with the saving paid out.
/// </summary>
public sealed class PiggyBankScene : QRVScene<PiggyBankScene>
{
    /// <summary>The piggy bank's state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly PiggyBankShared piggyBank = LobbyVisit.Current.PiggyBank;

    public const string SceneName = "PiggyBank";
    public const string ViewPath = "pigbank/view", BreakPath = "pigbank/break";

    public PiggyBankContents? contents;
    public PiggyBankStateController? stateController;
    public QRVHandle qrvHandle = new();

    protected override void Awake()
    {
        base.Awake();
        piggyBank.Clear();
    }

    protected override void Start()
    {
        if (stateController != null) stateController.State = PiggyBankState.BEFORE_IDLE;
        var request = new PiggyBankViewRequest();
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResPiggyBankInfo, showLoading: false);
    }

    protected override void OnDestroy()
    {
        qrvHandle.Destroy();
        base.OnDestroy();
    }

    public override void AssetUpdate() => contents?.UpdateUI();

    /// <summary>The amounts of an answer: money, marbles, dia, stars when present, and the portal cash on the PC portal edition.</summary>
    public static void ReadAssets(JsonDictionary value, Definition.AssetInfo a)
    {
        if (value.GetDictionary("simple_asset_info") is { } info) a.Apply(AssetFields.OfSimpleAssets(info));
        if (QTL_Environment_0.Instance.isQuilnStorePC && value.GetDictionary("quiln_cash_info") is { } cash) a.ApplyQuilnCash(cash);
    }

    public void ResPiggyBankInfo(string url, string json)
    {
        var read = PiggyBankViewAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } view) return;
        ReadAssets(view.Value, GameData.assetInfo);
        piggyBank.Read(view.Detail, GameData.assetInfo);
        contents?.UpdateUI();
        if (stateController != null) stateController.State = PiggyBankState.SHOWUP;
        SFXPlayer.PlaySound(SFX_OUTGAME.PB_ENTER, null);
    }

    public void OnAnimationEndShowup()
    {
        var shared = piggyBank;
        if (stateController != null)
            stateController.State = shared.IsPiggyPointMax ? PiggyBankState.IDLE_MAX : shared.CanOpenPiggyBank ? PiggyBankState.IDLE_MID : PiggyBankState.IDLE;
        if (shared.IsPiggyPointMax || shared.CanOpenPiggyBank) SFXPlayer.PlaySound(SFX_OUTGAME.PB_LIGHT, null);
    }

    public void OnAnimationIdle() => SFXPlayer.PlaySound(SFX_OUTGAME.PB_LOOP, null);

    /// <summary>The end of a clip: a show-up's or a break's, by the state being played.</summary>
    public void OnAnimationEnd()
    {
        switch (stateController?.State)
        {
            case PiggyBankState.SHOWUP: OnAnimationEndShowup(); break;
            case PiggyBankState.BREAK_MID or PiggyBankState.BREAK_MAX: OnAnimationEndBreak(); break;
        }
    }

    public void ReqPiggyBankBreak()
    {
        // The server charges the edition's currency; the price is its own.
        var request = new PiggyBankBreakRequest(QTL_Environment_0.Instance.isQuilnStorePC);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResPiggyBankBreak);
    }

    public void ResPiggyBankBreak(string url, string json)
    {
        var read = PiggyBankBreakAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } broken) return;
        if (!broken.Broken)
        {
            PiggyBankPopupList.Instance?.OpenBreakFailPopup((_, _) => true, [""]);
            return;
        }
        if (broken.Assets is { } assets) GameData.assetInfo.Apply(assets);
        if (QTL_Environment_0.Instance.isQuilnStorePC && broken.Cash is { } cash) GameData.assetInfo.Apply(cash);
        var shared = piggyBank;
        GlobalPopup_0.AssertToChannel(shared.IsPiggyPointMax || shared.CanOpenPiggyBank, "PBB003", "a bank that could not be broken was broken");
        if (stateController != null) stateController.State = shared.IsPiggyPointMax ? PiggyBankState.BREAK_MAX : PiggyBankState.BREAK_MID;
        SFXPlayer.PlaySound(SFX_OUTGAME.PB_BREAK, null);
    }

    /// <summary>The paid saving, then the scene again: the bank is read anew.</summary>
    public void OnAnimationEndBreak() =>
        PiggyBankPopupList.Instance?.OpenBreakResultPopup((_, _) =>
        {
            contents?.UpdateUI();
            QRVHandle.ChangeScene(pConst.Move.PiggyBank, true);
            return true;
        }, GameData.assetInfo.piggyPoint.ToString("N0", CultureInfo.InvariantCulture));
}

/// <summary>The three animators of the scene: the cover, the background and the bank.</summary>
public sealed class PiggyBankStateController : Behaviour
{
    public Animator? beforeAnimator, bgAnimator, piggyBankAnimator;
    private PiggyBankState _state;

    protected override void Awake()
    {
        foreach (var a in new[] { beforeAnimator, bgAnimator, piggyBankAnimator })
            QtlUtil.FunctionUtil.SetSafeActive(a?.SceneObject, true);
    }

    /// <summary>The clips each state plays: cover, background (started first), bank; none where the state leaves one as it is.</summary>
    public static (string? Cover, string? Background, string? Bank) ClipsOf(PiggyBankState state) => state switch
    {
        PiggyBankState.BEFORE_IDLE => ("Before_showup_loop", null, null),
        PiggyBankState.SHOWUP => ("Before_showup", "Background_showup", "piggybank_showup"),
        PiggyBankState.IDLE => (null, "Background_idle", "piggybank_idle"),
        PiggyBankState.IDLE_MID => (null, "Background_idle", "piggybank_idle_2000"),
        PiggyBankState.IDLE_MAX => (null, "Background_idle", "piggybank_idle_3000"),
        PiggyBankState.BREAK_MID => (null, null, "piggybank_break_2000"),
        PiggyBankState.BREAK_MAX => (null, null, "piggybank_break_3000"),
        _ => (null, null, null),
    };

    public PiggyBankState State
    {
        get => _state;
        set
        {
            _state = value;
            var (cover, bg, bank) = ClipsOf(value);
            if (value == PiggyBankState.IDLE && beforeAnimator != null)
            {
                EngineObject.Destroy(beforeAnimator.SceneObject);
                beforeAnimator = null;
            }
            if (cover != null) beforeAnimator?.Play(cover);
            if (bg != null) bgAnimator?.Play(bg);
            if (bank != null) piggyBankAnimator?.Play(bank);
            // Idle states without their cover still drop it once the bank shows.
            if (value is PiggyBankState.IDLE_MID or PiggyBankState.IDLE_MAX && beforeAnimator != null) beforeAnimator.SceneObject.SetActive(false);
        }
    }
}

/// <summary>Hears the clips' events: the end of a show-up or a break, and each idle loop.</summary>
public sealed class PiggyBankAnimationEnd : Behaviour, IAnimationEventReceiver
{
    public const string EndEvent = "OnAnimationEnd", IdleEvent = "OnAnimationIdle";

    public Action? animationEndEvent, piggyBankIdleEvent;

    public void OnAnimationEnd() => animationEndEvent?.Invoke();

    public void OnAnimationIdle() => piggyBankIdleEvent?.Invoke();

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == EndEvent) OnAnimationEnd();
        else if (animationEvent.Name == IdleEvent) OnAnimationIdle();
    }
}
