using System.Globalization;
using System.Text;

namespace Matgo.Core;

public static partial class pConst
{
    /// <summary>
    /// The portal REST vocabulary: paths, parameter texts and answer keys of the friend, ranking,
    /// gift, phone-contact and member requests. Parameter texts are JSON objects whose values are
    /// all JSON strings, numbers included, in the order the portal documents them.
    /// </summary>
    public static class QNPlus
    {
        public const int QN_RES_RESPONSE_CODE_LOGIC_FAIL = 300;
        public const int QN_RES_RESPONSE_CODE_CANCLE = 500;
        public const int QN_FINGERPRINT_ERROR = 121;
        public const string QN_REQ_PARAM_TRUE = "true";
        public const string QN_REQ_PARAM_FALSE = "false";

        // Login answer keys.
        public const string QN_RES_LOGIN_CONTACT_REQUIRE_PHONE_AUTH = "contact_require_phone_auth";
        public const string QN_RES_LOGIN_CONTACT_REQUIRE_IMPORT = "contact_require_import";
        public const string QN_RES_LOGIN_CONTACT_FRIEND_MAPPING = "contact_friend_mapping";
        public const string QN_RES_LOGIN_CHANGED_REGISTER = "changed_register";
        public const string QN_RES_LOGIN_REQUIRE_PROFILE_UPDATE = "require_profile_update";
        public const string QN_RES_LOGIN_ACCESS_TOKEN = "access_token";
        public const string QN_RES_LOGIN_MEMBER = "member";
        public const string QN_RES_LOGIN_MEMBER_NICKNAME = "nickname";
        public const string QN_RES_LOGIN_MEMBER_ID = "member_id";
        public const string QN_RES_LOGIN_MEMBER_ADULT_AUTH = "adult_auth_yn";
        public const string QN_RES_LOGIN_MEMBER_ANONYMOUS = "anonymous_yn";
        public const string QN_RES_LOGIN_MEMBER_PROFILE_IMG_URL = "profile_img_url";
        public const string QN_RES_LOGIN_MEMBER_EMAIL = "email";
        public const string QN_RES_LOGIN_MEMBER_REG_PATH = "reg_path";
        public const string QN_RES_LOGIN_MEMBER_CRT_DT = "crt_dt";

        // Rank list answer keys.
        public const string QN_RES_RANK_TOTAL = "total";
        public const string QN_RES_RANK_LIST = "list";
        public const string QN_RES_RANK_LIST_RANKING = "ranking";
        public const string QN_RES_RANK_LIST_LEVEL = "item_title";
        public const string QN_RES_RANK_LIST_SCORE = "score";
        public const string QN_RES_RANK_LIST_MEMBER_ID = "member_id";
        public const string QN_RES_RANK_LIST_NICKNAME = "nickname";
        public const string QN_RES_RANK_LIST_NAME = "name";
        public const string QN_RES_RANK_LIST_PROFILE_IMG_URL = "profile_img_url";
        public const string QN_RES_RANK_LIST_GIFT_ENABLED = "gift_enabled";
        public const string QN_RES_RANK_LIST_NEW_FRIEND = "new_friend";
        public const string QN_RES_RANK_LIST_EXTERN_ID = "member_extern_srl";

        // Members answer keys.
        public const string QN_RES_MEMBERS_INFO_ID = "member_id";
        public const string QN_RES_MEMBERS_INFO_NICKNAME = "nickname";
        public const string QN_RES_MEMBERS_INFO_PROFILE_IMG_URL = "profile_img_url";

        // Fixed paths.
        public const string QN_REQ_FRIEND_MAPPING_UPDATE = "/contact/use_friend_mapping/update";
        public const string QN_REQ_PHONE_AUTH_CODE = "/contact/phone/auth_code";
        public const string QN_REQ_VERIFY_AUTH_CODE = "/contact/phone/verify_auth_code";
        public const string QN_REQ_PHONE_REGISTER = "/contact/phone/register";
        public const string QN_REQ_FRIEND_INVITE_COUNT = "/contact/invitations/count";
        public const string QN_REQ_MEMBERS_INFO = "/members/by_id";
        public const string QN_REQ_PROFILE_RANDOM = "/members/profile/random";

