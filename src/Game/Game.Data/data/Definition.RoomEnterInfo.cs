/*
 * Remembers the options last used to enter a room, separately for three game types. The static
 * load and save methods work on the shared record GameData.roomEnterInfo and move it to or from
 * the stored settings, with KeysOf choosing the set of keys. Since there is one record for all
 * game types, loading one type replaces what was loaded for another. Loading does not check
 * ranges; IsValid does that on the instance it is called on and repairs it in place.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>The last room-entry options, kept per game type in the stored settings.</summary>
    public sealed class RoomEnterInfo
    {
        public int categoryId;
        public long roomMinMoney;
        public eGAMESPEED gameSpeed = eGAMESPEED.NORMAL;
        public eBLOCKEATANDRUN blockEatAndRun = eBLOCKEATANDRUN.NONE;
        /// <summary>
        /// A new record starts with DAEBAK, while IsValid puts NORMAL in place of a mode that is
        /// out of range.
        /// </summary>
        public eGAMEMODE gameMode = eGAMEMODE.DAEBAK;

        /// <summary>
        /// The five setting keys of one game type, grouped so that loading and saving cannot mix
        /// keys of different types. MinMoney has a key of the long kind because roomMinMoney is a
        /// long.
        /// </summary>
        private readonly record struct Keys(
            UserDefault.eKEY_INT Cid, UserDefault.eKEY_INT Speed, UserDefault.eKEY_INT Bear,
            UserDefault.eKEY_INT Mode, UserDefault.eKEY_LONG MinMoney);

        /// <summary>
        /// Null means the game type stores nothing; the callers then return without touching the
        /// record or the settings. A new game type needs its own five keys and a case here.
        /// </summary>
        private static Keys? KeysOf(eGAME_TYPE gameType) => gameType switch
        {
            eGAME_TYPE.DUNRO => new Keys(UserDefault.eKEY_INT.ROOM_ENTER_CID_VQ, UserDefault.eKEY_INT.ROOM_ENTER_GS_VQ,
                UserDefault.eKEY_INT.ROOM_ENTER_BEAR_VQ, UserDefault.eKEY_INT.ROOM_ENTER_GM_VQ, UserDefault.eKEY_LONG.ROOM_ENTER_RMM_VQ),
            eGAME_TYPE.MATGO => new Keys(UserDefault.eKEY_INT.ROOM_ENTER_CID_MG, UserDefault.eKEY_INT.ROOM_ENTER_GS_MG,
                UserDefault.eKEY_INT.ROOM_ENTER_BEAR_MG, UserDefault.eKEY_INT.ROOM_ENTER_GM_MG, UserDefault.eKEY_LONG.ROOM_ENTER_RMM_MG),
            eGAME_TYPE.GOSTOP => new Keys(UserDefault.eKEY_INT.ROOM_ENTER_CID_GO, UserDefault.eKEY_INT.ROOM_ENTER_GS_GO,
                UserDefault.eKEY_INT.ROOM_ENTER_BEAR_GO, UserDefault.eKEY_INT.ROOM_ENTER_GM_GO, UserDefault.eKEY_LONG.ROOM_ENTER_RMM_GO),
            _ => null,
        };

        /// <summary>Fills the store's record from the game type's keys; other game types have none.</summary>
        public static void LoadFromUserDeault(eGAME_TYPE gameType)
        {
            if (KeysOf(gameType) is not { } keys) return;
            var record = GameData.roomEnterInfo;
            record.categoryId = UserDefault.GetInt(keys.Cid);
            // The stored numbers are cast without a check, so the record can hold a value its enum
            // does not define. A stored speed of 7 stays 7 until IsValid turns it into NORMAL.
            record.gameSpeed = (eGAMESPEED)UserDefault.GetInt(keys.Speed);
            record.blockEatAndRun = (eBLOCKEATANDRUN)UserDefault.GetInt(keys.Bear);
            record.gameMode = (eGAMEMODE)UserDefault.GetInt(keys.Mode);
            record.roomMinMoney = UserDefault.GetLong(keys.MinMoney);
        }

        /// <summary>Writes the store's record to the game type's keys and saves at once.</summary>
        public static void SaveToUserDefault(eGAME_TYPE gameType)
        {
            if (KeysOf(gameType) is not { } keys) return;
            var record = GameData.roomEnterInfo;
            UserDefault.SetInt(keys.Cid, record.categoryId);
            UserDefault.SetInt(keys.Speed, (int)record.gameSpeed);
            UserDefault.SetInt(keys.Bear, (int)record.blockEatAndRun);
            UserDefault.SetInt(keys.Mode, (int)record.gameMode);
            UserDefault.SetLong(keys.MinMoney, record.roomMinMoney);
            // One save after all five values, so the settings are written out once.
            UserDefault.Save();
        }

        /// <summary>Writes only the channel id (not saved yet).</summary>
        public static void SaveToUserDefaultCID(eGAME_TYPE gameType)
        {
            if (KeysOf(gameType) is not { } keys) return;
            // The value waits in the settings until something calls UserDefault.Save.
            UserDefault.SetInt(keys.Cid, GameData.roomEnterInfo.categoryId);
        }

        /// <summary>Repairs every field that is out of range; false when anything was repaired.</summary>
        public bool IsValid()
        {
            // The checks are independent, so one call repairs several fields and still returns
            // false only once. A second call straight after returns true. categoryId is not looked
            // at.
            var valid = true;
            if (roomMinMoney < 0)
            {
                roomMinMoney = 0;
                valid = false;
            }
            if ((int)gameSpeed is < 0 or > 2)
            {
                gameSpeed = eGAMESPEED.NORMAL;
                valid = false;
            }
            // This option accepts 0 to 5, unlike the speed and the mode, which accept 0 to 2;
            // widen the bounds when an enum gains a value.
            if ((int)blockEatAndRun is < 0 or > 5)
            {
                blockEatAndRun = eBLOCKEATANDRUN.NONE;
                valid = false;
            }
            if ((int)gameMode is < 0 or > 2)
            {
                gameMode = eGAMEMODE.NORMAL;
                valid = false;
            }
            return valid;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"RoomEnterInfo. cid: {categoryId} minmoney: {roomMinMoney} GS: {gameSpeed} BEAR: {blockEatAndRun} GM: {gameMode}");
    }
}
