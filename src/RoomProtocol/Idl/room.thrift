// The game-room message set: envelopes, message structs, shared records and the head-to-head
// history file records. Every field is optional: a field is written only when its flag is set.
//
// C# is produced from this file by generate.py in this folder (not by the stock compiler, whose
// output differs in text form and presence handling):
//   python3 src/RoomProtocol/Idl/generate.py src/RoomProtocol/Idl/room.thrift src/RoomProtocol/Generated
//
// Lines starting with "///" document the next definition and are carried into the C#.

namespace netstd Matgo.RoomProtocol

// ---------------------------------------------------------------- message types

/// Client message types; each names the envelope field that carries its struct.
enum eCS_TYPE {
  NewWorld = 0, StartGame = 1, AnsSelectCard = 2, AnsSync = 3, AnsGeneral = 4, AnsResult = 5,
  SunGame = 6, ShowEmoticon = 7, SetAutoPlay = 8, SetReserveExit = 9, LetMeIn = 10, ReSync = 11,
  AnsAck = 12, AskExit = 13, AskTan = 14, LocalHistory = 15, Chatting = 16, ReqFriend = 17,
  AcceptFriend = 18, AskCMission = 19, SetRoom = 20, MacroChatting = 21, GRCLevel = 22,
  DoubleUpChance = 23, SuperDeal = 24, PlayOn = 25, ReqCKey = 9000,
  /// The construction preset of an envelope's type; never sent.
  Error = 9001
}

/// Server message types; each names the envelope field that carries its struct.
enum eSC_TYPE {
  NewWorld = 0, UserInfo = 1, CleanUserInfo = 2, CleanUp = 3, RaceStream = 4, RaceData = 5,
  ReqStart = 6, ReqSelectCard = 7, ReqSync = 8, ReqGeneral = 9, NotifyShaked = 10,
  NotifyGeneral = 11, ReqResult = 12, SunGame = 13, MissionInfo = 14, MissionUpdate = 15,
  ExitAllow = 16, ShowEmoticon = 17, SetAutoPlay = 18, SetReserveExit = 19, SilentMode = 20,
  NotifyGo = 21, NotifyRoomInfo = 22, History = 23,
  /// Carries its record in the same envelope field as History, and only shows it.
  History2 = 24,
  Chatting = 25, ReqFriend = 26, AcceptFriend = 27, QuestInfo = 28,
  /// The pause lies in the envelope's own localdelay.
  LocalDelay = 29,
  /// Never on the wire: queued by the client for itself when it leaves the room.
  LocalEnd = 30,
  MacroChatting = 31, ToClientInfo = 32, DoubleUpChance = 33, SuperDeal = 34,
  /// The type alone is the message.
  PlayOn = 35,
  BearUpdate = 36,
  /// The type alone is the message.
  PlayOnAttached = 37,
  SeasonRaceNoti = 38, ReqCKey = 9000,
  /// The construction preset of an envelope's type.
  Error = 9001
}

// ---------------------------------------------------------------- enumerations of fields

enum eSTART_TYPE { TRAINING = 0, REAL = 1, HOGU = 2 }

enum eREQANS_TYPE {
  CHONGTONG = 0, CHOICE = 1, MOVEGUKJIN = 2, SHAKE = 3, GOSTOP = 4, ALLIN = 5, EXCEED = 6,
  EXCEED_GOV_ONETIME = 7
}

/// Caption kind of the go/stop prompt (SC_ReqGeneral.int16_2, a plain 32-bit field).
enum eGO_TYPE {
  NORMAL = 0, EXCEED_GET_LIMIT = 1, EXCEED_GOV_ONETIME_LIMIT = 2, ALL_IN = 3, EXCEED_MAX_LIMIT = 4
}

enum eNOTIFY_GENERAL_TYPE {
  ERASE = 0, WAIT_CHOICE_CARD = 1, WAIT_MOVE_GUKJIN = 2, WAIT_GOSTOP = 3, WAIT_CHONGTONG = 4,
  NOTI_CHONGTONG_SUBDECK = 5, NOTI_CHONGTONG_ALL = 6, USER_ENTER = 7, USER_EXIT = 8
}

