/*
 * Holds what the client knows about the signed-in player, filled piece by piece from different
 * answers. Each Set method takes one JSON object and overwrites the fields that belong to it,
 * while ParsePeriodEffects works through a list, derives the membership class from it and hands
 * the amounts to the given AssetInfo. Some results depend on others: SetAutoPayment looks at the
 * class that ParsePeriodEffects sets, and SetNickName uses nickNameLimit. Pending class money
 * forms a separate part that is also kept in the stored settings, so it has its own load, add and
 * reset methods.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>The signed-in player: identity, profile, class, level, refills and automatic payment.</summary>
    public sealed class UserInfo
    {
        /// <summary>
        /// The numbers are a ranking: ParsePeriodEffects compares them to keep the highest class,
        /// so a new class must get a number that fits its rank.
        /// </summary>
        public enum eCLASS_TYPE { NONE_CLASS = 0, SILVER_CLASS = 1, GOLD_CLASS = 2, ROYALE_CLASS = 3 }

        public bool isAdult;
        public long gsn;
        public long usn;
        public string nickName = "";
        public string nickNameFull = "";
        public bool isAnonymous;
        public string profileUrl = "";
        public string regPath = "";
        public string eMail = "";
        public bool isPhoneAuthNeed = true;
        public bool isImport;
        public bool isFriendFind = true;
        /// <summary>
        /// Applied at the moment SetNickName runs; changing it later does not shorten a name
        /// already set.
        /// </summary>
        public int nickNameLimit = 7;
        public string myPhoneNumber = "";
        public string device = "";
        public bool isChangedJoin;
        public string accessToken = "";
        public long crt_dt;
        public string countryCode = "KR";
        public eCLASS_TYPE classType = eCLASS_TYPE.NONE_CLASS;
        public int classRefillCount;
        public string className = "";
        public int classRemainDate;
        public string classRemainTime = "";
        public string classRefillReward = "";
        public int level;
        /// <summary>
        /// Text form of level. SetLevel writes both, so a direct write to level leaves this one
        /// behind.
        /// </summary>
        public string strLevel = "Lv.01";
        public int levelExp;
        public int levelStartExp;
        public int levelNextStartExp;
        public int levelLeftExp;
        public string nextLevelReward = "";
        public string levelReward = "";
        public bool isContactGift;
        public int freeRefillCount;
        public long freeRefillMoney;
        public int freeRefillAdChanceCount;
        public bool isFirstBuy = true;
        public bool isAttached;
        public bool needPreChannelInfo;
        public string autoPaymentClassName = "";
        public bool isAutoPayment;
        public int autoPaymentPayDay;
        public string autoPaymentNextPayDate = "";
        public string autoPaymentLastPayDate = "";
        public long autoPaymentRunning;
        public string autoPaymentRunningEndDate = "";
        public int autoPaymentRunningEndDay;
        public bool isAutoPaymentPopup;
        public long autoPaymentGiveMoney;
        public long autoPaymentGiveMarble;
        public long recommendCode;
        /// <summary>
        /// The certification value, which ApplyClientInfo replaces. IsPersonCert tests the copy in
        /// GameData.userInfo, whichever instance it is called on.
        /// </summary>
        public string hci = "";
        public bool requireProfileUpdate;
        public bool isStampComplete;
        public bool needPersonCert;
        /// <summary>Period effects by their "eff_code"; the first entry of a code wins.</summary>
        public Dictionary<string, JsonDictionary>? periodEffInfo;
        /// <summary>
        /// Null until ParsePeriodEffects first runs; holds the effect code that switched on each
        /// plus type.
        /// </summary>
        public Dictionary<ePLUS_PERIOD_TYPE, string>? plusPeriodInfo;
        public string userGroupSRL = "";
        public string pcAutopayStatus = "";
        public string googleSubscriptionStatus = "";
        public string? gender;
        public string? region;
        public string? introduceText;
        public string? userProfileInfo;
        public FrameInfo userFrameInfo = new();

        private bool remainClassMoneyGuidePopup;
        private long remainClassMoneyReceive;
        private long remainClassMoneyGiftBox;
        /// <summary>
        /// Kept equal to the sum of the two parts above. It is not stored itself but worked out
        /// again on loading.
        /// </summary>
        private long remainClassMoneyTotal;

        /// <summary>Korean names of the membership classes by their codes.</summary>
        public static string ClassNameOf(string? code) => code switch
        {
            "royaleclass" => "로얄클래스",
            "goldclass" => "골드클래스",
            "silverclass" => "실버클래스",
            _ => "",
        };

        /// <summary>
        /// Codes must match exactly. Any other effect code gives NONE_CLASS, the lowest rank, so it
        /// can never replace a class already found.
        /// </summary>
        private static eCLASS_TYPE ClassTypeOf(string? code) => code switch
        {
            "royaleclass" => eCLASS_TYPE.ROYALE_CLASS,
            "goldclass" => eCLASS_TYPE.GOLD_CLASS,
            "silverclass" => eCLASS_TYPE.SILVER_CLASS,
            _ => eCLASS_TYPE.NONE_CLASS,
        };

        /// <summary>Whether the store's player record carries a certification value.</summary>
        public bool IsPersonCert() => !string.IsNullOrEmpty(GameData.userInfo.hci);

        public bool IsTopClass() => classType == eCLASS_TYPE.ROYALE_CLASS;

        public bool isGoogleSubscriptionGrace => googleSubscriptionStatus == "GRACE";
        public bool isGoogleSubscriptionHold => googleSubscriptionStatus == "HOLD";

        /// <summary>The display nick name is cut to <see cref="nickNameLimit"/> characters and "..."; the full one is kept.</summary>
        public void SetNickName(string? nickname)
        {
            nickNameFull = nickname ?? "";
            nickName = Shorten(nickNameFull, nickNameLimit);
        }

        private static string Shorten(string text, int limit)
        {
            // A negative limit switches cutting off. The length counts UTF-16 units and the dots
            // come on top: with limit 7, a name of 7 stays whole, while "abcdefgh" becomes
            // "abcdefg...", which is longer than the name itself.
            if (limit < 0 || text.Length <= limit) return text;
            var cut = limit;
            // Never leave half of a surrogate pair at the end.
            if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
            return text[..cut] + "...";
        }

        /// <summary>The access token, and the country code in its fourth "|"-separated field ("KR" without one).</summary>
        public void SetAccessToken(string? token)
        {
            accessToken = token ?? "";
            // "a|b|c|JP" gives "JP" and "a|b|c" gives "KR". An empty fourth field still counts as
            // present and gives an empty code.
            var fields = accessToken.Split('|');
            countryCode = fields.Length > 3 ? fields[3] : "KR";
        }

        public void SetLevel(int value)
        {
            level = value;
            // Pads to at least two digits: 7 gives "Lv.07" and 123 gives "Lv.123".
            strLevel = string.Format(CultureInfo.InvariantCulture, "Lv.{0:D2}", value);
        }

        /// <summary>The member object of the login answer.</summary>
        public void SetMember(JsonDictionary member)
        {
            ArgumentNullException.ThrowIfNull(member);
            isAdult = member.GetYN("adult_auth_yn");
            gsn = member.GetLong("member_id");
            // Goes through SetNickName so that the short and the full name change together.
            SetNickName(member.GetString("nickname"));
            // With an external login the player is never anonymous, and the answer's flag is not
            // even read.
            isAnonymous = !QTL_Environment.Instance.isExternLogin && member.GetYN("anonymous_yn");
            profileUrl = member.GetString("profile_img_url");
            regPath = member.GetString("reg_path");
            eMail = member.GetString("email");
            crt_dt = member.GetLong("crt_dt");
        }

        /// <summary>The flags and token of the login answer.</summary>
        public void SetLogin(JsonDictionary login)
        {
            ArgumentNullException.ThrowIfNull(login);
            // This flag and the friend mapping below fall back to true, so an answer that leaves
            // them out keeps phone verification required and friend finding on.
            isPhoneAuthNeed = login.GetBoolOrDefault("contact_require_phone_auth", true);
            isImport = login.GetBool("contact_require_import");
            isFriendFind = login.GetBoolOrDefault("contact_friend_mapping", true);
            isChangedJoin = login.GetBool("changed_register");
            // Also sets countryCode, which is taken from the token.
            SetAccessToken(login.GetString("access_token"));
            requireProfileUpdate = login.GetBool("require_profile_update");
        }

        /// <summary>The JSON text of the login-complete notice: "usn", or -1 without it.</summary>
        public void SetLoginNotice(JsonDictionary notice)
        {
            ArgumentNullException.ThrowIfNull(notice);
            usn = notice.HasKey("usn") ? notice.GetLong("usn") : -1;
        }

        public void SetLevelInfo(JsonDictionary info)
        {
            ArgumentNullException.ThrowIfNull(info);
            // Uses SetLevel so that the displayed level text follows the number.
            SetLevel((int)info.GetLong("lev"));
            levelExp = (int)info.GetLong("lv_exp");
            levelStartExp = (int)info.GetLong("lv_start_exp");
            levelNextStartExp = (int)info.GetLong("next_lv_start_exp");
            levelLeftExp = (int)info.GetLong("lv_left_exp");
            nextLevelReward = info.GetString("next_lv_reward_desc");
            levelReward = info.GetString("lv_reward_desc");
        }

        /// <summary>The free refill object; the ad chance only when its "ad_free_info" object is there.</summary>
        public void SetFreeRefill(JsonDictionary refill)
        {
            ArgumentNullException.ThrowIfNull(refill);
            freeRefillCount = (int)refill.GetLong("cnt");
            freeRefillMoney = refill.GetLong("money");
            var adFree = refill.GetDictionary("ad_free_info");
            // Without the object the count from an earlier answer stays; it is not reset to 0.
            if (adFree != null) freeRefillAdChanceCount = (int)adFree.GetLong("ad_free");
        }

        /// <summary>The class refill bonus entry (of type "R"): count and the reward in Korean units.</summary>
        public void SetClassRefill(JsonDictionary bonus)
        {
            ArgumentNullException.ThrowIfNull(bonus);
            classRefillCount = (int)bonus.GetLong("remain_cnt");
            // Only the formatted text is kept, so the exact amount cannot be read back from this
            // object.
            classRefillReward = QTLDivMoney.getDivMoneyString(bonus.GetLong("reward_money"), 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
        }

        public void SetClassPeriod(JsonDictionary info)
        {
            ArgumentNullException.ThrowIfNull(info);
            classRemainDate = (int)info.GetLong("remain_day");
            classRemainTime = info.GetString("end_date");
        }

        /// <summary>The automatic-payment object; it counts as off without a next date and without a class.</summary>
        public void SetAutoPayment(JsonDictionary info)
        {
            ArgumentNullException.ThrowIfNull(info);
            // Stores the Korean display name and not the code; an unknown code gives an empty
            // name.
            autoPaymentClassName = ClassNameOf(info.GetString("class_name"));
            isAutoPayment = info.GetYN("auto_payment_yn");
            autoPaymentPayDay = (int)info.GetLong("auto_payment_pay_day");
            autoPaymentNextPayDate = info.GetString("auto_payment_next_pay_date");
            autoPaymentLastPayDate = info.GetString("auto_payment_last_pay_date");
            autoPaymentRunning = info.GetLong("running_auto_payment");
            autoPaymentRunningEndDate = info.GetString("running_auto_payment_enddate");
            autoPaymentRunningEndDay = (int)info.GetLong("running_auto_payment_end_day");
            isAutoPaymentPopup = info.GetYN("auto_payment_popup_yn");
            autoPaymentGiveMoney = info.GetLong("auto_payment_give_money");
            autoPaymentGiveMarble = info.GetLong("give_marble");
            // Must come after the next pay date is read, and relies on classType being up to date.
            // If ParsePeriodEffects has not run yet, the class is still NONE_CLASS, so a "Y" with
            // an empty next date ends up as off. A class found later does not switch it back on,
            // because the flag is worked out only here.
            if (autoPaymentNextPayDate.Length == 0 && classType == eCLASS_TYPE.NONE_CLASS) isAutoPayment = false;
        }

        /// <summary>
        /// Rebuilds the period effects from the lobby's "period_eff_info" list. The class, both
        /// paybooks, the class bank and the robot's money are cleared first, so an effect missing
        /// from the list clears its fields.
        /// </summary>
        public void ParsePeriodEffects(JsonList? list, AssetInfo asset)
        {
            ArgumentNullException.ThrowIfNull(asset);
            classType = eCLASS_TYPE.NONE_CLASS;
            className = "";
            // New dictionaries are made instead of clearing the old ones, so code holding an
            // earlier one keeps its old content.
            periodEffInfo = new Dictionary<string, JsonDictionary>(StringComparer.Ordinal);
            plusPeriodInfo = new Dictionary<ePLUS_PERIOD_TYPE, string>();
            // Amounts are collected here and reach the assets in one call at the end. An entry
            // that throws midway therefore leaves the assets as they were, although the class
            // fields have already been reset.
            var amounts = new AssetFields();
            if (list == null)
            {
                // Even without a list the empty amounts are applied, which is what clears the old
                // ones.
                asset.ApplyPeriodAmounts(amounts);
                return;
            }

            // The local time as one number, from year down to seconds with fixed widths, so a
            // larger number is a later time. PeriodAmount compares it with an end date in the same
            // form.
            var now = long.Parse(CoreClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            for (var i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                if (entry == null) continue;
                var code = entry.GetString("eff_code");
                // An entry without a code cannot be filed or matched, so it is skipped whole.
                if (code.Length == 0) continue;
                periodEffInfo.TryAdd(code, entry);

                var cls = ClassTypeOf(code);
                // Only a strictly higher class replaces the current one, so list order does not
                // matter: silver, royale, gold ends as royale.
                if (cls > classType)
                {
                    classType = cls;
                    className = ClassNameOf(code);
                }
                // Several codes can stand for the same plus type; the first one in the list is
                // kept.
                if (PlusPeriodCodes.TryGetValue(code, out var plus)) plusPeriodInfo.TryAdd(plus, code);

                // Each step builds on the amounts so far. When a code comes twice, the later
                // entry's amounts replace the earlier ones, whereas periodEffInfo keeps the first
                // entry.
                amounts = PeriodAmount(code, entry, now, amounts);
            }
            asset.ApplyPeriodAmounts(amounts);
        }

        // The amount one effect carries into the assets; an effect of no amount leaves them as they are.
        private static AssetFields PeriodAmount(string code, JsonDictionary entry, long now, AssetFields amounts)
        {
            // "with" copies the record and changes only the named fields, so amounts set by other
            // effects are kept.
            if (code == "paybook_b")
                return amounts with
                {
                    normalPaybookMoney = entry.GetLong("eff_value"),
                    normalPaybookEndDate = entry.GetString("end_date"),
                    normalPaybookRemainDate = entry.GetLong("remain_date"),
                };
            // Matches these parts anywhere in the code, so longer variants count too; the full
            // code is kept as the type to tell them apart. Both kinds share the same fields, so
            // the last one in the list decides.
            if (code.Contains("paybook_c", StringComparison.Ordinal) || code.Contains("paybook_o", StringComparison.Ordinal))
                return amounts with
                {
                    classPaybookType = code,
                    classPaybookMoney = entry.GetLong("eff_value"),
                    classPaybookEndDate = entry.GetString("end_date"),
                    classPaybookRemainDate = entry.GetLong("remain_date"),
                };
            // The end date is read as a number here, unlike the paybooks' text. An effect that
            // ends exactly now has already expired, and an expired one adds nothing, leaving the
            // robot's money as it was in amounts.
            if (code == "class_robot")
                return entry.GetLong("end_date") > now ? amounts with { hoguRobotMoney = entry.GetLong("eff_value") } : amounts;
            if (code == "classbank") return amounts with { classBankMoney = entry.GetLong("eff_value") };
            return amounts;
        }

        /// <summary>The room's client-information message: a non-empty certification value replaces the stored one.</summary>
        public void ApplyClientInfo(SC_ToClientInfo? info)
        {
            // The __isset flag tells whether the message carried the field at all. An absent or
            // empty value never erases one received earlier.
            if (info != null && info.__isset.HCI && !string.IsNullOrEmpty(info.HCI)) hci = info.HCI;
        }

        // ----- pending class money -----

        public bool IsRemainClassMoneyGuidePopup => remainClassMoneyGuidePopup;
        public long RemainClassMoney => remainClassMoneyTotal;
        /// <summary>
        /// Looks at the gift-box part alone, so money that was only received directly gives false.
        /// </summary>
        public bool IsRemainClassMoneyGuidePopupWithGiftBoxMsg => remainClassMoneyGiftBox > 0;

        /// <summary>Reads both parts kept in the stored settings.</summary>
        public void InitRemainClassMoneyData()
        {
            // Overwrites the amounts in memory with the stored ones, so anything added but not
            // stored would be lost; the add method avoids this by storing at once.
            remainClassMoneyReceive = UserDefault.GetLong(UserDefault.eKEY_LONG.REMAIN_CLASS_MONEY_RECEIVE);
            remainClassMoneyGiftBox = UserDefault.GetLong(UserDefault.eKEY_LONG.REMAIN_CLASS_MONEY_GIFTBOX);
            remainClassMoneyTotal = remainClassMoneyReceive + remainClassMoneyGiftBox;
            remainClassMoneyGuidePopup = remainClassMoneyTotal != 0;
        }

        /// <summary>Adds the "receive_money" and "gift_money" of an answer; a missing object asserts to the intro.</summary>
        public void SetRemainClassMoneyData(JsonDictionary? json, string location)
        {
            // The amounts and the popup flag stay as they were when the object is missing.
            if (json == null)
            {
                DataStoreServices.Current.AssertToIntro("", "");
                return;
            }
            SetRemainClassMoneyData(json.GetLong("receive_money"), json.GetLong("gift_money"), location);
        }

        /// <param name="location">A caller label; it has no effect.</param>
        public void SetRemainClassMoneyData(long receiveMoney, long giftboxMoney, string location)
        {
            // An answer with nothing to add neither raises the popup flag nor writes the settings.
            if (receiveMoney == 0 && giftboxMoney == 0) return;
            remainClassMoneyGuidePopup = true;
            // Adds to the amounts in memory, which are then written over the stored ones, so
            // InitRemainClassMoneyData has to run first. With 500 stored, adding 200 after it
            // stores 700; without it the sum starts from 0 and 200 replaces the 500.
            remainClassMoneyReceive += receiveMoney;
            remainClassMoneyGiftBox += giftboxMoney;
            remainClassMoneyTotal = remainClassMoneyReceive + remainClassMoneyGiftBox;
            StoreRemainClassMoney();
        }

        public void ResetRemainClassMoneyData()
        {
            remainClassMoneyGuidePopup = false;
            remainClassMoneyReceive = 0;
            remainClassMoneyGiftBox = 0;
            remainClassMoneyTotal = 0;
            // Storing the zeros keeps the popup from coming back, because the next load would
            // otherwise find the old amounts.
            StoreRemainClassMoney();
        }

        /// <summary>
        /// Writes the two parts and saves at once; the total and the popup flag follow from them on
        /// loading.
        /// </summary>
        private void StoreRemainClassMoney()
        {
            UserDefault.SetLong(UserDefault.eKEY_LONG.REMAIN_CLASS_MONEY_RECEIVE, remainClassMoneyReceive);
            UserDefault.SetLong(UserDefault.eKEY_LONG.REMAIN_CLASS_MONEY_GIFTBOX, remainClassMoneyGiftBox);
            UserDefault.Save();
        }
    }
}
