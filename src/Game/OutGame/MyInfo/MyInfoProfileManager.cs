namespace Matgo.Game.OutGame.MyInfo;

/// <summary>
/// Which of the five profile fields are still at their default, and whether the profile has just
/// become complete. A flag only ever goes from set to clear.
/// </summary>
public sealed class MyInfoProfileManager
{
    public enum ePROFILE_TYPE { IMAGE = 0, NICKNAME = 1, GENDER = 2, REGION = 3, INTRODUCE = 4 }

    public bool default_image_yn = true, default_nickname_yn = true, default_gender_yn = true, default_region_yn = true, default_introduce_yn = true;
    /// <summary>The profile has just become complete: the reward is due.</summary>
    public bool isRewardCondition;

    public bool IsDefault(ePROFILE_TYPE type) => type switch
    {
        ePROFILE_TYPE.IMAGE => default_image_yn,
        ePROFILE_TYPE.NICKNAME => default_nickname_yn,
        ePROFILE_TYPE.GENDER => default_gender_yn,
        ePROFILE_TYPE.REGION => default_region_yn,
        _ => default_introduce_yn,
    };

    public bool AnyDefault => default_image_yn || default_nickname_yn || default_gender_yn || default_region_yn || default_introduce_yn;

    /// <summary>A field of text: empty or absent is its default.</summary>
    public void setDefaultProfile(ePROFILE_TYPE type, string? text) => setDefaultProfile(type, string.IsNullOrEmpty(text));

    public void setDefaultProfile(ePROFILE_TYPE type, bool isDefault)
    {
        var before = AnyDefault;
        if (!IsDefault(type)) return;
        switch (type)
        {
            case ePROFILE_TYPE.IMAGE: default_image_yn = isDefault; break;
            case ePROFILE_TYPE.NICKNAME: default_nickname_yn = isDefault; break;
            case ePROFILE_TYPE.GENDER: default_gender_yn = isDefault; break;
            case ePROFILE_TYPE.REGION: default_region_yn = isDefault; break;
            default: default_introduce_yn = isDefault; break;
        }
        if (before && !AnyDefault) isRewardCondition = true;
    }
}