/// Race-stream notice kind.
enum eRACESTREAM_NOTIFY {
  FIRST_BBUCK = 0, SECOND_BBUCK = 1, THIRD_BBUCK = 2, MISSION_SUCCESS = 3, UNKNOWN = 4
}

enum eGAME_RESULT { NORMAL = 0, NAGARI = 1, CHONGTONG = 2, BBUCK3 = 3 }

enum ePLAY_ON { WAIT = 0, SELECT_ENTER = 1, SELECT_EXIT = 2, TIMEOUT = 3, ATTACHED = 4 }

enum eFRIEND_ACCEPT_TYPE { OK = 0, CANCEL = 1, OVER = 2, UNKNOWN = 3 }

enum eMISSION_TYPE {
  TWO = 1, THREE = 2, NODOUBT = 3, KUNGJJAK = 4, ONEBYONE3 = 5, FIRSTCOME = 6, UNKNOWN = 7
}

enum eMISSION_STATE { GOING = 0, FAIL = 1, SUCCESS = 2 }

enum eMISSION_CARD_STATE { FREE = 0, SUN_CARD = 1, SUNNEXT_CARD = 2, SUNOTHER_CARD = 3 }

enum eMISSION_FIRSTCOME_TYPE { TEN = 0, TTE = 1, PEE = 2, UNKNOWN = 3 }

enum eSUPERDEAL_CARD {
  LOG_NORMAL = 0, NEXT_2TIMES = 1, NEXT_3TIMES = 2, NEXT_4TIMES = 3, NEXT_5TIMES = 4,
  NEXT_6TIMES = 5, CHANGE_SUN = 11, PIG_PLUS1 = 21, PIG_PLUS2 = 22, PIG_PLUS3 = 23,
  BONUS_PLUS1 = 31, BONUS_PLUS2 = 32, BONUS_PLUS3 = 33, UNKNOWN = 90, LOG_ENABLE = 98, REJECT = 99
}

enum eSUNGAME_COMMAND { READY = 0, UPDATE = 1, RESULT = 2, RESELECT = 3 }

enum eSUPERDEAL_COMMAND { READY = 0, SUPERDEAL_END = 1 }

enum eDOUBLEUP_CHANCE_STATE { READY = 0, UPDATE = 1, RESULT = 2 }

enum eSTAMP_PIECE { T1 = 0, T2 = 1, B1 = 2, B2 = 3 }

enum eSTAMP_STATE { NORMAL = 0, GET_SUN = 1, GET_SUNNEXT = 2, GET_SUNOTHER = 3 }

enum eGAME_TYPE { DUNRO = 1, SUDDA = 2, MATGO = 3, GOSTOP = 4 }

/// Channel label of a room; FRIEND is reached by invitation, HOGU is the room against the robot.
enum eLABEL_TYPE { FREE = 1, FRIEND = 2, NORMAL = 3, PRO = 4, MASTER = 5, HOGU = 6 }

enum eGAMESPEED { ALL = 0, NORMAL = 1, FAST = 2 }

enum eBLOCKEATANDRUN { ALL = 0, NONE = 1, FIVE = 2, TEN = 3, TWENTY = 4, THIRTY = 5 }

enum eGAMEMODE { ALL = 0, NORMAL = 1, DAEBAK = 2 }

enum eXVKR_EVENT_TYPE { UNKNOWN = 0, PLAYCNT_NORMAL = 1, PLAYCNT_PRO = 2, PLAYCNT_MASTER = 3 }

enum eCHANCE_TYPE {
  CHANCETYPE_NONE = 0, CHANCETYPE_DAEBAK_GO4 = 1, CHANCETYPE_DAEBAK_GO5 = 2,
  CHANCETYPE_DAEBAK_GO6 = 3, CHANCETYPE_DAEBAK_KWANG5 = 4
}

enum eDEALERPEE_DISCOUNT_TYPE { NONE = 0, ROYALE_CLASS = 1 }

enum ePIGGY_BANK_NOTI_TYPE { NONE = 0, SAVE = 1, COMPLETE = 2 }

// ---------------------------------------------------------------- client messages

struct CS_NewWorld {
  /// The serial inside the server's SC_NewWorld, returned unchanged.
  1: optional i32 serial
}

struct CS_StartGame {
  1: optional eSTART_TYPE type
}

