/*
 * Checks how UserDefault turns its enum keys into stored entries: defaults, key names, date keys,
 * edition-dependent values and the full listing. Tests write through UserDefault and then look at
 * the Settings store from the base class to see the name and form actually used. Some keys carry
 * User.crt_dt as a suffix and so belong to an account, while others use the bare name and are
 * shared by the device. Clock and EnvironmentLoader overrides set the date and the edition before
 * the calls that depend on them.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Data;

public class UserDefaultTests : CoreTestBase
{
    /// <summary>
    /// Nothing is stored beforehand, so these values come from the defaults, which differ from key
    /// to key.
    /// </summary>
    [Theory]
    [InlineData(UserDefault.eKEY_BOOL.BGM, true)]
    [InlineData(UserDefault.eKEY_BOOL.GIFTBOX_FIRSTJOIN_POPUP, false)]
    [InlineData(UserDefault.eKEY_BOOL.USE_PINDU_PROFILE_ON, true)]
    [InlineData(UserDefault.eKEY_BOOL.IS_FIRST_EXECUTE, true)]
    [InlineData(UserDefault.eKEY_BOOL.IS_MAXIMIZED, false)]
    [InlineData(UserDefault.eKEY_BOOL.IS_MOB_GOSTOP_CHANNEL_TAB_ENTER, false)]
    public void Bool_defaults(UserDefault.eKEY_BOOL key, bool expected) => Assert.Equal(expected, UserDefault.GetBool(key));

    /// <summary>
    /// The last row passes a key by its number through a cast; it must read as 0 like a key with no
    /// special default.
    /// </summary>
    [Theory]
    [InlineData(UserDefault.eKEY_INT.SELECTED_GAME, 1)]
    [InlineData(UserDefault.eKEY_INT.ROOM_ENTER_GS_MG, 1)]
    [InlineData(UserDefault.eKEY_INT.ROOM_ENTER_GM_GO, 2)]
    [InlineData(UserDefault.eKEY_INT.ROOM_ENTER_CID_VQ, 0)]
    [InlineData((UserDefault.eKEY_INT)40, 0)]
    public void Int_defaults(UserDefault.eKEY_INT key, int expected) => Assert.Equal(expected, UserDefault.GetInt(key));

    [Fact]
    public void Account_keys_follow_the_login_and_device_keys_do_not()
    {
        UserDefault.SetInt(UserDefault.eKEY_INT.SELECTED_GAME, 3);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.BGM, false);
        UserDefault.SetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION, 2);
        // With no login set, crt_dt is 0 and the account key ends in _0; the two device keys have
        // no suffix.
        Assert.Contains("SELECTED_GAME_0", Settings.Keys);
        Assert.Contains("BGM", Settings.Keys);
        Assert.Contains("GRAPHIC_EFFECT_OPTION", Settings.Keys);

        User.crt_dt = 20241231235959;
        // The name now ends in the new crt_dt and nothing is stored there yet, so the default 1
        // returns instead of the 3 set above.
        Assert.Equal(1, UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME));
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));
        Assert.Equal(2, UserDefault.GetInt(UserDefault.eKEY_INT.GRAPHIC_EFFECT_OPTION));
        UserDefault.SetInt(UserDefault.eKEY_INT.SELECTED_GAME, 4);
        Assert.Contains("SELECTED_GAME_20241231235959", Settings.Keys);

        User.crt_dt = 0;
        // Going back to the first suffix finds 3 again, so the 4 written for the other account did
        // not overwrite it.
        Assert.Equal(3, UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME));
    }

    [Fact]
    public void Long_values_are_stored_as_text_and_bad_text_reads_zero()
    {
        UserDefault.SetLong(UserDefault.eKEY_LONG.RANK_MONEY, -5);
        // The store holds the number as a string, which the long reader has to parse back.
        Assert.Equal("-5", Settings.GetString("RANK_MONEY_0", ""));
        Assert.Equal(-5, UserDefault.GetLong(UserDefault.eKEY_LONG.RANK_MONEY));
        // This writes past UserDefault, straight to the stored name, to plant text that is no
        // number.
        Settings.SetString("CHANCE_LUCKY_0", "lots");
        Assert.Equal(0, UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY));
        // The largest long must come back exactly, which a detour through a floating-point type
        // would not give.
        Assert.Equal(long.MaxValue, Roundtrip(long.MaxValue));

        static long Roundtrip(long v)
        {
            UserDefault.SetLong(UserDefault.eKEY_LONG.CLASS_EXT_MONEY, v);
            return UserDefault.GetLong(UserDefault.eKEY_LONG.CLASS_EXT_MONEY);
        }
    }

    [Fact]
    public void Strings_keys_and_save()
    {
        Assert.Equal("", UserDefault.GetString(UserDefault.eKEY_STRING.POLICE_DATE));
        Assert.False(UserDefault.HasKey(UserDefault.eKEY_STRING.POLICE_DATE));
        UserDefault.SetString(UserDefault.eKEY_STRING.POLICE_DATE, "20261217");
        Assert.True(UserDefault.HasKey(UserDefault.eKEY_STRING.POLICE_DATE));
        Assert.Equal("20261217", UserDefault.GetString(UserDefault.eKEY_STRING.POLICE_DATE));
        UserDefault.DeleteKey(UserDefault.eKEY_STRING.POLICE_DATE);
        Assert.False(UserDefault.HasKey(UserDefault.eKEY_STRING.POLICE_DATE));
        // Setting and deleting a key change the store but do not save it; only the explicit Save
        // raises the count.
        Assert.Equal(0, Settings.SaveCount);
        UserDefault.Save();
        Assert.Equal(1, Settings.SaveCount);
    }

    [Fact]
    public void Once_a_day_keys()
    {
        Clock.Local = new DateTime(2026, 12, 17, 23, 59, 0);
        var key = UserDefault.eKEY_DATE.CHANGE_JOIN;
        // CheckToday gives today's date as a number while the key holds a different date or none,
        // and 0 once today has been stored with SetDate.
        Assert.Equal(20261217, UserDefault.CheckToday(key));
        UserDefault.SetDate(key, UserDefault.GetToday());
        Assert.Equal(0, UserDefault.CheckToday(key));
        // 120 seconds after 23:59:00 is 00:01:00 on the 18th, so the date stored for the 17th no
        // longer matches and the key is due again.
        Clock.Advance(120);
        Assert.Equal(20261218, UserDefault.CheckToday(key));
        Assert.Equal(20261220, UserDefault.GetDayAfter(2));
        // 60 seconds after 00:01:00 is 00:02:00, written in the given format as 20261218000200.
        Assert.Equal(20261218000200L, UserDefault.GetSecondsAfter(60, "yyyyMMddHHmmss"));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL, "IS_AGREE_WIRL_POLICY_0")]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "IS_AGREE_EXTERN_POLICY_PER_DEVICE")]
    [InlineData(eSTORE_TYPE.QUILN_STORE, "IS_AGREE_EXTERN_POLICY_PER_DEVICE")]
    public void The_policy_flag_key_depends_on_the_edition(eSTORE_TYPE store, string storedKey)
    {
        // The override must come before the first policy call, since the edition chooses the
        // stored key: an account key for GOOGLE_WIRL, one device-wide key for the other two.
        EnvironmentLoader.AddOverride("storeType", store.ToString());
        Assert.False(UserDefault.GetIsAgreeExternPolicyPerDevice());
        UserDefault.SetIsAgreeExternPolicyPerDevice();
        // The default of -1 tells a missing entry apart from a stored 0, so a wrong key name fails
        // here.
        Assert.Equal(1, Settings.GetInt(storedKey, -1));
        Assert.True(UserDefault.GetIsAgreeExternPolicyPerDevice());
        UserDefault.ClearIsAgreeExternPolicyPerDevice();
        Assert.False(UserDefault.GetIsAgreeExternPolicyPerDevice());
    }

    [Theory]
    [InlineData("QUILN_STORE", 1280, 1.7777778f, 0.5625f)]
    [InlineData("GOOGLE_PLAY", 1680, 2.3333333f, 0.42857143f)]
    public void Screen_limits_by_edition(string store, int width, float landscape, float portrait)
    {
        EnvironmentLoader.AddOverride("storeType", store);
        // The height is 720 for both editions and the ratios follow from it: 1280 / 720 is
        // 1.7777778 and 720 / 1280 is 0.5625; for 1680 they are 2.3333333 and 0.42857143.
        Assert.Equal(width, UserDefault.Default.GetMaxResolutionWidth());
        Assert.Equal(720, UserDefault.Default.GetMaxResolutionHeight());
        Assert.Equal(landscape, UserDefault.Default.GetMaxResolutionLandscapeRatio());
        Assert.Equal(portrait, UserDefault.Default.GetMaxResolutionPortraitRatio());
    }

    [Fact]
    public void The_listing_walks_every_key_of_every_family_in_order()
    {
        // Storing a single key lets the listing show both cases: VOICE exists, while BGM is listed
        // with its default and doesExist false.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.VOICE, false);
        var list = new UserDefaultsCollector().Run(0);
        // The expected count comes from the enums themselves, so adding a key does not break the
        // test as long as the listing covers it.
        var expected = Enum.GetValues<UserDefault.eKEY_BOOL>().Length + Enum.GetValues<UserDefault.eKEY_INT>().Length
                       + Enum.GetValues<UserDefault.eKEY_LONG>().Length + Enum.GetValues<UserDefault.eKEY_STRING>().Length
                       + Enum.GetValues<UserDefault.eKEY_DATE>().Length;
        Assert.Equal(expected, list.Count);
        Assert.Equal(("BGM", true, "True", false), (list[0].key, list[0].isUnique, list[0].value, list[0].doesExist));
        var voice = list.Single(s => s.key == "VOICE");
        // isUnique is false for a key with an account suffix, and uniqueKey then holds the full
        // stored name.
        Assert.Equal(("VOICE_0", false, "False", true), (voice.uniqueKey, voice.isUnique, voice.value, voice.doesExist));
        Assert.Equal("eKEY_DATE", list[^1].keyType);
        // int satisfies the compiler but is no enum, so Collect has to refuse it at run time.
        Assert.Equal("K must be an enumerated type",
            Assert.Throws<ArgumentException>(() => new UserDefaultsCollector().Collect<int>(_ => "")).Message);
    }
}
