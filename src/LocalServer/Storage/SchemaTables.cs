/*
 * Holds the SQL script that lays out the server's database as one constant string, with no logic
 * of its own. DatabaseSchema.Ensure runs it inside an immediate transaction when the recorded
 * user_version is below DatabaseSchema.Version, then lets Migrate add the columns listed in
 * AddedColumns, and only then writes the version and commits. The full shape of a table is
 * therefore its CREATE statement here plus its entries in that list: room_results gets points,
 * dealer_fee and play_ms from Migrate even in a new database. A statement that fails here leaves
 * the transaction uncommitted, so neither the tables nor the version are kept.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.Storage;

/// <summary>
/// Every table of the server's database, each under the part that reads and writes it. Made once at
/// start by <see cref="DatabaseSchema"/>; nothing else creates a table.
/// </summary>
internal static class SchemaTables
{
    /// <summary>
    /// IF NOT EXISTS lets the script run over an older database, but it skips a table that exists
    /// without comparing columns. A column added only here thus reaches new databases alone; older
    /// ones need it in AddedColumns too, as with talk_user and opened_ms, which Migrate skips where
    /// the CREATE already made them. Any edit also needs a higher Version: a database at
    /// user_version 2 returns from Ensure before this runs, while one at 1 goes through it. The
    /// script runs before Migrate, so an index here cannot name a column that only AddedColumns
    /// supplies.
    /// </summary>
    public const string All = """
        -- Accounts/AccountStore
        CREATE TABLE IF NOT EXISTS accounts (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          kind TEXT NOT NULL,
          device TEXT,
          created_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens (
          token_hash TEXT PRIMARY KEY,
          account_id INTEGER NOT NULL REFERENCES accounts(id),
          issued_at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS tokens_by_account ON tokens (account_id, issued_at);
        CREATE INDEX IF NOT EXISTS tokens_by_issue ON tokens (issued_at);
        CREATE INDEX IF NOT EXISTS accounts_by_creation ON accounts (kind, created_at);
        CREATE TABLE IF NOT EXISTS withdrawn_accounts (
          account_id INTEGER PRIMARY KEY,
          withdrawn_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS friends (
          gsn INTEGER NOT NULL,
          friend_gsn INTEGER NOT NULL,
          PRIMARY KEY (gsn, friend_gsn));
        CREATE TABLE IF NOT EXISTS portal_members (
          account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
          portal_id TEXT NOT NULL UNIQUE,
          joined_at TEXT NOT NULL,
          announced INTEGER NOT NULL DEFAULT 0);
        -- GameRoom/AfterHand/AfterHandStore
        CREATE TABLE IF NOT EXISTS event_quest_days (
          gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          hands INTEGER NOT NULL,
          PRIMARY KEY (gsn, day));
        CREATE TABLE IF NOT EXISTS season_race_points (
          season_srl INTEGER NOT NULL,
          gsn INTEGER NOT NULL,
          group_srl INTEGER NOT NULL,
          points INTEGER NOT NULL,
          nickname TEXT NOT NULL DEFAULT '',
          PRIMARY KEY (season_srl, gsn));
        CREATE TABLE IF NOT EXISTS marble_rewards (
          gsn INTEGER PRIMARY KEY,
          wins INTEGER NOT NULL,
          granted INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS piggy_banks (
          gsn INTEGER PRIMARY KEY,
          saved_money INTEGER NOT NULL,
          full_since TEXT);
        -- Accounts/OwnedEffects
        CREATE TABLE IF NOT EXISTS owned_effects (
          gsn INTEGER NOT NULL,
          code TEXT NOT NULL,
          end_date INTEGER NOT NULL,
          PRIMARY KEY (gsn, code));
        -- Accounts/SqliteRoomAccounts
        CREATE TABLE IF NOT EXISTS room_accounts (
          gsn INTEGER PRIMARY KEY,
          money INTEGER NOT NULL,
          exp INTEGER NOT NULL,
          wins INTEGER NOT NULL,
          losses INTEGER NOT NULL,
          draws INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS room_results (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          money_change INTEGER NOT NULL,
          result TEXT NOT NULL,
          at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS room_results_by_account ON room_results (gsn, at);
        -- Accounts/RoomPenalties
        CREATE TABLE IF NOT EXISTS bear_penalties (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          room_id INTEGER NOT NULL,
          gsn INTEGER NOT NULL,
          other_gsn INTEGER NOT NULL,
          money_change INTEGER NOT NULL,
          at TEXT NOT NULL);
        -- Accounts/RoomStamps
        CREATE TABLE IF NOT EXISTS room_stamps (
          gsn INTEGER NOT NULL,
          stamp_set INTEGER NOT NULL,
          stamp_name TEXT NOT NULL,
          pieces INTEGER NOT NULL,
          PRIMARY KEY (gsn, stamp_set, stamp_name));
        -- GameRoom/RunningHands
        CREATE TABLE IF NOT EXISTS running_hands (room_id INTEGER PRIMARY KEY, hand TEXT NOT NULL, moves TEXT NOT NULL DEFAULT '');
        -- Accounts/RoomEntryChoiceStore
        CREATE TABLE IF NOT EXISTS room_entry_choices (
          gsn INTEGER PRIMARY KEY,
          speed_open INTEGER NOT NULL,
          block_open INTEGER NOT NULL);
        -- Portal/Leaderboard/LeaderboardStore
        CREATE TABLE IF NOT EXISTS leaderboard (
          gsn INTEGER PRIMARY KEY,
          score INTEGER NOT NULL,
          level INTEGER NOT NULL,
          updated_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS rank_fallbacks (gsn INTEGER PRIMARY KEY);
        -- Portal/Contacts/PhoneContacts
        CREATE TABLE IF NOT EXISTS phone_codes (
          gsn INTEGER PRIMARY KEY, phone_hash TEXT NOT NULL, salt TEXT NOT NULL, code_hash TEXT NOT NULL,
          expires_ms INTEGER NOT NULL, guesses INTEGER NOT NULL DEFAULT 0, verified_ms INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS phone_consents (
          gsn INTEGER PRIMARY KEY, phone_hash TEXT NOT NULL, device_cd TEXT NOT NULL DEFAULT '',
          registered INTEGER NOT NULL DEFAULT 0, mapping INTEGER NOT NULL DEFAULT 0, asked INTEGER NOT NULL DEFAULT 0, at_ms INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS phone_scripts (gsn INTEGER NOT NULL, path TEXT NOT NULL, result_code INTEGER NOT NULL, PRIMARY KEY (gsn, path));
        -- Portal/Friends/FriendGifts
        CREATE TABLE IF NOT EXISTS friend_gifts (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          to_gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          serial INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS friend_gifts_by_day ON friend_gifts (gsn, day);
        -- Portal/Friends/FriendKnowMe
        CREATE TABLE IF NOT EXISTS friend_knows (gsn INTEGER NOT NULL, known_by INTEGER NOT NULL, crt_ms INTEGER NOT NULL, PRIMARY KEY (gsn, known_by));
        CREATE TABLE IF NOT EXISTS friend_refusals (gsn INTEGER NOT NULL, refused_gsn INTEGER NOT NULL, PRIMARY KEY (gsn, refused_gsn));
        -- Portal/Friends/FriendPushes
        CREATE TABLE IF NOT EXISTS friend_pushes (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          to_gsn INTEGER NOT NULL,
          payload TEXT NOT NULL,
          at TEXT NOT NULL);
        -- Portal/Friends/FriendRelations
        CREATE TABLE IF NOT EXISTS friend_blocks (gsn INTEGER NOT NULL, blocked_gsn INTEGER NOT NULL, PRIMARY KEY (gsn, blocked_gsn));
        CREATE TABLE IF NOT EXISTS member_ids (gsn INTEGER PRIMARY KEY, member_id TEXT NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS member_codes (gsn INTEGER PRIMARY KEY, code INTEGER NOT NULL UNIQUE);
        -- Portal/Friends/InvitationStore
        CREATE TABLE IF NOT EXISTS invitations (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          kind TEXT NOT NULL,
          day TEXT NOT NULL,
          code TEXT NOT NULL,
          joined_gsn INTEGER,
          rewarded INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS invitations_by_day ON invitations (gsn, day);
        CREATE INDEX IF NOT EXISTS invitations_by_joiner ON invitations (joined_gsn);
        -- Portal/Payments/PaymentStore
        CREATE TABLE IF NOT EXISTS payments (
          order_id TEXT PRIMARY KEY,
          pay_id TEXT NOT NULL UNIQUE,
          token_hash TEXT NOT NULL UNIQUE,
          payload TEXT NOT NULL,
          product TEXT NOT NULL,
          product_type TEXT NOT NULL,
          gsn INTEGER NOT NULL,
          state TEXT NOT NULL,
          created TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS payment_tokens (
          token_hash TEXT PRIMARY KEY,
          order_id TEXT NOT NULL);
        -- Portal/PortalDirectory
        CREATE TABLE IF NOT EXISTS portal_devices (device_hash TEXT PRIMARY KEY, gsn INTEGER NOT NULL);
        -- Portal/Profiles/MemberProfileStore
        CREATE TABLE IF NOT EXISTS member_profiles (
          gsn INTEGER PRIMARY KEY,
          nickname TEXT UNIQUE,
          gender TEXT NOT NULL DEFAULT '',
          district_srl INTEGER NOT NULL DEFAULT 0,
          county_srl INTEGER NOT NULL DEFAULT 0,
          profile_img_url TEXT NOT NULL DEFAULT '');
        -- Portal/Profiles/MemberProfileStore
        CREATE TABLE IF NOT EXISTS profile_updates_due (gsn INTEGER PRIMARY KEY);
        -- Portal/QuilnCash/QuilnCashPages
        CREATE TABLE IF NOT EXISTS quiln_cash_ledger (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          kind TEXT NOT NULL,
          amount INTEGER NOT NULL,
          manual INTEGER NOT NULL, balance INTEGER NOT NULL, ticket INTEGER NOT NULL, event INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS quiln_cash_pages (
          token_hash TEXT PRIMARY KEY,
          gsn INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          kind TEXT NOT NULL,
          used INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS quiln_pay_now (
          pay_cdl TEXT PRIMARY KEY,
          pay_type TEXT NOT NULL,
          gsn INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          state TEXT NOT NULL,
          at TEXT NOT NULL);
        -- Storage/AccountLedger
        CREATE TABLE IF NOT EXISTS account_ledger (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          asset TEXT NOT NULL,
          amount INTEGER NOT NULL,
          balance INTEGER NOT NULL,
          kind TEXT NOT NULL,
          ref TEXT NOT NULL DEFAULT '',
          at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS account_ledger_by_account ON account_ledger (gsn, asset, id);
        -- Storage/SelfCare
        CREATE TABLE IF NOT EXISTS selfcare_limits (
          gsn INTEGER PRIMARY KEY,
          daily_loss_limit INTEGER,
          play_time_limit INTEGER);
        CREATE TABLE IF NOT EXISTS lobby_settings (
          key TEXT PRIMARY KEY,
          value INTEGER NOT NULL);
        -- WebApi/Lobby/CareProgram
        CREATE TABLE IF NOT EXISTS care_confirms (
          gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          ucp_lv INTEGER NOT NULL,
          amt_total INTEGER NOT NULL,
          play_time INTEGER NOT NULL,
          at TEXT NOT NULL,
          PRIMARY KEY (gsn, day, ucp_lv));
        CREATE TABLE IF NOT EXISTS quiln_cash_limits (
          gsn INTEGER PRIMARY KEY,
          monthly_limit INTEGER NOT NULL,
          self_care INTEGER NOT NULL);
        -- WebApi/Ads/AdsStore
        CREATE TABLE IF NOT EXISTS ad_views (
          gsn INTEGER NOT NULL,
          kind TEXT NOT NULL,
          day TEXT NOT NULL,
          count INTEGER NOT NULL,
          last_at TEXT NOT NULL,
          PRIMARY KEY (gsn, kind, day));
        CREATE TABLE IF NOT EXISTS ad_rewards (
          callback_id TEXT PRIMARY KEY,
          gsn INTEGER NOT NULL,
          unit TEXT NOT NULL,
          tag TEXT NOT NULL,
          at TEXT NOT NULL,
          used INTEGER NOT NULL DEFAULT 0);
        -- WebApi/Events/EventsStore
        CREATE TABLE IF NOT EXISTS chance_windows (
          gsn INTEGER NOT NULL,
          set_type INTEGER NOT NULL,
          ends_at TEXT NOT NULL,
          PRIMARY KEY (gsn, set_type));
        CREATE TABLE IF NOT EXISTS news_clicks (
          gsn INTEGER NOT NULL,
          news_seq INTEGER NOT NULL,
          at TEXT NOT NULL,
          PRIMARY KEY (gsn, news_seq));
        CREATE TABLE IF NOT EXISTS family_rewards (
          gsn INTEGER NOT NULL,
          ssn INTEGER NOT NULL,
          PRIMARY KEY (gsn, ssn));
        -- WebApi/Events/StepEventStore
        CREATE TABLE IF NOT EXISTS step_event_days (
          gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          flips TEXT NOT NULL,
          PRIMARY KEY (gsn, day));
        -- WebApi/Friends/RecommendLinks
        CREATE TABLE IF NOT EXISTS recommend_links (
          gsn INTEGER PRIMARY KEY,
          state TEXT NOT NULL,
          recommender INTEGER NOT NULL DEFAULT 0,
          at TEXT NOT NULL DEFAULT '');
        -- WebApi/Friends/SosRequests
        CREATE TABLE IF NOT EXISTS sos_requests (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          friend_gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          serial INTEGER NOT NULL,
          answered INTEGER NOT NULL DEFAULT 0,
          requester_told INTEGER NOT NULL DEFAULT 0,
          helper_told INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS sos_requests_by_day ON sos_requests (gsn, day);
        CREATE INDEX IF NOT EXISTS sos_requests_by_helper ON sos_requests (friend_gsn, answered);
        CREATE UNIQUE INDEX IF NOT EXISTS sos_requests_by_gift ON sos_requests (serial);
        CREATE TABLE IF NOT EXISTS sos_limits (gsn INTEGER PRIMARY KEY, daily_limit INTEGER NOT NULL);
        -- WebApi/GoldCar/GoldCarStore
        CREATE TABLE IF NOT EXISTS goldcar_entries (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          season_srl INTEGER NOT NULL,
          reward_srl INTEGER NOT NULL,
          spend_star INTEGER NOT NULL,
          regdate TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS goldcar_entries_by_account ON goldcar_entries (gsn, reward_srl);
        CREATE TABLE IF NOT EXISTS goldcar_draws (
          reward_srl INTEGER PRIMARY KEY,
          drawn_at TEXT NOT NULL,
          winners INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS goldcar_winners (
          reward_srl INTEGER NOT NULL,
          gsn INTEGER NOT NULL,
          PRIMARY KEY (reward_srl, gsn));
        -- WebApi/Inventory/GiftboxSend
        CREATE TABLE IF NOT EXISTS granted_gifts (gsn INTEGER NOT NULL, kind TEXT NOT NULL, at TEXT NOT NULL, PRIMARY KEY (gsn, kind));
        -- Accounts/Inventory/InventoryStore
        CREATE TABLE IF NOT EXISTS gifts (
          serial INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          gifter INTEGER NOT NULL DEFAULT 0,
          nickname TEXT NOT NULL DEFAULT '',
          level INTEGER NOT NULL DEFAULT 0,
          kind TEXT NOT NULL,
          reward_money INTEGER NOT NULL DEFAULT 0,
          reward_dia INTEGER NOT NULL DEFAULT 0,
          reward_marble INTEGER NOT NULL DEFAULT 0,
          reward_star INTEGER NOT NULL DEFAULT 0,
          title TEXT NOT NULL DEFAULT '',
          prize TEXT NOT NULL DEFAULT '',
          box_type TEXT NOT NULL DEFAULT '',
          own_type TEXT NOT NULL DEFAULT '',
          system_id TEXT NOT NULL DEFAULT '',
          expiry TEXT NOT NULL,
          received INTEGER NOT NULL DEFAULT 0,
          ad_waiting TEXT);
        CREATE INDEX IF NOT EXISTS gifts_by_account ON gifts (gsn, received);
        CREATE TABLE IF NOT EXISTS messages (
          serial INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          title TEXT NOT NULL,
          content TEXT NOT NULL,
          img_type INTEGER NOT NULL DEFAULT 0,
          link TEXT NOT NULL DEFAULT '',
          inner_link INTEGER NOT NULL DEFAULT 0,
          read INTEGER NOT NULL DEFAULT 0,
          deleted INTEGER NOT NULL DEFAULT 0,
          at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS messages_by_account ON messages (gsn, deleted);
        CREATE TABLE IF NOT EXISTS item_use (
          gsn INTEGER NOT NULL,
          eff_code TEXT NOT NULL,
          in_use INTEGER NOT NULL,
          PRIMARY KEY (gsn, eff_code));
        CREATE TABLE IF NOT EXISTS new_items (
          gsn INTEGER PRIMARY KEY,
          day TEXT NOT NULL);
        -- WebApi/Inventory/LobbyNotices
        CREATE TABLE IF NOT EXISTS grade_changes (
          gsn INTEGER PRIMARY KEY,
          status TEXT NOT NULL,
          change_safemoney INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS class_compensations (
          gsn INTEGER PRIMARY KEY,
          receive_money INTEGER NOT NULL,
          gift_money INTEGER NOT NULL);
        -- Accounts/Inventory/Paybooks
        CREATE TABLE IF NOT EXISTS paybooks (
          gsn INTEGER NOT NULL,
          type TEXT NOT NULL,
          money INTEGER NOT NULL,
          end_date TEXT NOT NULL,
          PRIMARY KEY (gsn, type));
        CREATE TABLE IF NOT EXISTS paybook_withdrawals (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          type TEXT NOT NULL,
          money INTEGER NOT NULL,
          rest INTEGER NOT NULL,
          at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS paybook_withdrawals_by_account ON paybook_withdrawals (gsn, type, id);
        -- WebApi/Inventory/SocialGift
        CREATE TABLE IF NOT EXISTS social_gifts (gsn INTEGER NOT NULL, gift_type INTEGER NOT NULL, serial INTEGER NOT NULL, at TEXT NOT NULL, PRIMARY KEY (gsn, gift_type));
        -- WebApi/KeptAnswers
        CREATE TABLE IF NOT EXISTS web_answers (
          gsn INTEGER NOT NULL,
          serial INTEGER NOT NULL,
          request_hash TEXT NOT NULL,
          answer BLOB NOT NULL,
          answered_at INTEGER NOT NULL,
          PRIMARY KEY (gsn, serial));
        CREATE INDEX IF NOT EXISTS web_answers_by_time ON web_answers (answered_at);
        -- WebApi/Lobby/Attendance
        CREATE TABLE IF NOT EXISTS attendance_days (
          gsn INTEGER PRIMARY KEY,
          period_start TEXT NOT NULL,
          days INTEGER NOT NULL,
          last_day TEXT NOT NULL);
        -- WebApi/Lobby/EventJoins
        CREATE TABLE IF NOT EXISTS event_joins (
          gsn INTEGER NOT NULL,
          event TEXT NOT NULL,
          PRIMARY KEY (gsn, event));
        -- WebApi/Lobby/LobbyBanners
        CREATE TABLE IF NOT EXISTS lobby_banners (position INTEGER PRIMARY KEY, banner TEXT NOT NULL);
        -- Accounts/Lobby/LobbyStore
        CREATE TABLE IF NOT EXISTS account_assets (
          gsn INTEGER PRIMARY KEY,
          safe_money INTEGER NOT NULL DEFAULT 0,
          safe_money_limit INTEGER NOT NULL DEFAULT 0,
          marble_cnt INTEGER NOT NULL DEFAULT 0,
          own_marble_limit INTEGER NOT NULL DEFAULT 0,
          dia_cnt INTEGER NOT NULL DEFAULT 0,
          extmoney INTEGER NOT NULL DEFAULT 0,
          hci TEXT NOT NULL DEFAULT '',
          effects TEXT NOT NULL DEFAULT '[]');
        CREATE TABLE IF NOT EXISTS free_refills (
          gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          cnt INTEGER NOT NULL,
          PRIMARY KEY (gsn, day));
        -- WebApi/Lobby/SeasonRaceStore
        CREATE TABLE IF NOT EXISTS season_race_rewards (
          season_srl INTEGER NOT NULL,
          gsn INTEGER NOT NULL,
          rank INTEGER NOT NULL,
          money INTEGER NOT NULL,
          at TEXT NOT NULL,
          PRIMARY KEY (season_srl, gsn));
        -- WebApi/MarbleWorld/MarbleTreeStore
        CREATE TABLE IF NOT EXISTS marble_trees (
          gsn INTEGER PRIMARY KEY,
          stage INTEGER NOT NULL,
          growing INTEGER NOT NULL,
          started TEXT NOT NULL);
        -- WebApi/MarbleWorld/MarbleWorldStore
        CREATE TABLE IF NOT EXISTS mini_game_plays (
          serial INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          mini_game_srl INTEGER NOT NULL,
          d_srl INTEGER NOT NULL,
          money INTEGER NOT NULL,
          marbles INTEGER NOT NULL,
          dia INTEGER NOT NULL,
          at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS mini_game_seeds (
          gsn INTEGER PRIMARY KEY,
          seed INTEGER NOT NULL,
          draws INTEGER NOT NULL);
        -- WebApi/Missions/LobbyMissionStore
        CREATE TABLE IF NOT EXISTS lobby_mission_rewards (
          gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          mission_srl INTEGER NOT NULL,
          PRIMARY KEY (gsn, day, mission_srl));
        -- WebApi/Store/BuyGoods
        CREATE TABLE IF NOT EXISTS goods_purchases (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          amount INTEGER NOT NULL,
          price_type TEXT NOT NULL,
          paid INTEGER NOT NULL,
          at TEXT NOT NULL);
        -- WebApi/Store/StoreShop
        CREATE TABLE IF NOT EXISTS hotdeal_sales (
          hotdeal_id INTEGER PRIMARY KEY,
          goods_id INTEGER NOT NULL,
          ready_cnt INTEGER NOT NULL,
          sell_cnt INTEGER NOT NULL,
          start_date TEXT NOT NULL,
          end_date TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS time_bonus (gsn INTEGER PRIMARY KEY, next_at TEXT NOT NULL, draws INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS channel_offers (
          gsn INTEGER NOT NULL,
          offer_id INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          img TEXT NOT NULL,
          end_at TEXT NOT NULL,
          PRIMARY KEY (gsn, offer_id));
        -- WebApi/User/ProfileFrameStore
        CREATE TABLE IF NOT EXISTS profile_frames (gsn INTEGER PRIMARY KEY, frame_type TEXT NOT NULL, current TEXT NOT NULL, next TEXT NOT NULL);
        -- WebApi/User/Stamps/StampStore
        CREATE TABLE IF NOT EXISTS stamp_album (
          gsn INTEGER NOT NULL,
          stamp_set INTEGER NOT NULL,
          stamp_name TEXT NOT NULL,
          kind TEXT NOT NULL,
          post_contents TEXT NOT NULL,
          reward INTEGER NOT NULL,
          reported INTEGER NOT NULL DEFAULT 0,
          at TEXT NOT NULL,
          PRIMARY KEY (gsn, stamp_set, stamp_name));
        -- WebApi/User/UserOptionStore
        CREATE TABLE IF NOT EXISTS user_options (gsn INTEGER PRIMARY KEY, option_info TEXT NOT NULL);
        -- GameRoom/AfterHand/SeasonRaceWelcome
        CREATE TABLE IF NOT EXISTS season_race_welcome (
          season_srl INTEGER NOT NULL,
          gsn INTEGER NOT NULL,
          gift_serial INTEGER NOT NULL,
          PRIMARY KEY (season_srl, gsn));
        -- Accounts/LevelRewards
        CREATE TABLE IF NOT EXISTS level_rewards (
          gsn INTEGER NOT NULL,
          level INTEGER NOT NULL,
          money INTEGER NOT NULL,
          at TEXT NOT NULL,
          PRIMARY KEY (gsn, level));
        -- Portal/Partners/PartnerPlatforms
        CREATE TABLE IF NOT EXISTS partner_accounts (
          platform TEXT NOT NULL, user_key TEXT NOT NULL, id INTEGER NOT NULL, device_hash TEXT, gsn INTEGER,
          name TEXT NOT NULL, image_url TEXT NOT NULL DEFAULT '', signed_in INTEGER NOT NULL DEFAULT 1,
          talk_user INTEGER NOT NULL DEFAULT 1,
          PRIMARY KEY (platform, user_key));
        CREATE UNIQUE INDEX IF NOT EXISTS partner_accounts_device ON partner_accounts (platform, device_hash);
        CREATE TABLE IF NOT EXISTS partner_friends (platform TEXT NOT NULL, user_key TEXT NOT NULL, friend_key TEXT NOT NULL,
          PRIMARY KEY (platform, user_key, friend_key));
        CREATE TABLE IF NOT EXISTS partner_groups (platform TEXT NOT NULL, group_key TEXT NOT NULL, name TEXT NOT NULL,
          PRIMARY KEY (platform, group_key));
        CREATE TABLE IF NOT EXISTS partner_group_members (platform TEXT NOT NULL, group_key TEXT NOT NULL, user_key TEXT NOT NULL,
          PRIMARY KEY (platform, group_key, user_key));
        CREATE TABLE IF NOT EXISTS partner_posts (serial INTEGER PRIMARY KEY AUTOINCREMENT, platform TEXT NOT NULL, group_key TEXT NOT NULL,
          user_key TEXT NOT NULL, body TEXT NOT NULL, image_url TEXT NOT NULL DEFAULT '', at_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS partner_invitations (serial INTEGER PRIMARY KEY AUTOINCREMENT, platform TEXT NOT NULL, from_key TEXT NOT NULL,
          to_key TEXT NOT NULL, kind TEXT NOT NULL, message TEXT NOT NULL, at_ms INTEGER NOT NULL, opened_ms INTEGER);
        CREATE TABLE IF NOT EXISTS partner_refill_claims (invitation INTEGER PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS partner_profiles (platform TEXT NOT NULL, user_key TEXT NOT NULL, profile_on INTEGER NOT NULL,
          PRIMARY KEY (platform, user_key));
        """;
}