struct CS_AnsSelectCard {
  1: optional i64 gsn
  /// The dealt-card index of the chosen card, one byte widened.
  2: optional i16 card_idx
  3: optional bool timeouted
  /// Never set by the client.
  4: optional i16 card_id
}

struct CS_AnsSync {
  1: optional i64 gsn
}

struct CS_AnsGeneral {
  1: optional eREQANS_TYPE type
  2: optional i64 gsn
  3: optional bool bool_1
  /// Set only for CHOICE: the flag the server sent with the prompt, returned unchanged.
  4: optional bool bool_2
  5: optional bool timeouted
}

struct CS_AnsResult {
  1: optional i64 gsn
  2: optional bool moreGame
  3: optional bool timeouted
  4: optional bool superDeal
  5: optional bool toong
}

struct CS_SunGame {
  1: optional i64 gsn
  2: optional i32 select
  3: optional bool timeouted
}

struct CS_ShowEmoticon {
  1: optional i32 index
  2: optional string effectCode
}

struct CS_SetAutoPlay {
  1: optional bool isauto
}

struct CS_SetReserveExit {
  1: optional bool isexit
}

struct CS_LetMeIn {
  1: optional i64 gsn
}

struct CS_ReSync {
  1: optional i32 reason
}

struct CS_AnsAck {
  1: optional eSC_TYPE type
  /// The acknowledged request's envelope time, returned unchanged.
  2: optional i32 time
}

struct CS_AskExit {
}

struct CS_AskTan {
  1: optional binary data
  2: optional eSUPERDEAL_CARD superdeal
  3: optional string name
}

struct CS_LocalHistory {
  1: optional i64 myGsn
  2: optional i64 otherGsn
  3: optional i32 myWinCount
  4: optional i32 myLoseCount
  5: optional i64 date
  6: optional i32 key
}

struct CS_Chatting {
  1: optional string text
}

struct CS_ReqFriend {
  1: optional i64 gsn
  2: optional i64 targetGsn
}

struct CS_AcceptFriend {
  1: optional i64 gsn
  2: optional eFRIEND_ACCEPT_TYPE result
}

struct CS_AskCMission {
  1: optional eMISSION_TYPE type
  2: optional bool fix = false
}

struct CS_SetRoom {
  1: optional i64 gsn
  2: optional string voiceType
  3: optional bool isBGMOn
  4: optional bool isEFFECTOn
  5: optional bool isFastSpeed
}

struct CS_MacroChatting {
  1: optional string msg
  2: optional i32 macroIndex = 0
}

struct CS_GRCLevel {
  1: optional i32 level = 0
  2: optional string data
  3: optional string storeType
}

struct CS_DoubleUpChance {
  1: optional i64 gsn
  2: optional bool isup
}

struct CS_SuperDeal {
  1: optional bool reject
  2: optional bool timeout
  3: optional i32 index
}

struct CS_AnsPlayOn {
  1: optional ePLAY_ON state
}

struct CS_ReqCKey {
  1: optional string command
}

/// The client envelope: the message type, the serial of the request it answers, and the struct of its type.
struct CS_Answer {
  1: optional eCS_TYPE type = eCS_TYPE.Error
  2: optional i32 serial
  3: optional CS_NewWorld newworld
  4: optional CS_StartGame startgame
  5: optional CS_AnsSelectCard ansselectcard
  6: optional CS_AnsSync anssync
  7: optional CS_AnsGeneral ansgeneral
  8: optional CS_AnsResult ansresult
  9: optional CS_SunGame sungame
  10: optional CS_ShowEmoticon showemoticon
  11: optional CS_SetAutoPlay setautoplay
  12: optional CS_SetReserveExit setreserveexit
  13: optional CS_LetMeIn letmein
  14: optional CS_ReSync resync
  15: optional CS_AskExit askexit
  16: optional CS_AskTan asktan
  20: optional CS_AnsAck ansack
  21: optional CS_LocalHistory localhistory
  22: optional CS_Chatting chatting
  23: optional CS_ReqFriend reqfriend
  24: optional CS_AcceptFriend acceptfriend
  25: optional CS_AskCMission askcmission
  26: optional CS_SetRoom setroom
  27: optional CS_MacroChatting macrochatting
  28: optional CS_GRCLevel grclevel
  29: optional CS_DoubleUpChance doubleupchance
  30: optional CS_SuperDeal superdeal
  31: optional CS_AnsPlayOn playon
  9000: optional CS_ReqCKey reqckey
}

