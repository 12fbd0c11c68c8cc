/*
 * Turns the text of the "intro" answer into the player's records and the lobby's state, then picks
 * what opens next. ResponseIntroStatic parses the text, checks "result" and hands the "value"
 * object to ReadValue; Intro.ResponseIntro passes the stamps on before calling it. ReadValue
 * writes section by section straight into shared static state (GameData, the lobby's IntroFacts,
 * FamilyGameShared), so a failure midway leaves the earlier sections written. The readers at the
 * end throw IntroReadException on a value of the wrong kind, which ResponseIntroStatic turns into
 * an error popup instead of a scene change.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Intro;

/// <summary>A value of the intro answer that is present but of the wrong kind.</summary>
public sealed class IntroReadException(string key) : Exception($"intro answer: \"{key}\" has the wrong kind")
{
    /// <summary>
    /// The innermost key only: a bad "ssn" in a banner reports "ssn", not "epilogue_banner_info".
    /// </summary>
    public string Key { get; } = key;
}

public partial class Intro_0
{
    public const string ReadFailCode = "IN015";
    public const string ReadFailMessage = "인트로 데이터 읽기 실패";

    /// <summary>
    /// Reads the start-up data of the "intro" answer into the player's records and the lobby's state,
    /// then leads on to an accepted alarm, the care step or the lobby. An answer that breaks off while
    /// being read stops with the intro's error popup: the lobby never opens on half-filled records.
    /// "move_close_info" false shows its error popup, which leads back to the intro, in place of the move.
    /// </summary>
    public static void ResponseIntroStatic(string url, string text)
    {
        var popups = StartupServices.Popups;
        JsonDictionary? root;
        // Text that does not parse ends up as null, so it takes the same IN010 path as an empty
        // document.
        try { root = Json.Deserialize(text); }
        catch (Exception) { root = null; }
        if (root == null) popups.AssertToIntro("IN010", "intro API Response is null");
        if (root!.GetLong("result") <= 0) popups.AssertToIntro("IN011", "로그인 후 인트로 데이터 조회 실패");
        var value = root.GetDictionary("value");
        if (value == null) popups.AssertToIntro("IN012", "인트로 데이터 중 value 없음.");

        bool moveCloseFailed;
        try
        {
            moveCloseFailed = ReadValue(value!);
        }
        catch (IntroReadException e)
        {
            AppLog.Warning(e.Message);
            // A broken read passes true here, where ReadValue passes false in its normal course.
            IntroServices.Neighbours.DeleteNoticeForExpire(true);
            popups.AssertToIntro(ReadFailCode, ReadFailMessage);
            return;
        }

        IntroServices.Neighbours.ClearFriendState();
        // The alarm route is not even asked while the "move_close_info" popup is open, because
        // accepting an alarm would start a move of its own.
        if (moveCloseFailed) return;
        if (IntroServices.Neighbours.TryAcceptAlarm()) return;
        // Reached only on the way to the care step or the lobby; RecvNtfLoginComplete sets this
        // flag for a player sent straight back into a room.
        GameData.userInfo.needPreChannelInfo = false;
        if (OutGameFeatures.Lobby.IntroFacts.CareRecord != null) ProcessUCP();
        else QRVHandle.ChangeScene(pConst.Move.Channel);
    }

    // Returns true when "move_close_info" was false (its popup is open).
    private static bool ReadValue(JsonDictionary value)
    {
        var popups = StartupServices.Popups;
        var lobby = OutGameFeatures.Lobby.IntroFacts;
        var user = GameData.userInfo;
        var moveCloseFailed = false;

        // Only an explicit false counts; absent or null passes. Reading goes on after the popup,
        // so the records are still filled.
        if (value.TryGetValue("move_close_info", out var mci) && mci != null && !AsBool("move_close_info", mci))
        {
            moveCloseFailed = true;
            IntroServices.GameInfoError("MCIF", "move_close_info is false");
            AppLog.Warning("intro answer: move_close_info is false");
        }

        var join = Dict(value, "join_quiln_info");
        if (join == null) popups.AssertToIntro("IN013", "인트로 데이터 중 join_quiln_info 없음.");
        GameData.gameInfo.isChangeJoin = Bool(join!, "is_able");
        GameData.gameInfo.changeJoinReward = Str(join!, "reward_message");

        user.isContactGift = Bool(value, "contact_gift_info");

        // An absent list keeps the earlier entries, while an empty one clears them.
        if (List(value, "menu_info_list") is { } menus)
        {
            lobby.MenuInfo.Clear();
            foreach (var m in Objects("menu_info_list", menus)) lobby.MenuInfo.Add(m);
        }

        if (List(value, "recommend_game_list") is { } games)
        {
            // Names are keys set through the indexer, so a repeated package name leaves one entry.
            FamilyGameShared.introRecommendInfo.Clear();
            foreach (var g in Objects("recommend_game_list", games))
                FamilyGameShared.introRecommendInfo[Str(g, "game_package_name")] = false;
        }

        // Assigned without a check: unlike the lists above, an absent section resets this to null.
        lobby.InstallRewardChanceInfo = Dict(value, "free_money_popup_info");

        if (List(value, "epilogue_banner_info") is { } banners)
        {
            foreach (var b in Objects("epilogue_banner_info", banners))
            {
                var info = new ChannelEventInfo
                {
                    title = Str(b, "name").Replace("<br>", "\n", StringComparison.Ordinal),
                    imgUrl = Str(b, "img"), link = Str(b, "link"), detailImgUrl = Str(b, "detail_img"),
                    packageName = Str(b, "game_package_name"), trackingCode = Str(b, "tracking_code"), ssn = Long(b, "ssn"),
                    bannerType = "E", start = "00000000000000", end = "99999999999999",
                };
                // Enum.TryParse also accepts numbers, so a text starting with a digit, such as
                // "1", is refused even if a member has that value. Names are case-sensitive; one
                // that does not match leaves linkType at its default.
                if (Enum.TryParse<eLINK_TYPE>(Str(b, "link_type"), false, out var lt) && Enum.IsDefined(lt)
                    && !char.IsDigit(Str(b, "link_type").FirstOrDefault()))
                    info.linkType = lt;
                lobby.EpilogueBanners.Add(info);
            }
        }

        if (Dict(value, "recommend_user_info") is { } rec)
            lobby.RecommendPopupVisible = rec.GetYNOrDefault("recommend_popup_yn", false);

        user.hci = Str(value, "hci");

        if (Dict(value, "quiln_cash_url") is { } cash) GameData.quilnCashChargeUrl = Str(cash, "pay_url");

        IntroServices.Neighbours.DeleteNoticeForExpire(false);

        if (List(value, "money_popup_info") is { } charges)
        {
            // The dictionary is created once and then refilled. TryAdd keeps the first entry of a
            // repeated type, and an entry without "type" is filed under the enum value 0.
            var chargeInfo = lobby.ChargeInfo ??= new Dictionary<eCHANCE_SET_TYPE, JsonDictionary>();
            chargeInfo.Clear();
            foreach (var c in Objects("money_popup_info", charges))
                chargeInfo.TryAdd((eCHANCE_SET_TYPE)Long(c, "type"), c);
        }

        // Bool() would turn an absent key into false; this test keeps the earlier flag instead.
        if (value.TryGetValue("user_stamp_complete_info", out var stamp) && stamp != null)
            user.isStampComplete = AsBool("user_stamp_complete_info", stamp);

        // Zeroed first so that an answer without the section does not keep the counts of an
        // earlier one.
        lobby.SosReceiveCount = 0;
        lobby.SosSendCount = 0;
        if (Dict(value, "social_sos_res_info") is { } sos)
        {
            lobby.SosReceiveCount = Long(sos, "receive_cnt");
            lobby.SosSendCount = Long(sos, "send_cnt");
        }

        // An absent section leaves CareRecord as it was, and ResponseIntroStatic tests that field
        // to choose between the care step and the lobby.
        if (Dict(value, "user_care_program_info") is { } ucp) lobby.CareRecord = ucp;

        if (List(value, "period_compensation_list") is { } comps)
        {
            var plus = lobby.PlusMinRewardInfo ??= new();
            var allinCare = lobby.AllinCareMinRewardInfo ??= new();
            plus.Clear();
            allinCare.Clear();
            lobby.PaybookMinRewardEffectName = "";
            foreach (var c in Objects("period_compensation_list", comps))
            {
                var name = Str(c, "eff_name");
                // The order of the tests decides: a name holding both words goes to the paybook
                // field, where the last match wins. Anything else, even an empty name, lands in
                // plus.
                if (name.Contains("통장", StringComparison.Ordinal)) lobby.PaybookMinRewardEffectName = name;
                else if (name.Contains("올인케어", StringComparison.Ordinal)) allinCare.Add(name);
                else plus.Add(name);
            }
        }

        IntroServices.Neighbours.InterstitialParseFromIntro(value);

        // Runs even without the section below, and must come before SetRemainClassMoneyData so
        // that it does not undo the new data.
        user.InitRemainClassMoneyData();
        if (Dict(value, "class_compensation_info") is { } klass)
        {
            GameData.assetInfo.Apply(new AssetFields { currMoney = Long(klass, AssetFields.MoneyKey) });
            user.SetRemainClassMoneyData(klass, "intro");
        }
        return moveCloseFailed;
    }

    // ----- strict readers: absent or null gives the default, a value of another kind stops the reading -----

    private static object? Get(JsonDictionary d, string key) => d.TryGetValue(key, out var v) ? v : null;

    internal static JsonDictionary? Dict(JsonDictionary d, string key) => Get(d, key) switch
    {
        null => null,
        JsonDictionary x => x,
        _ => throw new IntroReadException(key),
    };

    internal static JsonList? List(JsonDictionary d, string key) => Get(d, key) switch
    {
        null => null,
        JsonList x => x,
        _ => throw new IntroReadException(key),
    };

    /// <summary>
    /// Lazy: the exception comes only when the loop reaches the bad element, after the earlier ones
    /// were handled. A null element throws too, although a null value under a key counts as absent.
    /// </summary>
    internal static IEnumerable<JsonDictionary> Objects(string key, JsonList list)
    {
        for (var i = 0; i < list.Count; i++)
            yield return list.GetValue(i) as JsonDictionary ?? throw new IntroReadException(key);
    }

    /// <summary>
    /// Numbers and booleans become text independent of the device's culture: 1.5 gives "1.5" and
    /// true gives "True".
    /// </summary>
    internal static string Str(JsonDictionary d, string key) => Get(d, key) switch
    {
        null => "",
        string s => s,
        long or int or double or bool => Convert.ToString(Get(d, key), CultureInfo.InvariantCulture)!,
        _ => throw new IntroReadException(key),
    };

    /// <summary>
    /// 3.0 gives 3 and "-12" gives -12, but 3.5, "", " 12" and booleans throw. The 9e18 limit lies
    /// below long.MaxValue (about 9.22e18), so the cast cannot overflow.
    /// </summary>
    internal static long Long(JsonDictionary d, string key) => Get(d, key) switch
    {
        null => 0,
        long l => l,
        int i => i,
        double x when x == Math.Floor(x) && Math.Abs(x) < 9e18 => (long)x,
        string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => l,
        _ => throw new IntroReadException(key),
    };

    internal static bool Bool(JsonDictionary d, string key) => Get(d, key) is { } v && AsBool(key, v);

    /// <summary>
    /// Text is matched without regard to case, so "True" and "false" pass; "Y", "1" and the number
    /// 1 throw.
    /// </summary>
    private static bool AsBool(string key, object v) => v switch
    {
        bool b => b,
        string s when bool.TryParse(s, out var b) => b,
        _ => throw new IntroReadException(key),
    };
}
