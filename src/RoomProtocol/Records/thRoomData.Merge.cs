/*
 * Applies a partial room update on top of the current room state, one field at a time. The
 * update's __isset flag decides whether a field is copied, not its value: a flagged 0 overwrites,
 * while an unflagged 0 leaves the current value alone. A field without a line here would be
 * dropped from updates silently, so additions to the struct need one too.
 */
namespace Matgo.RoomProtocol;

public partial class thRoomData
{
    /// <summary>
    /// Takes the fields present in a partial update, leaving the others as they are; lists are
    /// shared with the update, which is never changed after decoding.
    /// </summary>
    public void MergePresent(thRoomData update)
    {
        ArgumentNullException.ThrowIfNull(update);
        // Lists are replaced whole, not combined: a current list of 1, 2, 3 and an update holding
        // 1, 2 leave 1, 2.
        if (update.__isset.userGsnList) UserGsnList = update.UserGsnList;
        if (update.__isset.playerGsnList) PlayerGsnList = update.PlayerGsnList;
        if (update.__isset.roomboss) Roomboss = update.Roomboss;
        if (update.__isset.moneyperpoint) Moneyperpoint = update.Moneyperpoint;
        if (update.__isset.nagarimulti) Nagarimulti = update.Nagarimulti;
        if (update.__isset.gukjinlocked) Gukjinlocked = update.Gukjinlocked;
        if (update.__isset.roomid) Roomid = update.Roomid;
        // Serverinfo and Stepinfo are also assigned whole; nothing inside them is merged with the
        // previous value.
        if (update.__isset.serverinfo) Serverinfo = update.Serverinfo;
        if (update.__isset.stepinfo) Stepinfo = update.Stepinfo;
        if (update.__isset.usemarble) Usemarble = update.Usemarble;
        if (update.__isset.usechat) Usechat = update.Usechat;
        if (update.__isset.getmoneylimit) Getmoneylimit = update.Getmoneylimit;
        if (update.__isset.gametype) Gametype = update.Gametype;
        if (update.__isset.labeltype) Labeltype = update.Labeltype;
        if (update.__isset.labelname) Labelname = update.Labelname;
        if (update.__isset.matchmoneytype) Matchmoneytype = update.Matchmoneytype;
        if (update.__isset.marblereward) Marblereward = update.Marblereward;
        if (update.__isset.doubleupmulti) Doubleupmulti = update.Doubleupmulti;
        if (update.__isset.superdeal) Superdeal = update.Superdeal;
        if (update.__isset.superDealChannel) SuperDealChannel = update.SuperDealChannel;
        if (update.__isset.roomminmoney) Roomminmoney = update.Roomminmoney;
        if (update.__isset.gamespeed) Gamespeed = update.Gamespeed;
        if (update.__isset.blockeatandrun) Blockeatandrun = update.Blockeatandrun;
        if (update.__isset.gamemode) Gamemode = update.Gamemode;
        if (update.__isset.blockeatandruncount) Blockeatandruncount = update.Blockeatandruncount;
    }
}
