/*
 * Holds the protocol version, server type numbers and search limits as constants that are compiled
 * into calling assemblies, which must be rebuilt when a value changes.
 */
namespace ujq.qrv.protocol
{
    public static class Constants
    {
        public const int qrv_protocol_version = 14;
        public const int kInvalidServerType = -1;
        public const int kLobbyServer = 1;
        public const int kRoomServer = 2;
        public const int kWebGatewayServer = 3;
        public const int kFriendsServer = 4;
        public const int kUserDefinedBegin = 100;
        public const int kMaxIntegralSearchConditionCount = 10;
        public const int kMaxStringSearchConditionCount = 0;
    }
}
