/*
 * Hands the nickname to the store, which decides whether it may be set, and turns each outcome
 * into an answer or a refusal with its own text.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>POST "/members/profile/nickname/update" {"nickname"}: 1 to 12 characters that no other account goes by, kept in NFC.</summary>
public sealed class ProfileNicknameUpdate(MemberProfileStore profiles) : ProfileRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, JsonObject parameters)
    {
        var nickname = Text(parameters, "nickname");
        // The success answer reads the nickname back from the store, because the stored form can
        // differ from the one sent.
        return profiles.SetNickname(gsn, nickname) switch
        {
            NicknameChange.Changed => Ok(new JsonObject { ["nickname"] = profiles.Nickname(gsn) }),
            NicknameChange.Taken => Refuse(NicknameTaken, "이미 사용 중인 닉네임입니다."),
            NicknameChange.BadCharacters => Refuse(NicknameInvalid, "닉네임에 사용할 수 없는 문자가 있습니다."),
            _ => Refuse(NicknameInvalid, "닉네임은 1~12자로 입력해 주세요."),
        };
    }
}
