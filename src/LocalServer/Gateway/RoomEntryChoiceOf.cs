using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.Gateway;

/// <summary>The entry choice a room request makes, read by the gateway's own rules for requests.</summary>
public static class RoomEntryChoiceOf
{
    extension(RoomEntryChoice)
    {
        /// <summary>
        /// Read from the request: a search by options names what it chose (0 leaves it open), a made room
        /// chose both; a plain entry chose nothing, unless the account keeps entry choices of its own.
        /// </summary>
        public static RoomEntryChoice Of(RoomEntryRequest request, RoomEntryChoice? stored)
        {
            if (request.Kind == RoomEntryKind.RandomJoin && RoomEntryRules.ParseSearch(request.SearchCondition ?? "") is { } search
                && search.GetValueOrDefault("type") is "mg_choice" or "gs_choice")
                return new RoomEntryChoice(search.GetValueOrDefault("game_speed", "0") == "0", search.GetValueOrDefault("block_eat_and_run", "0") == "0");
            if (request.Kind == RoomEntryKind.CreateAndJoin && RoomEntryRules.ReadOption(request.RoomOption) is { } option && option["rmm"] != null)
                return RoomEntryChoice.Chosen;
            return stored ?? RoomEntryChoice.Open;
        }
    }
}
