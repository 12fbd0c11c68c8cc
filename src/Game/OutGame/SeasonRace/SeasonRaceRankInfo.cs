using Matgo.Core;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>One row of the race's ranking.</summary>
public sealed class SeasonRaceRankInfo
{
    public long gsn;
    public int raceRank;
    public string profileImageURL = "";
    public string profileEffectCode = "";
    public Definition.FrameInfo profileFrame = DefaultFrame();
    public string userName = "";
    public int racePoint;

    public long GSN { get => gsn; set => gsn = value; }
    public int RACE_RANK { get => raceRank; set => raceRank = value; }
    public string PROFILE_IMAGE_URL { get => profileImageURL; set => profileImageURL = value ?? ""; }
    public string PROFILE_EFFECT_CODE { get => profileEffectCode; set => profileEffectCode = value ?? ""; }
    public Definition.FrameInfo PROFILE_FRAME { get => profileFrame; set => profileFrame = value ?? DefaultFrame(); }
    public string USER_NAME { get => userName; set => userName = value ?? ""; }
    public int RACE_POINT { get => racePoint; set => racePoint = value; }

    /// <summary>The frame of a row whose answer gives none: "default", one step number 2 in "sky".</summary>
    public static Definition.FrameInfo DefaultFrame() => new("default", [new Definition.FrameInfo.FrameStep(2, "sky", "")], null);

    /// <summary>The frame of a ranking row: its type and steps, or the default when either is missing.</summary>
    public static Definition.FrameInfo ReadFrame(JsonDictionary row)
    {
        var type = row.GetString("frame_type");
        var steps = row.GetList("frames");
        if (type.Length == 0 || steps is not { Count: > 0 }) return DefaultFrame();
        var frames = new List<Definition.FrameInfo.FrameStep>();
        for (var i = 0; i < steps.Count; i++)
            if (steps[i] is { } s) frames.Add(new Definition.FrameInfo.FrameStep((int)s.GetLong("frame_no"), s.GetString("frame_design"), s.GetString("popup_text")));
        return new Definition.FrameInfo(type, frames, null);
    }
}

/// <summary>The ranking for the main popup: the rows and whether the player is first.</summary>
public sealed class SeasonRaceMainPopupContext : PopupContext
{
    public bool isFirst;
    public readonly List<SeasonRaceRankInfo> rankInfoList = new();
}

/// <summary>One reward of the race: its picture's address and its text.</summary>
public sealed class SeasonRaceRewardData
{
    public string rewardImageURL = "";
    public string rewardText = "";
}

public sealed class SeasonRaceRewardPopupContext : PopupContext
{
    public readonly List<SeasonRaceRewardData> rewardList = new();
}