// ---------------------------------------------------------------- shared records

/// The room's settings and membership; a partial record updates only its present fields.
struct thRoomData {
  /// The players in the room, in seat order.
  1: optional list<i64> userGsnList
  /// The players of the current hand in play order; a first entry of -1 means no hand is played.
  2: optional list<i64> playerGsnList
  3: optional i64 roomboss
  4: optional i64 moneyperpoint
  5: optional i32 nagarimulti
  6: optional bool gukjinlocked
  7: optional i64 roomid
  8: optional string serverinfo
  9: optional string stepinfo
  10: optional bool usemarble
  11: optional bool usechat
  12: optional bool getmoneylimit
  13: optional eGAME_TYPE gametype
  14: optional eLABEL_TYPE labeltype
  15: optional string labelname
  16: optional i32 matchmoneytype
  17: optional bool marblereward
  18: optional i32 doubleupmulti
  19: optional eSUPERDEAL_CARD superdeal
  20: optional bool superDealChannel
  21: optional i64 roomminmoney
  22: optional eGAMESPEED gamespeed
  23: optional eBLOCKEATANDRUN blockeatandrun
  24: optional eGAMEMODE gamemode
  /// Hands still to play under the block-eat-and-run rule; 0 means it no longer holds.
  25: optional i32 blockeatandruncount
}

/// One active effect of a player: items, membership class, robot marker.
struct thEffect {
  1: optional string code
  2: optional i64 end_date
  3: optional i64 start_date
  4: optional i64 eff_value
}

/// One player of the room; a seat applies only the present fields.
struct thUserData {
  1: optional i64 gsn
  2: optional string nickname
  3: optional i32 level
  4: optional i32 marble_count
  5: optional i64 money
  6: optional i64 room_money
  7: optional string url
  8: optional bool voicemale
  9: optional string nicknamefull
  10: optional list<thEffect> effect_list
  11: optional string voicetype
  12: optional i32 seatNo
  13: optional i32 cont_win = 0
  14: optional i32 cont_lose = 0
  15: optional i64 hogurobot_money
  16: optional i32 notice_remain_cnt
  17: optional eXVKR_EVENT_TYPE notice_type
}

/// A player's running state during a hand.
struct thUserRaceData {
  1: optional i64 gsn
  2: optional i32 score
  3: optional i32 go = 0
  4: optional i32 bbuck = 0
  5: optional i32 shake = 0
  6: optional bool bakcap = false
  7: optional bool bakten = false
  8: optional bool bakpee = false
  9: optional bool warnchung = false
  10: optional bool warnhong = false
  11: optional bool warncho = false
  12: optional bool warngodori = false
  13: optional i32 display_multi = 0
}