        /// <summary>
        /// The method of the three phone paths. They carry the phone number and the SMS code, which
        /// must not travel in an address (addresses end up in logs and histories), so they go as POST bodies.
        /// </summary>
        public const string QN_REQ_PHONE_METHOD = "POST";

        private const string RankListFormat = "/apps/{0}/leaderboards/{1}/@default/@default/friendsAll";
        private const string RankUpdateFormat = "/apps/{0}/leaderboards/{1}/contacts_fb/update";

        /// <summary>Built once with the app id and the rank id, and kept for the run.</summary>
        public static readonly string QN_REQ_RANK_LIST = Format(RankListFormat, QTL_Environment.InfoQNID, QTL_Environment.QN_RANK_ID);
        public static readonly string QN_REQ_RANK_UPDATE = Format(RankUpdateFormat, QTL_Environment.InfoQNID, QTL_Environment.QN_RANK_ID);

        public static string QN_REQ_GIFT_SEND(long targetMember, int giftId) => Format("/contact/gifts/{0}/send/{1}", targetMember, giftId);
        public static string QN_REQ_FRIEND_STATUS(long targetMember) => Format("/apps/friend/{0}/status", targetMember);

        /// <summary>The push to friends' devices, under the game's portal app id.</summary>
        public static string QN_REQ_PUSH_TO_FRIENDS => Format("/fcm/{0}/friend", QTL_Environment.InfoQNID);

        public static string QN_REQ_MAKE_FRIEND_ONE_WAY(long targetMember) => Format("/frnd_reqs/make/one_way/{0}", targetMember);

        public static string QN_REQ_FRIEND_MAPPING_UPDATE_PARAM(string flag) => Obj(("use", flag));

        public static string QN_REQ_RANK_LIST_PARAM(int start, int size) =>
            Obj(("app_friend_only", "1"), ("device_cd", QTL_Environment_0.GetDeviceCDString()), ("start", Num(start)), ("size", Num(size)));

        public static string QN_REQ_GAME_FRIEND_RANK_LIST_PARAM(int start, int size) =>
            Obj(("qn_friend_only", "Y"), ("start", Num(start)), ("size", Num(size)));

        public static string QN_REQ_RANK_UPDATE_PARAM(long money, int level) => Obj(("score", Num(money)), ("item_title", Num(level)));

        public static string QN_REQ_GIFT_SEND_PARAM(string newFriend) => Obj(("new_friend", newFriend));

        public static string QN_REQ_FRIEND_INVITE_LIST_PARAM(int start, int size) => Obj(("start", Num(start)), ("size", Num(size)));

        public static string QN_REQ_PHONE_AUTH_CODE_PARAM(string phoneNumber) => Obj(("phone_number", phoneNumber));

        public static string QN_REQ_VERIFY_AUTH_CODE_PARAM(string code, string device) => Obj(("code", code), ("device_cd", device));

        public static string QN_REQ_PHONE_REGISTER_PARAM(string phoneNumber) => Obj(("phone_number", phoneNumber), ("device_cd", "ANDROID"));

        public static string QN_REQ_MEMBERS_INFO_PARAM(string memberIds) => Obj(("memberIds", memberIds));

        private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

        private static string Format(string format, params object[] numbers) =>
            string.Format(CultureInfo.InvariantCulture, format, numbers);

        // Values are escaped as JSON strings, so a text argument can never add keys of its own.
        private static string Obj(params (string Key, string Value)[] pairs)
        {
            var sb = new StringBuilder("{");
            for (var i = 0; i < pairs.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(Json.Serialize(pairs[i].Key)).Append(':').Append(Json.Serialize(pairs[i].Value ?? ""));
            }
            return sb.Append('}').ToString();
        }
    }
}
