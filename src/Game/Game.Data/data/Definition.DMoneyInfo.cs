/*
 * Carries the state of the spending and play-time blocks from an answer's JSON to public fields.
 * ParseJson looks up the nested object under Key and overwrites the fields one after another, and
 * ToString turns some of them into text. InjectSelfcareBlock works in the other direction: it
 * builds a nested object under the same key, so a later ParseJson on that answer reads it like a
 * received one. An answer without the object leaves the fields alone, so an instance can hold
 * values from an earlier answer.
 */
using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>The limits of the daily money-loss, play-time and purchase blocks.</summary>
    public sealed class DMoneyInfo
    {
        public const string Key = "block_by_delta_money_pop_info";
        /// <summary>The date form the block popups expect in the end dates.</summary>
        public const string BlockDateFormat = "yyyy년 MM월 dd일 HH:mm";

        public bool isShowPop;
        public string todayBlockByDeltaMoney = "";
        public long gameDeltaMoney;
        public long todayDeltaMoney;
        public string todayDeltaName = "";
        public long currentGradeMoney;
        public string blockEndDate = "";
        /// <summary>Seconds.</summary>
        public long remainTime;
        public long dmoneyChangeCnt;
        /// <summary>
        /// Starts at 3, the same number ParseJson passes as the fallback for "max_change_cnt";
        /// change both together.
        /// </summary>
        public long maxChangeCnt = 3;
        public bool showPlayTimePop;
        public long playTimeLimit = 24;
        public long userPlayTime = 3;
        public string playTimeBlockEndDate = "";
        /// <summary>Seconds.</summary>
        public long playTimeRemainTime;
        public long buyAmountLimit;
        public long userBuyAmount;

        /// <summary>Reads the block object of an answer; without it (or when it is not an object) nothing changes.</summary>
        public void ParseJson(JsonDictionary? json)
        {
            var info = json?.GetDictionary(Key);
            if (info == null) return;
            // The reads run in order with no rollback, so a conversion failure leaves a mix of new
            // and old values. With a bad "remain_time", blockEndDate is already the new one while
            // remainTime and the fields after it keep their earlier values. Exceptions of other
            // types reach the caller.
            try
            {
                isShowPop = info.GetBool("is_show_pop");
                todayBlockByDeltaMoney = info.GetString("today_block_by_delta_money");
                gameDeltaMoney = info.GetLong("game_delta_money");
                todayDeltaMoney = info.GetLong("today_delta_money");
                todayDeltaName = info.GetString("today_delta_name");
                currentGradeMoney = info.GetLong("current_grade_money");
                blockEndDate = info.GetString("block_end_date");
                remainTime = info.GetLong("remain_time");
                dmoneyChangeCnt = info.GetLong("dmoney_change_cnt");
                maxChangeCnt = info.GetLongOrDefault("max_change_cnt", 3);
                showPlayTimePop = info.GetBool("show_play_time_pop");
                playTimeLimit = info.GetLong("play_time_limit");
                userPlayTime = info.GetLong("user_play_time");
                playTimeBlockEndDate = info.GetString("play_time_block_end_date");
                playTimeRemainTime = info.GetLong("play_time_remain_time");
                buyAmountLimit = info.GetLong("buy_amount_limit");
                userBuyAmount = info.GetLong("user_buy_amount");
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // The fields read before the bad one stay.
            }
        }

        /// <summary>
        /// A development aid: puts a sample block object into an answer, with the given change count
        /// and the remaining seconds of the money and play-time blocks.
        /// </summary>
        public static void InjectSelfcareBlock(JsonDictionary answer, long changeCount, long moneyBlockSeconds, long playTimeBlockSeconds)
        {
            ArgumentNullException.ThrowIfNull(answer);
            // The clock is read once, so both end dates count from the same instant. With 3600
            // money seconds and 0 play-time seconds, the money block shows its popup, carries "Y"
            // and ends an hour from now; the play-time popup is off and its end date is now.
            var now = CoreClock.Now;
            var info = new JsonDictionary
            {
                ["is_show_pop"] = moneyBlockSeconds > 0,
                ["today_block_by_delta_money"] = moneyBlockSeconds > 0 ? "Y" : "N",
                ["dmoney_change_cnt"] = changeCount,
                ["max_change_cnt"] = 3L,
                ["block_end_date"] = now.AddSeconds(moneyBlockSeconds).ToString(BlockDateFormat, CultureInfo.InvariantCulture),
                ["remain_time"] = moneyBlockSeconds,
                ["show_play_time_pop"] = playTimeBlockSeconds > 0,
                ["play_time_block_end_date"] = now.AddSeconds(playTimeBlockSeconds).ToString(BlockDateFormat, CultureInfo.InvariantCulture),
                ["play_time_remain_time"] = playTimeBlockSeconds,
            };
            // Stored under the key ParseJson looks up, so the sample takes the normal reading
            // path.
            answer[Key] = info;
        }

        /// <summary>
        /// Lists the money-block values only, one "name: value" pair on each line; the popup flags,
        /// play-time and purchase fields are left out.
        /// </summary>
        public override string ToString()
        {
            var sb = new StringBuilder("DMoneyInfo.\n");
            Line(sb, nameof(todayBlockByDeltaMoney), todayBlockByDeltaMoney);
            Line(sb, nameof(gameDeltaMoney), gameDeltaMoney);
            Line(sb, nameof(todayDeltaMoney), todayDeltaMoney);
            Line(sb, nameof(todayDeltaName), todayDeltaName);
            Line(sb, nameof(currentGradeMoney), currentGradeMoney);
            Line(sb, nameof(blockEndDate), blockEndDate);
            Line(sb, nameof(remainTime), remainTime);
            Line(sb, nameof(dmoneyChangeCnt), dmoneyChangeCnt);
            return sb.ToString();
        }

        /// <summary>
        /// Takes object so that text and numbers share one path; the invariant culture keeps the
        /// numbers' form independent of the device's language.
        /// </summary>
        private static void Line(StringBuilder sb, string name, object value) =>
            sb.Append(name).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
    }
}
