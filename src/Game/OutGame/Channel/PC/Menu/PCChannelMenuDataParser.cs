using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC.Menu;

/// <summary>Reads the intro answer's menu label entries; only those inside their date window count.</summary>
public sealed class PCChannelMenuDataParser
{
    /// <summary>The lobby's entries inside their window, in list order.</summary>
    public List<ChannelMenuInfo>? GetMenuLabelInfoList(IEnumerable<JsonDictionary> entries)
    {
        var result = new List<ChannelMenuInfo>();
        foreach (var entry in entries)
            if (ParseMenuInfo(entry) is { } info) result.Add(info);
        return result;
    }

    /// <summary>
    /// None outside the window (both ends count as inside). Dates that are missing or no number put
    /// the entry outside, so a broken entry shows no label rather than one for ever.
    /// </summary>
    public ChannelMenuInfo? ParseMenuInfo(JsonDictionary? entry)
    {
        if (entry is null) return null;
        if (!long.TryParse(entry.GetString("start_date"), out var start) || !long.TryParse(entry.GetString("end_date"), out var end)) return null;
        var now = ChannelFloatingItems.Now();
        if (now < start || now > end) return null;
        var type = entry.GetString("label_type") switch
        {
            "EVENT" => eMENU_LABEL_TYPE.EVENT,
            "EFFECT" => eMENU_LABEL_TYPE.EFFECT,
            "NEW" => eMENU_LABEL_TYPE.NEW,
            _ => eMENU_LABEL_TYPE.NONE,
        };
        return new ChannelMenuInfo(entry.GetString("menu_name"), type);
    }
}
