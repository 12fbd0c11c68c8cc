namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>Everything the player owns, each a plain 64-bit amount; dates are texts.</summary>
    public sealed class AssetInfo
    {
        public const long DefaultPiggyPointMax = 30000000;

        public long currMoney;
        public long limitMoney;
        public long safeBoxMoney;
        public long limitSafeBoxMoney;
        public string safeBoxEndDate = "";
        public long safeBoxRemainDate;
        public long extMoney;
        public string extMoneyEndDate = "";
        public long marbleCnt;
        public long marbleLimit;
        public long diaCnt;
        public long quilnCash;
        public long quilnCashManual;
        public long quilnCashBalance;
        public long quilnCashTicket;
        public long quilnCashEvent;
        /// <summary>
        /// How many answers have set the cash. Answers can arrive out of the order they were asked in,
        /// so a read asked before one of them must not put back the older amount it read.
        /// </summary>
        public int quilnCashChanges;
        public long normalPaybookMoney;
        public string normalPaybookEndDate = "";
        public long normalPaybookRemainDate;
        public string classPaybookType = "";
        public long classPaybookMoney;
        public string classPaybookEndDate = "";
        public long classPaybookRemainDate;
        public long hoguRobotMoney;
        public long classBankMoney;
        public long curStar;
        public long ownStarLimit;
        public long piggyPoint;
        public long piggyPointMax = DefaultPiggyPointMax;
        /// <summary>Seconds.</summary>
        public long piggyPointRemainTime;

        /// <summary>The asset keys of an answer; a key the answer does not carry leaves its field as it was.</summary>
        public void Parse(Matgo.Core.JsonDictionary json)
        {
            ArgumentNullException.ThrowIfNull(json);
            Read(json, "cur_money", ref currMoney);
            Read(json, "own_money_limit", ref limitMoney);
            Read(json, "safe_money", ref safeBoxMoney);
            Read(json, "safe_money_limit", ref limitSafeBoxMoney);
            ReadText(json, "safebox_end_date", ref safeBoxEndDate);
            Read(json, "safebox_remain_date", ref safeBoxRemainDate);
            Read(json, "extmoney", ref extMoney);
            ReadText(json, "extmoneyenddate", ref extMoneyEndDate);
            Read(json, "marble_cnt", ref marbleCnt);
            Read(json, "own_marble_limit", ref marbleLimit);
            Read(json, "dia_cnt", ref diaCnt);
            Read(json, "star_cnt", ref curStar);
            Read(json, "star_cnt_limit", ref ownStarLimit);
        }

        /// <summary>The cash total alone, as answers that carry only the total set it.</summary>
        public void SetQuilnCashTotal(long total)
        {
            quilnCash = total;
            quilnCashChanges++;
        }

        /// <summary>The portal-cash object.</summary>
        public void ParseQuilnCash(Matgo.Core.JsonDictionary cash)
        {
            ArgumentNullException.ThrowIfNull(cash);
            quilnCash = cash.GetLong("amt_total");
            quilnCashChanges++;
            quilnCashManual = cash.GetLong("amt_manual");
            quilnCashBalance = cash.GetLong("amt_balance");
            quilnCashTicket = cash.GetLong("amt_ticket");
            quilnCashEvent = cash.GetLong("amt_event");
        }

        /// <summary>The piggy-bank object.</summary>
        public void ParsePiggyBank(Matgo.Core.JsonDictionary piggy)
        {
            ArgumentNullException.ThrowIfNull(piggy);
            piggyPoint = piggy.GetLong("saved_money");
            piggyPointMax = piggy.GetLongOrDefault("max_saved_money", DefaultPiggyPointMax);
            piggyPointRemainTime = piggy.GetLong("remain_time");
        }

        /// <summary>Clears what the period effects fill, before each parse of them.</summary>
        internal void ClearPeriodAmounts()
        {
            normalPaybookMoney = 0;
            normalPaybookEndDate = "";
            normalPaybookRemainDate = 0;
            classPaybookType = "";
            classPaybookMoney = 0;
            classPaybookEndDate = "";
            classPaybookRemainDate = 0;
            classBankMoney = 0;
            hoguRobotMoney = 0;
        }

        private static void Read(Matgo.Core.JsonDictionary json, string key, ref long field)
        {
            if (json.HasKey(key)) field = json.GetLong(key);
        }

        private static void ReadText(Matgo.Core.JsonDictionary json, string key, ref string field)
        {
            if (json.HasKey(key)) field = json.GetString(key);
        }
    }
}