/// One player's result of a hand; the d_ fields are the score breakdown.
struct thResultData {
  1: optional i64 gsn
  2: optional i64 resultmoney
  3: optional i32 level
  4: optional i32 exp
  5: optional i32 exp_percent
  6: optional bool levelup = false
  7: optional string levelup_desc1
  8: optional string levelup_desc2
  9: optional i32 score
  10: optional i32 multi
  11: optional bool biggame = false
  12: optional bool contwin = false
  13: optional i32 contcount
  14: optional bool highscore
  15: optional bool all_in = false
  16: optional bool exceed_get_limit = false
  17: optional bool exceed_max_limit = false
  18: optional bool robotplay = false
  19: optional i32 d_cap
  20: optional i32 d_ten
  21: optional i32 d_tte
  22: optional i32 d_pee
  23: optional bool d_hongdan
  24: optional bool d_chungdan
  25: optional bool d_chodan
  26: optional bool d_godori
  27: optional i32 d_go
  28: optional i32 d_nagari
  29: optional bool d_bak_cap = false
  30: optional bool d_bak_ten = false
  31: optional bool d_bak_pee = false
  32: optional bool d_bak_go = false
  33: optional i32 d_shake
  34: optional i32 d_mission
  35: optional i32 d_go_multi
  /// The winner's fee rate in hundredths of a percent.
  36: optional i32 dealerpee
  37: optional bool minmoney
  38: optional bool kickout
  39: optional bool exceed_gov_onetime_limit = false
  40: optional string exceed_gov_onetime_limit_desc
  41: optional bool reconnect = false
  42: optional bool dmoney_limit_warn = false
  43: optional bool dmoney_limit_stop = false
  44: optional i64 dmoney
  45: optional i64 dmoney_limit
  46: optional eCHANCE_TYPE chance_type
  47: optional bool highscore_today = false
  48: optional bool superDeal_enable = false
  49: optional i32 d_superDeal_pig
  50: optional i32 d_superDeal_multi
  51: optional eDEALERPEE_DISCOUNT_TYPE dealerpee_discount_type
  52: optional bool toong_enable = false
  53: optional bool d_bak_dok = false
  54: optional bool d_daebak_mode = false
  55: optional bool load_fail_db_selfcare_info
  56: optional ePIGGY_BANK_NOTI_TYPE piggy_bank_noti_type
  57: optional bool playTime_limit_warn = false
  58: optional bool playTime_limit_stop = false
  /// The day's play time; -1 means not given.
  59: optional i64 playTime
  /// The daily play-time limit in hours; -1 means not given.
  60: optional i32 playTime_limit
}

/// A piece of a mascot-mail stamp that a mission awards.
struct thStampInfo {
  1: optional string stampName
  2: optional i32 stampIndex
  3: optional eSTAMP_PIECE stampPiece
  4: optional eSTAMP_STATE stampState
  5: optional bool stampComplete
  6: optional i32 stampSet
  7: optional i32 stampType
  8: optional i32 stampCount
  9: optional i64 endDate
}

/// The target of a first-come mission.
struct thFirstcome {
  1: optional eMISSION_FIRSTCOME_TYPE type
  2: optional i32 count
}

/// One player's share of a money event.
struct thEventMoney {
  1: optional i64 gsn
  2: optional i64 money
}

/// Carried by no message.
struct thSeasonRaceData {
  1: optional string season_name
  2: optional i32 rank
  3: optional bool rank_up
  4: optional i64 season_money
}

// ---------------------------------------------------------------- server messages of the hand

struct SC_NewWorld {
  1: optional i32 serial
}

struct SC_UserInfo {
  1: optional thUserData userdata
  2: optional bool newuser
  3: optional bool waitplayon
  4: optional bool completeplayon
  5: optional bool maxuser
}

struct SC_CleanUserInfo {
  1: optional i64 gsn
}

struct SC_CleanUp {
}

struct SC_ReqStart {
  1: optional eSTART_TYPE type
  2: optional i64 gsn
}

struct SC_ReqSelectCard {
  1: optional i64 gsn
  /// 12 bytes: byte m counts the cards of month m + 1 in the turn player's hand.
  2: optional binary hand_deck
  /// 12 bytes: the same count for the floor piles.
  3: optional binary sub_deck
  /// 12 bytes: the same count for the capture piles.
  4: optional binary group_deck
  5: optional i32 timeout
}

struct SC_RaceStream {
  1: optional i16 to_deck_id
  /// The race-stream commands.
  2: optional binary data
  3: optional i64 bbuckmoney
  4: optional i64 missionmoney
  5: optional bool isoveflow
  6: optional list<thEventMoney> loseMoneyList
}

struct SC_RaceData {
  1: optional thUserRaceData racedata
}

struct SC_ReqSync {
  1: optional i64 gsn
  2: optional i32 timeout
}

struct SC_ReqGeneral {
  1: optional eREQANS_TYPE type
  2: optional i64 gsn
  3: optional i16 card_index
  4: optional i16 hwatu_id
  5: optional i16 hwatu_id_1
  6: optional i16 hwatu_id_2
  7: optional i16 hwatu_id_3
  8: optional i16 hwatu_id_4
  9: optional bool bool_1
  10: optional bool bool_2
  /// A 32-bit integer on the wire despite its name.
  11: optional i32 int16_1
  /// A 32-bit integer on the wire despite its name.
  12: optional i32 int16_2
  13: optional i64 money
  14: optional i32 timeout
  15: optional string str_1
  16: optional bool bool_3
}

