using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>
/// The lobby's facts the intro answer carries, kept for the lobby visit: the intro writes them as it reads
/// the answer, the lobby reads them when it opens.
/// </summary>
public interface IIntroLobbyFacts
{
    /// <summary>The lobby's menu entries ("menu_info_list").</summary>
    List<JsonDictionary> MenuInfo { get; }

    /// <summary>The install reward's chance offer ("free_money_popup_info").</summary>
    JsonDictionary? InstallRewardChanceInfo { get; set; }

    /// <summary>The epilogue banners the lobby shows after a game.</summary>
    List<ChannelEventInfo> EpilogueBanners { get; }

    bool RecommendPopupVisible { get; set; }

    /// <summary>The charge offers by kind ("money_popup_info").</summary>
    Dictionary<eCHANCE_SET_TYPE, JsonDictionary>? ChargeInfo { get; set; }

    /// <summary>The rescue requests the player's friends answered, and those the player answered.</summary>
    long SosReceiveCount { get; set; }
    long SosSendCount { get; set; }

    /// <summary>The care record, consumed once by the care step.</summary>
    JsonDictionary? CareRecord { get; set; }

    /// <summary>The period compensations' effect names: the plus ones, the all-in care ones, the bankbook's.</summary>
    List<string>? PlusMinRewardInfo { get; set; }
    List<string>? AllinCareMinRewardInfo { get; set; }
    string PaybookMinRewardEffectName { get; set; }
}
