/*
 * Walks the consent flow through its popups, typing into their fields and tapping their buttons,
 * and checks the result in the portal's tables. BootAsked seeds an account that must authenticate
 * its phone, OpenFriendScene brings up the consent popup, and AgreeToConsent leads to the number
 * entry, so the helpers are called in that order. CodeOnThePhone then supplies the code that a
 * real user would read from the notification. Popups are looked up anew by type, while a reference
 * already held shows whether that same popup survived a refusal.
 */
using System.Text.RegularExpressions;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// Contact consent on the phone edition, booted through GameBoot against an embedded LocalServer: the
/// friend scene's consent popup, a refused number, the code read off the phone's notification, a wrong
/// code, registration, mapping and the consent gift stored once; a known number skipping both popups;
/// a seeded 121; and neither the number nor the code in any log.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ContactConsentEndToEndTests : IDisposable
{
    private const string Number = "01012345678";
    private readonly BootedProgram _game = new("consent");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// `scripts` is spliced into the JSON right after `"require_auth":true`, so a non-empty value
    /// must begin with a comma; the default leaves the object as it is.
    /// </summary>
    private long BootAsked(string scripts = "")
    {
        var me = _game.GsnOf();
        _game.BootToLobby(new ProgramStart { Store = "GOOGLE_PLAY" },
            $$"""{"phones":[{"gsn":{{me}},"require_auth":true{{scripts}}}]}""");
        return me;
    }

    /// <summary>
    /// Gives null when no living popup of the type exists, which the tests use both to wait for one
    /// and to prove that none was opened. The IsAlive filter leaves out objects already closed.
    /// </summary>
    private static T? Alive<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().LastOrDefault(p => p.IsAlive);

    private void OpenFriendScene()
    {
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.Friend));
        _game.UntilShown("연락처 친구 찾기");
        _game.Settle();
    }

    private FriendInputPhonePopup AgreeToConsent()
    {
        _game.TapWhenShown("동의");
        _game.FramesUntil(() => Alive<FriendInputPhonePopup>() != null && !Loading_0.IsLoading(), "the phone entry");
        _game.Settle();
        return Alive<FriendInputPhonePopup>()!;
    }

    /// <summary>
    /// The drawn texts are compared line by line, so a message with line breaks has to be split
    /// first. It asserts at once and does not wait; the failure message lists what was on screen.
    /// </summary>
    private void ShowsAll(string text)
    {
        foreach (var line in text.Split('\n'))
            Assert.True(_game.Shows(line), $"\"{line}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");
    }

    /// <summary>The message box shows the text; its button closes it.</summary>
    private void Dismiss(string message)
    {
        _game.FramesUntil(() => message.Split('\n').All(_game.Shows), $"\"{message}\" shown");
        _game.Settle();
        _game.Tap("확인");
        // The first line's disappearance stands for the whole message being closed.
        _game.FramesUntil(() => !_game.Shows(message.Split('\n')[0]), $"\"{message}\" closed");
        _game.Settle();
    }

    /// <summary>
    /// Needs both the notification and the code popup, since the caller types the code into that
    /// popup. The pattern takes six digits in brackets, so the leading "[맞고]" is passed over; with
    /// no match the result is empty and the caller's format check fails.
    /// </summary>
    private string CodeOnThePhone()
    {
        _game.FramesUntil(() => PhoneNotification.Current != null && Alive<FriendInputSMSPopup>() != null && !Loading_0.IsLoading(), "the code popup and the text message");
        _game.Settle();
        var text = _game.Texts.Single(t => t.StartsWith("[맞고] 인증번호", StringComparison.Ordinal));
        return Regex.Match(text, @"\[(\d{6})\]").Groups[1].Value;
    }

    /// <summary>
    /// A column name cannot be bound as a parameter, so it is joined into the SQL; callers pass the
    /// literals "registered" and "mapping".
    /// </summary>
    private long Consent(long gsn, string column) => _game.Stored<long>("SELECT " + column + " FROM phone_consents WHERE gsn = $gsn", gsn);
    /// <summary>
    /// Counts by the gift's title, so other gifts in the account's box do not disturb the count.
    /// </summary>
    private long ConsentGifts(long gsn) => _game.Stored<long>("SELECT count(*) FROM gifts WHERE gsn = $gsn AND title = '친구찾기 동의 보상'", gsn);

    private void NothingLoggedOf(params string[] secrets)
    {
        // The query is lazy: the files are listed and read again for each secret, at the moment of
        // its check.
        var files = Directory.EnumerateFiles(_game.Folder, "*.txt", SearchOption.AllDirectories).Select(File.ReadAllText);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(_game.Log, l => l.Contains(secret, StringComparison.Ordinal));
            Assert.False(_game.ServerSaid(secret));
            Assert.DoesNotContain(files, f => f.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_verified_number_stores_consent_and_the_gift_once_and_a_known_number_skips_both_popups()
    {
        var me = BootAsked();
        OpenFriendScene();
        var phone = AgreeToConsent();

        // The number with dashes is refused. The same popup instance must stay alive, because the
        // plain digits are typed into it next.
        phone.inputField!.Value = "010-1234-5678";
        _game.Tap("확인");
        Dismiss(FriendConsent.WrongNumberMessage);
        Assert.True(phone.IsAlive);

        phone.inputField!.Value = Number;
        _game.Tap("확인");
        var code = CodeOnThePhone();
        Assert.Matches(@"^\d{6}$", code);
        var sms = Alive<FriendInputSMSPopup>()!;
        Assert.True(sms.SendEnabled);
        Assert.True(sms.RetryEnabled);

        // A wrong code of six digits keeps the popup open with its buttons on again.
        sms.inputLabel!.Value = ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + 1) % 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        // The code just entered is the real one plus one, wrapped at a million and padded to six
        // digits: 000009 gives 000010 and 999999 gives 000000. It is therefore well formed but
        // never the right one, so the refusal concerns the value and not the format.
        _game.Tap("확인");
        Dismiss(FriendConsent.WrongCodeMessage);
        Assert.True(sms.IsAlive && sms.SendEnabled);

        sms.inputLabel!.Value = code;
        _game.Tap("확인");
        ShowsAllWhenShown("휴대폰 번호 인증이 완료되었습니다.");
        // The completion text alone does not end the flow; the gift flag and the popup's closing
        // are awaited too before the stored rows are counted.
        _game.FramesUntil(() => GameData.userInfo.isContactGift, "the gift granted");
        _game.FramesUntil(() => !sms.IsAlive, "the code popup closed");
        Assert.Equal(1, Consent(me, "registered"));
        Assert.Equal(1, Consent(me, "mapping"));
        Assert.Equal(1, ConsentGifts(me));
        Assert.False(GameData.userInfo.isPhoneAuthNeed);
        Assert.True(GameData.userInfo.isFriendFind);
        _game.Tap("확인");
        _game.FramesUntil(() => !_game.Shows("친구 찾기 동의 완료"), "the completion closed");
        _game.Settle();

        // The number now known: straight to registration and the completion, no second gift asked.
        var opened = 0;
        // The continuation raises `opened`, and it is awaited only after the completion message
        // has been confirmed, so the count shows that it ran once.
        _game.AsProgram(() =>
        {
            GameData.userInfo.myPhoneNumber = Number;
            FriendScene.Instance!.friendConsent.Request(() => opened++);
        });
        ShowsAllWhenShown("휴대폰 번호 인증이 완료되었습니다.");
        Assert.Null(Alive<FriendInputPhonePopup>());
        Assert.Null(Alive<FriendInputSMSPopup>());
        _game.Tap("확인");
        _game.FramesUntil(() => opened == 1, "the continuation");
        Assert.Equal(1, ConsentGifts(me));

        // Asked outright, the gift is refused and nothing is granted twice.
        string? again = null;
        // Sends the gift request past the consent flow, which would not ask again, so that the
        // portal's own refusal is tested.
        _game.AsProgram(() => _game.Requests.ReqBusinessContentsJson(FriendConsent.GiftPath,
            new JsonDictionary { ["target_gsn"] = "1", ["gifter_nick"] = "admin1", ["gift_type"] = 6 }, (_, json) => again = json));
        _game.FramesUntil(() => again != null, "the second gift answer");
        Assert.False(FriendConsent.IsGranted(again));
        Assert.Contains("ERR902", again);
        Assert.Equal(1, ConsentGifts(me));
        // Called last so that the searched logs cover the verification, the known number and the
        // refused gift.
        NothingLoggedOf(Number, code);
    }

    /// <summary>
    /// Waits for all lines, lets some frames pass and asserts again, so a message that only flashes
    /// up does not pass.
    /// </summary>
    private void ShowsAllWhenShown(string text)
    {
        _game.FramesUntil(() => text.Split('\n').All(_game.Shows), $"\"{text}\" shown");
        _game.Settle();
        ShowsAll(text);
    }

    [Fact]
    public void A_seeded_device_clock_refusal_shows_its_message_and_stores_nothing()
    {
        // The fragment follows `"require_auth":true` and makes the auth_code path answer 121 for
        // this account.
        var me = BootAsked(""","scripts":{"/contact/phone/auth_code":121}""");
        OpenFriendScene();
        var phone = AgreeToConsent();
        phone.inputField!.Value = Number;
        _game.Tap("확인");
        ShowsAllWhenShown(FriendConsent.DeviceClockMessage);
        // The refusal must stop the flow before a code exists: no code popup, no notification, and
        // no row in phone_codes.
        Assert.Null(Alive<FriendInputSMSPopup>());
        Assert.Null(PhoneNotification.Current);
        Assert.Equal(0, Consent(me, "registered"));
        Assert.Equal(0, _game.Stored<long>("SELECT count(*) FROM phone_codes WHERE gsn = $gsn", me));
    }
}
