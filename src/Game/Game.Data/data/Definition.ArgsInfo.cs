using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>The launcher arguments of the PC portal-store build.</summary>
    public sealed class ArgsInfo
    {
        public string WmrxTokenForPC { get; set; } = "";
        public string AccessTokenForPC { get; set; } = "";
        public string MAC1ForPC { get; set; } = "";
        public string MAC2ForPC { get; set; } = "";
        public string USNForPC { get; set; } = "";
        /// <summary>"RDY" selects the staging static host.</summary>
        public string EnvInfo { get; set; } = "";
        public string IPaddrForPC { get; set; } = "";
        public string QvsCode { get; set; } = "1000";
        public string GameInfoSrl { get; set; } = "";
        public string Channeling { get; set; } = "";
        public eGAME_TYPE GameType { get; set; } = eGAME_TYPE.DUNRO;

        /// <summary>Takes the launcher's keys that are present; others keep their values.</summary>
        public void ApplyLauncherArguments(IReadOnlyDictionary<string, string> arguments)
        {
            ArgumentNullException.ThrowIfNull(arguments);
            string Get(string key, string current) => arguments.TryGetValue(key, out var v) && v != null ? v : current;
            WmrxTokenForPC = Get("wmrx", WmrxTokenForPC);
            MAC1ForPC = Get("ups1", MAC1ForPC);
            MAC2ForPC = Get("ups2", MAC2ForPC);
            USNForPC = Get("usn", USNForPC);
            EnvInfo = Get("env", EnvInfo);
            QvsCode = Get("qvscode", QvsCode);
            GameInfoSrl = Get("game_info_srl", GameInfoSrl);
            Channeling = Get("channeling", Channeling);
        }
    }

    /// <summary>The local alarm or link that started the client.</summary>
    public sealed class AlarmInfo
    {
        public string alarmType = "";

        /// <summary>The alarm type is the payload's first "|"-separated field.</summary>
        public void SetPayload(string? payload) => alarmType = (payload ?? "").Split('|')[0];
    }

    /// <summary>A caller outside the client and the scene it asked for; survives the store's reset.</summary>
    public sealed class DoesNotRuntimeReset
    {
        public string thirdPartyName = "";
        public pConst.Move directMove = pConst.Move.Channel;

        /// <summary>
        /// Takes {"from": caller, "mv": target name} of an alarm payload. The payload comes from
        /// outside, so only a menu target is taken; any other name records nothing.
        /// </summary>
        public void SetFromPayload(JsonDictionary? payload)
        {
            var from = payload?.GetString("from") ?? "";
            if (from.Length == 0 || !MenuTargets.TryParse(payload!.GetString("mv"), out var target)) return;
            thirdPartyName = from;
            directMove = target;
        }

        public bool IsDirectSceneMove() => thirdPartyName.Length > 0 && Enum.IsDefined(directMove);
    }
}
