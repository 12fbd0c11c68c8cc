namespace Matgo.Game.Table;

/// <summary>Screen positions of the seats; the player always sits at <see cref="MY"/>, the bottom.</summary>
public enum eDISPLAY_TYPE { NONE = -1, MY = 0, NEXT = 1, OTHER = 2 }

/// <summary>Play-order slots; <see cref="SUN"/> plays first.</summary>
public enum eSUN_TYPE { NONE = -1, SUN = 0, NEXT = 1, OTHER = 2 }

/// <summary>Positions relative to the room owner.</summary>
public enum eBOSS_TYPE { NONE = -1, BOSS = 0, NEXT = 1, OTHER = 2 }

public enum eUSER_INFO_STATE { EMPTY = 0, USER = 1, ROBOT = 2, HOGU_ROBOT = 3 }

/// <summary>The piles of the table.</summary>
public enum eDECK_ID
{
    MAIN = 0,
    SUB_1 = 1, SUB_2, SUB_3, SUB_4, SUB_5, SUB_6, SUB_7, SUB_8, SUB_9, SUB_10, SUB_11, SUB_12 = 12,
    MYHAND = 13, MYGROUP_CAP = 14, MYGROUP_TEN = 15, MYGROUP_TEE = 16, MYGROUP_PEE = 17,
    NEXTHAND = 18, NEXTGROUP_CAP = 19, NEXTGROUP_TEN = 20, NEXTGROUP_TEE = 21, NEXTGROUP_PEE = 22,
    OTHERHAND = 23, OTHERGROUP_CAP = 24, OTHERGROUP_TEN = 25, OTHERGROUP_TEE = 26, OTHERGROUP_PEE = 27,
    END = 28,
}

/// <summary>Classification of pile identities.</summary>
public static class DeckIds
{
    public static bool isMain(eDECK_ID d) => d == eDECK_ID.MAIN;
    public static bool isSub(eDECK_ID d) => d is >= eDECK_ID.SUB_1 and <= eDECK_ID.SUB_12;
    public static bool isHand(eDECK_ID d) => d is eDECK_ID.MYHAND or eDECK_ID.NEXTHAND or eDECK_ID.OTHERHAND;
    public static bool isGroup(eDECK_ID d) => d is (>= eDECK_ID.MYGROUP_CAP and <= eDECK_ID.MYGROUP_PEE)
        or (>= eDECK_ID.NEXTGROUP_CAP and <= eDECK_ID.NEXTGROUP_PEE) or (>= eDECK_ID.OTHERGROUP_CAP and <= eDECK_ID.OTHERGROUP_PEE);
    public static bool isPee(eDECK_ID d) => d is eDECK_ID.MYGROUP_PEE or eDECK_ID.NEXTGROUP_PEE or eDECK_ID.OTHERGROUP_PEE;

    /// <summary>The seat owning a hand or capture pile; NONE for the draw and floor piles.</summary>
    public static eDISPLAY_TYPE SeatOf(eDECK_ID d) => d switch
    {
        >= eDECK_ID.MYHAND and <= eDECK_ID.MYGROUP_PEE => eDISPLAY_TYPE.MY,
        >= eDECK_ID.NEXTHAND and <= eDECK_ID.NEXTGROUP_PEE => eDISPLAY_TYPE.NEXT,
        >= eDECK_ID.OTHERHAND and <= eDECK_ID.OTHERGROUP_PEE => eDISPLAY_TYPE.OTHER,
        _ => eDISPLAY_TYPE.NONE,
    };
}

public enum eDECK_LAYOUT { HORIZONTAL = 0, VERTICAL = 1, GRID = 2, PEE = 3 }

/// <summary>Card skins.</summary>
public enum eCARD_TYPE { BASIC = 0, WOOD = 1, GOLD = 2, PINK = 3, VUSHI = 4, BLACK = 5, PURPLE = 6, BLUE = 7, RAINBOW = 8 }

/// <summary>Marks of a card and of the hand icons.</summary>
public enum eCARD_STATE
{
    NONE = 0, BOMB2 = 1, BOMB3 = 2, CAN_EAT = 3, CAN_EAT_FIX = 4, CAN_EAT_FIX_BBUCK = 5, MINE = 6,
    SHAKE = 7, GUKJIN_FIX = 8, NO_MATCH = 9, MISSION = 10, MISSION_GRAY = 11,
}

/// <summary>The command bytes of a race stream.</summary>
public enum eRACESTREAM_COMMAND : byte
{
    EFFECT = 224, EVENT = 225, BBUCK = 226, START_OF_EAT = 227, END_OF_EAT = 228, NOTIFY = 229, STOP = 230,
    SELECT_DECK = 231, REMOVE_CARD = 232, CLEAR_ALL = 233, SHUFFLE_END = 234, FAST_DROP_BOMB3 = 235,
    FAST_DROP_BOMB2 = 236, FTL_END = 237, MYTURN = 238, SHUFFLE_START_NEW = 239, FTL_START_NEW = 240,
    SHUFFLE_TOONG = 241, RESERVED_3 = 242, RESERVED_4 = 243, RESERVED_A = 244, RESERVED_B = 245,
}

/// <summary>Card effects a race stream shows at a seat.</summary>
public enum eRACESTREAM_EFFECT
{
    KUNG = 0, JJAK = 1, JJOCK = 2, DDADAK = 3, BBUCK = 4, SELFBBUCK_EAT = 5, SELFBBUCK_EAT2 = 6, BOMB3 = 7,
    BOMB2 = 8, STOP = 9, BBUCK_EAT = 10, EAT_ALL = 11, NEWKUNG = 12, NEWJJAK = 13, BBUCK3 = 14, GOOD_START = 15,
    BAD_START = 16, TEAR = 17, BBUCK_EAT2 = 18, NORMAL_HIT = 19, CONT_BBUCK1 = 20, CONT_BBUCK2 = 21,
    CONT_BBUCK3 = 22, TEAR_NOSOUND = 23,
}

/// <summary>The combinations a race stream's EVENT command announces.</summary>
public enum eRACESTREAM_EVENT : byte { KWANG5 = 0, GODORI = 1, KWANG4 = 2, KWANG3 = 3, HONGDAN = 4, CHUNGDAN = 5, CHODAN = 6, KWANG3BE = 7 }

/// <summary>The table's layers, bottom to top.</summary>
public enum eINGAME_LAYER
{
    BACKGROUND = 0, UI = 1, USERINFO = 2, SUNGAME = 3, SUPERDEAL = 4, DEALERCTRL = 5, MISSION = 6, EFFECTS = 7,
    MYHAND = 8, VUSHI = 9, PRACTICE = 10, EMOTICON = 11, PROFILE = 12, OPTION = 13, NOTIPOPUP = 14, USERNOTI = 15,
    ROOMINFO = 16, CHATTING = 17, AUTOPLAY = 18, DOUBLEUP = 19, DEBUG = 20, RESULT = 21, INVITE = 22,
    EVENTQUESTNOTI = 23, SEASONRACENOTI = 24, END = 25,
}
