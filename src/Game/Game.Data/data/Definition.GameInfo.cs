using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>The game values every screen shares.</summary>
    public sealed class GameInfo
    {
        public enum WebViewType { NORMAL = 0, CANTBACK = 1 }

        public bool isTheFirstInstallRank;
        public string changeJoinReward = "";
        /// <summary>The lobby's channel lists under the game type as text ("1" to "4").</summary>
        public JsonDictionary? categoryInfo;
        public bool isChangeJoin;
        public long maxSafeBoxLimit;
        public bool isWebViewOpen;
        public WebViewType webViewType = WebViewType.NORMAL;
        public bool isWinStoreViewOpen;
        public int categoryVer;
        public DateTime unlimitLotteryActiveTime;
        public string unlimitLotteryMaxReward = "";
        /// <summary>Menus under maintenance: the navigation target as key, the service name as value.</summary>
        public JsonDictionary? checkMenuInfo;
        public bool isTracking;

        private int unlimitLotteryRemaining = -1;

        /// <summary>Seconds left of the time-bonus lottery, -1 without one; setting it also sets the active time.</summary>
        public int unlimitLotteryRemainingTime
        {
            get => unlimitLotteryRemaining;
            set
            {
                unlimitLotteryRemaining = value;
                var now = CoreClock.Now;
                unlimitLotteryActiveTime = value > 0 ? now.AddSeconds(value) : now;
            }
        }

        /// <summary>The intro answer's "join_quiln_info" object (the offer to join the portal).</summary>
        public void SetJoinQuilnInfo(JsonDictionary? info)
        {
            changeJoinReward = info?.GetString("reward_message") ?? "";
            isChangeJoin = info?.GetBool("is_able") ?? false;
        }

        /// <summary>The "time_bonus_info" object, or null when the answer has none.</summary>
        public void SetTimeBonusInfo(JsonDictionary? info)
        {
            unlimitLotteryRemainingTime = info == null ? -1 : (int)info.GetLong("remaining_time");
            unlimitLotteryMaxReward = info?.GetString("max_desc") ?? "";
        }

        /// <summary>
        /// Rebuilds the menus under maintenance from the lobby's "check_menu" list: each member of
        /// each entry names a navigation target and holds its service name (the first one stays);
        /// a member "EventTracking" switches tracking off; members that name no target are skipped.
        /// </summary>
        public void ParseCheckMenu(JsonList? list)
        {
            isTracking = true;
            if (list == null)
            {
                checkMenuInfo?.Clear();
                return;
            }
            checkMenuInfo ??= new JsonDictionary();
            checkMenuInfo.Clear();
            for (var i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                if (entry == null) continue;
                foreach (var member in entry)
                {
                    var name = member.Key as string;
                    if (name == "EventTracking")
                    {
                        isTracking = false;
                        continue;
                    }
                    if (TryParseMove(name, out var target) && member.Value is string text)
                        checkMenuInfo.TryAdd(target, text);
                }
            }
        }

        /// <summary>The service name of a menu under maintenance, or null when the target is open.</summary>
        public string? GetCheckMenu(pConst.Move target) =>
            checkMenuInfo != null && checkMenuInfo.TryGetValue(target, out var text) ? text as string : null;
    }

    /// <summary>The channel of the room being entered.</summary>
    public sealed class CategoryInfo
    {
        public int channelID;
        public string channelName = "";
        public long joinMinMoney;
        public long joinMaxMoney;
        public ChannelInfo.eMATGO_MONEY_TYPE moneyType;
        public eGAME_TYPE gameType;
        public pConst.Channel.eCHANNEL_LABEL_TYPE channelType;

        /// <summary>The game type of a room's channel id, for a player still attached to a room at login.</summary>
        public static eGAME_TYPE GameTypeOfChannel(int channelId) =>
            channelId <= 100 ? eGAME_TYPE.DUNRO : (eGAME_TYPE)(channelId / 100);
    }

    /// <summary>What the last game hands back to the lobby.</summary>
    public sealed class GameInfoFromInGame
    {
        public const int BeginnerEventMaxLevel = 10;

        public long lastGameGetMoney;
        public bool isAllIn;
        public bool isLevelUp;
        public bool loadFailDbSelfCareInfo;

        private int beginnerLevel;

        /// <summary>Level reached, for the beginner level-up event; a value above 10 is ignored.</summary>
        public int LevelForBeginnerLevelEvnet
        {
            get => beginnerLevel;
            set
            {
                if (value <= BeginnerEventMaxLevel) beginnerLevel = value;
            }
        }

        /// <summary>What the in-game scene clears when it opens.</summary>
        public void ClearForNewGame()
        {
            isAllIn = false;
            isLevelUp = false;
            lastGameGetMoney = 0;
            loadFailDbSelfCareInfo = false;
        }

        public void InitBeginnerLevelEvent()
        {
            GameData.gameInfoFromInGame.isLevelUp = false;
            beginnerLevel = 0;
        }
    }
}