struct SC_NotifyShaked {
  1: optional i64 gsn
  2: optional i16 hwatu_id_1
  3: optional i16 hwatu_id_2
  4: optional i16 hwatu_id_3
  /// The fourth shaken card, or 51 (the card back) when three were shaken.
  5: optional i16 hwatu_id_4
  6: optional i32 timeout
}

struct SC_NotifyGeneral {
  1: optional i64 gsn
  2: optional eNOTIFY_GENERAL_TYPE notify_enum
  3: optional bool waitfor_timeout
  4: optional i64 money
  5: optional i32 timeout
  6: optional bool maxuser
}

struct SC_NotifyGo {
  1: optional i64 gsn
  2: optional i32 count
}

/// A settlement of the block-eat-and-run rule.
struct SC_BearUpdate {
  1: optional i64 breakUser
  2: optional i64 breakMoney
}

struct SC_ReqResult {
  1: optional i64 winnerGsn
  2: optional eGAME_RESULT resultType
  3: optional thResultData sunResult
  4: optional thResultData sunnextResult
  5: optional thResultData sunotherResult
  6: optional SC_BearUpdate bearUpdate
}

struct SC_NotifyRoomInfo {
  1: optional thRoomData roomdata
  2: optional bool isattached = false
}

struct SC_ExitAllow {
  1: optional bool free
}

struct SC_SilentMode {
  1: optional bool issilentmode
}

struct SC_ToClientInfo {
  /// The player's identity-certification value.
  1: optional string HCI
}

struct SC_SetAutoPlay {
  1: optional bool isauto
  2: optional bool canunlock
}

struct SC_SetReserveExit {
  1: optional bool reserved
  2: optional i64 gsn
}

// ---------------------------------------------------------------- server messages of side features

struct SC_SunGame {
  1: optional eSUNGAME_COMMAND command
  2: optional i64 gsn
  3: optional i32 index
  4: optional i64 winGsn
  5: optional list<i16> cardList
}

struct SC_SuperDeal {
  1: optional eSUPERDEAL_COMMAND command
  2: optional i64 gsn
  3: optional list<eSUPERDEAL_CARD> cardList
  4: optional eSUPERDEAL_CARD select
  5: optional i32 timer
  6: optional i32 index
}

struct SC_DoubleUpChance {
  1: optional eDOUBLEUP_CHANCE_STATE state
  2: optional i32 multi
  3: optional bool isup
  4: optional i32 timer
  5: optional i64 chooser
}

struct SC_MissionInfo {
  1: optional eMISSION_TYPE type
  2: optional i32 multi
  3: optional i16 id1
  4: optional i16 id2
  5: optional i16 id3
  6: optional bool justshow
  7: optional thStampInfo stampInfo
  8: optional thFirstcome firstcome
}

struct SC_MissionUpdate {
  1: optional eMISSION_STATE state
  2: optional eMISSION_CARD_STATE card1
  3: optional eMISSION_CARD_STATE card2
  4: optional eMISSION_CARD_STATE card3
  5: optional i32 sun_multi
  6: optional i32 sunnext_multi
  7: optional i32 sunother_multi
  8: optional i64 success_gsn
  9: optional i64 money
  10: optional bool justshow
  11: optional thStampInfo stampInfo
  12: optional list<thEventMoney> loseMoneyList
  13: optional bool overflow
}

/// The head-to-head record of the room's two players, from the room boss's side.
struct SC_History {
  1: optional i64 bossGsn
  2: optional i64 otherGsn
  3: optional i32 bossWin
  4: optional i32 bossLose
  /// yyyyMMddHHmmss as a number; 0 means the server has no record.
  5: optional i64 date
  6: optional i32 key
  7: optional i32 bossWinRoom
  8: optional i32 bossLoseRoom
  9: optional i32 bossContWinRoom
  10: optional i32 bossContLoseRoom
}

struct SC_Chatting {
  1: optional i64 gsn
  2: optional string nickname
  3: optional string text
}

struct SC_MacroChatting {
  1: optional i64 gsn
  2: optional string msg
}

struct SC_ShowEmoticon {
  1: optional i32 idx
  2: optional string effectCode
  3: optional i64 gsn
}

