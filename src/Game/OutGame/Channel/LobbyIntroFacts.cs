/*
 * Passes the intro's reads and writes through to the lobby state and holds no values itself, so
 * what the intro answer sets is what the lobby then works with.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The intro answer's lobby facts over the current lobby visit's state.</summary>
public sealed class LobbyIntroFacts : IIntroLobbyFacts
{
    /// <summary>
    /// Resolved at each access: LobbyFeature keeps one instance of this class across visits, and a
    /// stored reference would go on serving an earlier visit's state.
    /// </summary>
    private static ChannelShared State => LobbyVisit.Current.Channel;

    public List<JsonDictionary> MenuInfo => State.menuInfo;
    public JsonDictionary? InstallRewardChanceInfo { get => State.installRewardChanceInfo; set => State.installRewardChanceInfo = value; }
    public List<ChannelEventInfo> EpilogueBanners => State.epilogueBannerInfoList;
    public bool RecommendPopupVisible { get => State.recommendPopupVisible; set => State.recommendPopupVisible = value; }
    public Dictionary<eCHANCE_SET_TYPE, JsonDictionary>? ChargeInfo { get => State.chargeInfo; set => State.chargeInfo = value; }
    public long SosReceiveCount { get => State.socialSosResInfo.receive_cnt; set => State.socialSosResInfo.receive_cnt = value; }
    public long SosSendCount { get => State.socialSosResInfo.send_cnt; set => State.socialSosResInfo.send_cnt = value; }
    /// <summary>
    /// Held in a static member of ChannelShared, unlike the other values here, so it does not
    /// belong to one visit's state.
    /// </summary>
    public JsonDictionary? CareRecord { get => ChannelShared.UCPInfo; set => ChannelShared.UCPInfo = value; }
    public List<string>? PlusMinRewardInfo { get => State.plusMinRewardInfo; set => State.plusMinRewardInfo = value; }
    public List<string>? AllinCareMinRewardInfo { get => State.allinCareMinRewardInfo; set => State.allinCareMinRewardInfo = value; }
    public string PaybookMinRewardEffectName { get => State.paybookMinRewardEffectName; set => State.paybookMinRewardEffectName = value; }
}
