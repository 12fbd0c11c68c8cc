namespace Matgo.Game.Ads.Brevanta.Model;

/// <summary>An error the ad SDK reports; its code's name is part of what the game sends in analytics.</summary>
public sealed class BrevantaError
{
    public enum ErrorCode
    {
        UNKNOWN_ERROR = -1,
        INTERNAL_ERROR = 0,
        MEDIATION_ERROR = 1,
        INITIALIZE_ERROR = 2,
        SERVER_SETTING_ERROR = 3,
        INVALID_REQUEST = 4,
        NETWORK_ERROR = 5,
        NO_FILL = 6,
        TIME_LIMIT = 7,
        NOT_EXIST_IDFA = 8,
        GOOGLE_FAMILY_ERROR = 9,
        INVALID_ADID = 10,
        TIME_OUT = 11,
        SHOW_CALLED_BEFORE_LOAD = 12,
        ADID_IS_NOT_AVAILABLE = 13,
    }

    public BrevantaError(int code, string? description) => updateData(code, description, "");

    public BrevantaError(int code, string? description, string? XB3TraceID) => updateData(code, description, XB3TraceID);

    public ErrorCode Code { get; private set; }
    public string Description { get; private set; } = "";
    public string XB3TraceID { get; private set; } = "";

    private void updateData(int code, string? description, string? XB3TraceID)
    {
        Code = Enum.IsDefined(typeof(ErrorCode), code) ? (ErrorCode)code : ErrorCode.UNKNOWN_ERROR;
        Description = description ?? "";
        this.XB3TraceID = XB3TraceID ?? "";
    }

    public override string ToString() => $"BrevantaError {{Code=\"{Code}\", Description=\"{Description}\", XB3TraceID=\"{XB3TraceID}\"}}";
}

/// <summary>Whether an ad unit is live and active; the game takes a unit only when both are set.</summary>
public sealed class UnitStatus(bool live, bool active)
{
    public bool Live { get; } = live;
    public bool Active { get; } = active;

    public override string ToString() => $"UnitStatus{{Live=\"{Live}\", Active=\"{Active}\"}}";
}