struct SC_ReqFriend {
  1: optional i64 gsn
  2: optional i64 targetGsn
}

struct SC_AcceptFriend {
  1: optional eFRIEND_ACCEPT_TYPE result
  2: optional i64 gsn
}

struct SC_SeasonRaceNoti {
  1: optional string season_name
  2: optional i32 group
  /// The new rank; -1 means none.
  3: optional i32 rank
  /// The previous rank; -1 means none.
  4: optional i32 prev_rank
}

struct SC_ReqCKey {
  1: optional bool success
  2: optional string msg
}

struct SC_ReqPlayOn {
}

struct SC_UpdateMarble {
  1: optional i32 marblecount
}

struct SC_UpdateMoney {
  1: optional i64 gsn
  2: optional i64 totalmoney
  3: optional i64 gamemoney
}

/// The server envelope: the message type, the serial answers echo, and the struct of its type.
struct SC_Request {
  1: optional eSC_TYPE type = eSC_TYPE.Error
  2: optional i32 serial
  3: optional SC_NewWorld newworld
  4: optional SC_UserInfo userinfo
  5: optional SC_CleanUserInfo cleanuserinfo
  6: optional SC_CleanUp cleanup
  7: optional SC_ReqStart reqstart
  8: optional SC_RaceStream racestream
  9: optional SC_RaceData racedata
  10: optional SC_ReqSelectCard reqselectcard
  11: optional SC_ReqSync reqsync
  12: optional SC_ReqGeneral reqgeneral
  13: optional SC_NotifyShaked notifyshaked
  14: optional SC_NotifyGeneral notifygeneral
  15: optional SC_ReqResult reqresult
  16: optional SC_SunGame sungame
  17: optional SC_MissionInfo missioninfo
  18: optional SC_MissionUpdate missionupdate
  19: optional SC_ExitAllow exitallow
  20: optional SC_ShowEmoticon showemoticon
  21: optional SC_SetAutoPlay setautoplay
  22: optional SC_SetReserveExit setreserveexit
  23: optional SC_SilentMode silentmode
  24: optional SC_NotifyGo notifygo
  25: optional SC_NotifyRoomInfo notifyroominfo
  /// Carries both History and History2.
  26: optional SC_History history
  27: optional SC_Chatting chatting
  28: optional SC_ReqFriend reqfriend
  29: optional SC_AcceptFriend acceptfriend
  /// A value the client returns unchanged in its acknowledgement.
  40: optional i32 time
  /// The pause in seconds of a LocalDelay message.
  41: optional double localdelay
  42: optional SC_MacroChatting macrochatting
  /// Spelled so on the wire vocabulary.
  43: optional SC_ToClientInfo toclinetinfo
  44: optional SC_DoubleUpChance doubleupchance
  45: optional SC_SuperDeal superdeal
  46: optional SC_BearUpdate bearUpdate
  47: optional SC_SeasonRaceNoti seasonRaceNoti
  9000: optional SC_ReqCKey reqckey
}

// ---------------------------------------------------------------- head-to-head history file

/// The tally against one opponent, from the owner's side.
struct fightHistory {
  1: optional i32 winCount
  2: optional i32 loseCount
  3: optional string nickName
  /// yyyyMMddHHmmss as a number; tallies compare by it.
  4: optional i64 date
  /// The server's key of the record, sent back unchanged.
  5: optional i32 key
}

/// The contents of the history file: the owner and one tally per opponent.
struct HistoryData {
  1: optional i64 gsn
  2: optional map<i64, fightHistory> data
}

// ---------------------------------------------------------------- friend cache file

/// One portal friend as the friend cache keeps it.
struct friendInfo {
  1: optional i64 gsn
  2: optional string profileURL
  3: optional string nickName
  /// The friend's status text ("feeling" of the portal).
  4: optional string realName
  5: optional i64 login_dt
  6: optional string accept_cd
  /// Work mark of a refresh: true while the friend is not in the latest answer.
  7: optional bool check
  /// Never set here; kept as read.
  8: optional i32 key
  /// The friend's external id.
  9: optional string email
}

/// The contents of the friend cache file: the owner and the friends by player number.
struct FriendInfoFile {
  1: optional i64 gsn
  2: optional map<i64, friendInfo> data
}
