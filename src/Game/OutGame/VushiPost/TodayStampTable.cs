namespace Matgo.Game.OutGame.VushiPost;

/// <summary>One stamp table: the set shown, its end as "yyyyMMddHHmmss", its stamps and the seconds left.</summary>
public sealed class TodayStampTable
{
    public const long INVALID_SET_ID = -1;

    public List<TodayStampItem> stamp_list = new();
    public long set_id = INVALID_SET_ID;
    public string end_date = "";
    public long remain_time;
    public bool is_new;

    public bool IsValid => set_id != INVALID_SET_ID;

    public void Clear()
    {
        stamp_list.Clear();
        end_date = "";
        set_id = INVALID_SET_ID;
        remain_time = 0;
        is_new = false;
    }

    /// <summary>The end date as a number, or 0 when it is empty or not digits.</summary>
    public long EndDateNumber => long.TryParse(end_date, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>A won piece: a new set replaces the old stamps (not marked new); the piece is added to its stamp.</summary>
    public void IncreaseStampPieceCount(long setId, long stampId, int pieceBit, string endDate)
    {
        if (setId == INVALID_SET_ID || string.IsNullOrEmpty(endDate)) return;
        if (setId != set_id)
        {
            Clear();
            set_id = setId;
        }
        end_date = endDate;
        stamp_list.RemoveAll(s => s == null);
        var stamp = stamp_list.Find(s => s.stamp_id == stampId);
        if (stamp != null) stamp.my_stamp |= pieceBit;
        else stamp_list.Add(new TodayStampItem { stamp_id = stampId, my_stamp = pieceBit });
    }
}
