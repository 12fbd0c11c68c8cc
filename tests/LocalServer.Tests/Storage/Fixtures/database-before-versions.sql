PRAGMA foreign_keys=OFF;
BEGIN TRANSACTION;
CREATE TABLE accounts (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  kind TEXT NOT NULL,
  device TEXT,
  created_at TEXT NOT NULL);
INSERT INTO accounts VALUES(1,'guest','dev-1','2026-12-01T10:00:00Z');
CREATE TABLE tokens (
  token_hash TEXT PRIMARY KEY,
  account_id INTEGER NOT NULL REFERENCES accounts(id),
  issued_at TEXT NOT NULL);
CREATE TABLE withdrawn_accounts (
  account_id INTEGER PRIMARY KEY,
  withdrawn_at TEXT NOT NULL);
CREATE TABLE friends (
  gsn INTEGER NOT NULL,
  friend_gsn INTEGER NOT NULL,
  PRIMARY KEY (gsn, friend_gsn));
INSERT INTO friends VALUES(800000000001,800000000002);
CREATE TABLE quiln_cash_ledger (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  kind TEXT NOT NULL,
  amount INTEGER NOT NULL,
  manual INTEGER NOT NULL, balance INTEGER NOT NULL, ticket INTEGER NOT NULL, event INTEGER NOT NULL,
  goods_id INTEGER NOT NULL,
  at TEXT NOT NULL);
CREATE TABLE quiln_cash_pages (
  token_hash TEXT PRIMARY KEY,
  gsn INTEGER NOT NULL,
  goods_id INTEGER NOT NULL,
  kind TEXT NOT NULL,
  used INTEGER NOT NULL);
CREATE TABLE quiln_pay_now (
  pay_cdl TEXT PRIMARY KEY,
  pay_type TEXT NOT NULL,
  gsn INTEGER NOT NULL,
  goods_id INTEGER NOT NULL,
  state TEXT NOT NULL,
  at TEXT NOT NULL);
CREATE TABLE member_profiles (
  gsn INTEGER PRIMARY KEY,
  nickname TEXT UNIQUE,
  gender TEXT NOT NULL DEFAULT '',
  district_srl INTEGER NOT NULL DEFAULT 0,
  county_srl INTEGER NOT NULL DEFAULT 0,
  profile_img_url TEXT NOT NULL DEFAULT '', introduce TEXT NOT NULL DEFAULT '');
INSERT INTO member_profiles VALUES(800000000001,'옛손님','',0,0,'','안녕하세요');
CREATE TABLE profile_updates_due (gsn INTEGER PRIMARY KEY);
CREATE TABLE friend_blocks (gsn INTEGER NOT NULL, blocked_gsn INTEGER NOT NULL, PRIMARY KEY (gsn, blocked_gsn));
CREATE TABLE member_ids (gsn INTEGER PRIMARY KEY, member_id TEXT NOT NULL UNIQUE);
CREATE TABLE member_codes (gsn INTEGER PRIMARY KEY, code INTEGER NOT NULL UNIQUE);
CREATE TABLE friend_pushes (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  to_gsn INTEGER NOT NULL,
  payload TEXT NOT NULL,
  at TEXT NOT NULL);
CREATE TABLE phone_codes (
  gsn INTEGER PRIMARY KEY, phone_hash TEXT NOT NULL, salt TEXT NOT NULL, code_hash TEXT NOT NULL,
  expires_ms INTEGER NOT NULL, guesses INTEGER NOT NULL DEFAULT 0, verified_ms INTEGER NOT NULL DEFAULT 0);
CREATE TABLE phone_consents (
  gsn INTEGER PRIMARY KEY, phone_hash TEXT NOT NULL, device_cd TEXT NOT NULL DEFAULT '',
  registered INTEGER NOT NULL DEFAULT 0, mapping INTEGER NOT NULL DEFAULT 0, asked INTEGER NOT NULL DEFAULT 0, at_ms INTEGER NOT NULL DEFAULT 0);
CREATE TABLE phone_scripts (gsn INTEGER NOT NULL, path TEXT NOT NULL, result_code INTEGER NOT NULL, PRIMARY KEY (gsn, path));
CREATE TABLE portal_devices (device_hash TEXT PRIMARY KEY, gsn INTEGER NOT NULL);
CREATE TABLE friend_gifts (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  to_gsn INTEGER NOT NULL,
  day TEXT NOT NULL,
  serial INTEGER NOT NULL);
CREATE TABLE gifts (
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
INSERT INTO gifts VALUES(1,800000000001,0,'',0,'money',3000,0,0,0,'','','','','','2027-01-01 00:00:00',0,NULL);
CREATE TABLE messages (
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
CREATE TABLE item_use (
  gsn INTEGER NOT NULL,
  eff_code TEXT NOT NULL,
  in_use INTEGER NOT NULL,
  PRIMARY KEY (gsn, eff_code));
CREATE TABLE new_items (
  gsn INTEGER PRIMARY KEY,
  day TEXT NOT NULL);
CREATE TABLE piggy_banks (
  gsn INTEGER PRIMARY KEY,
  saved_money INTEGER NOT NULL,
  full_since TEXT);
CREATE TABLE friend_knows (gsn INTEGER NOT NULL, known_by INTEGER NOT NULL, crt_ms INTEGER NOT NULL, PRIMARY KEY (gsn, known_by));
CREATE TABLE friend_refusals (gsn INTEGER NOT NULL, refused_gsn INTEGER NOT NULL, PRIMARY KEY (gsn, refused_gsn));
CREATE TABLE invitations (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  kind TEXT NOT NULL,
  day TEXT NOT NULL,
  code TEXT NOT NULL,
  joined_gsn INTEGER,
  rewarded INTEGER NOT NULL DEFAULT 0);
CREATE TABLE room_accounts (
  gsn INTEGER PRIMARY KEY,
  money INTEGER NOT NULL,
  exp INTEGER NOT NULL,
  wins INTEGER NOT NULL,
  losses INTEGER NOT NULL,
  draws INTEGER NOT NULL);
INSERT INTO room_accounts VALUES(800000000001,123456,50,3,2,1);
CREATE TABLE room_results (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  money_change INTEGER NOT NULL,
  result TEXT NOT NULL,
  at TEXT NOT NULL, points INTEGER NOT NULL DEFAULT 0, dealer_fee INTEGER NOT NULL DEFAULT 0, play_ms INTEGER NOT NULL DEFAULT 0);
INSERT INTO room_results VALUES(1,800000000001,4000,'Win','2026-12-01 10:05:00',7,200,61000);
CREATE TABLE owned_effects (
  gsn INTEGER NOT NULL,
  code TEXT NOT NULL,
  end_date INTEGER NOT NULL,
  PRIMARY KEY (gsn, code));
CREATE TABLE selfcare_limits (
  gsn INTEGER PRIMARY KEY,
  daily_loss_limit INTEGER,
  play_time_limit INTEGER);
CREATE TABLE lobby_settings (
  key TEXT PRIMARY KEY,
  value INTEGER NOT NULL);
CREATE TABLE quiln_cash_limits (
  gsn INTEGER PRIMARY KEY,
  monthly_limit INTEGER NOT NULL,
  self_care INTEGER NOT NULL);
CREATE TABLE room_stamps (
  gsn INTEGER NOT NULL,
  stamp_set INTEGER NOT NULL,
  stamp_name TEXT NOT NULL,
  pieces INTEGER NOT NULL,
  PRIMARY KEY (gsn, stamp_set, stamp_name));
CREATE TABLE account_ledger (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  asset TEXT NOT NULL,
  amount INTEGER NOT NULL,
  balance INTEGER NOT NULL,
  kind TEXT NOT NULL,
  ref TEXT NOT NULL DEFAULT '',
  at TEXT NOT NULL);
INSERT INTO account_ledger VALUES(1,800000000001,'money',123456,123456,'open','','2026-12-01T10:00:00.000Z');
INSERT INTO account_ledger VALUES(2,800000000001,'safe_money',7000,7000,'open','','2026-12-01T10:00:00.000Z');
CREATE TABLE leaderboard (
  gsn INTEGER PRIMARY KEY,
  score INTEGER NOT NULL,
  level INTEGER NOT NULL,
  updated_at TEXT NOT NULL);
CREATE TABLE rank_fallbacks (gsn INTEGER PRIMARY KEY);
CREATE TABLE payments (
  order_id TEXT PRIMARY KEY,
  pay_id TEXT NOT NULL UNIQUE,
  token_hash TEXT NOT NULL UNIQUE,
  payload TEXT NOT NULL,
  product TEXT NOT NULL,
  product_type TEXT NOT NULL,
  gsn INTEGER NOT NULL,
  state TEXT NOT NULL,
  created TEXT NOT NULL);
CREATE TABLE payment_tokens (
  token_hash TEXT PRIMARY KEY,
  order_id TEXT NOT NULL);
CREATE TABLE event_quest_days (
  gsn INTEGER NOT NULL,
  day TEXT NOT NULL,
  hands INTEGER NOT NULL, pro_hands INTEGER NOT NULL DEFAULT 0, master_hands INTEGER NOT NULL DEFAULT 0,
  PRIMARY KEY (gsn, day));
CREATE TABLE season_race_points (
  season_srl INTEGER NOT NULL,
  gsn INTEGER NOT NULL,
  group_srl INTEGER NOT NULL,
  points INTEGER NOT NULL,
  nickname TEXT NOT NULL DEFAULT '',
  PRIMARY KEY (season_srl, gsn));
INSERT INTO season_race_points VALUES(202612,700000000001,1,900,'꽃길만걷자');
INSERT INTO season_race_points VALUES(202612,700000000002,1,450,'광박전문');
INSERT INTO season_race_points VALUES(202612,700000000003,1,220,'고도리왕');
INSERT INTO season_race_points VALUES(202612,700000000004,1,120,'청단수집가');
INSERT INTO season_race_points VALUES(202612,700000000005,1,60,'피한장');
INSERT INTO season_race_points VALUES(202612,700000000006,1,30,'쓰리고장인');
INSERT INTO season_race_points VALUES(202612,700000000007,1,12,'흔들어봐');
INSERT INTO season_race_points VALUES(202612,700000000008,1,4,'따닥따닥');
INSERT INTO season_race_points VALUES(202703,700000000101,1,900,'꽃길만걷자');
INSERT INTO season_race_points VALUES(202703,700000000102,1,450,'광박전문');
INSERT INTO season_race_points VALUES(202703,700000000103,1,220,'고도리왕');
INSERT INTO season_race_points VALUES(202703,700000000104,1,120,'청단수집가');
INSERT INTO season_race_points VALUES(202703,700000000105,1,60,'피한장');
INSERT INTO season_race_points VALUES(202703,700000000106,1,30,'쓰리고장인');
INSERT INTO season_race_points VALUES(202703,700000000107,1,12,'흔들어봐');
INSERT INTO season_race_points VALUES(202703,700000000108,1,4,'따닥따닥');
CREATE TABLE marble_rewards (
  gsn INTEGER PRIMARY KEY,
  wins INTEGER NOT NULL,
  granted INTEGER NOT NULL);
CREATE TABLE running_hands (room_id INTEGER PRIMARY KEY, hand TEXT NOT NULL, moves TEXT NOT NULL DEFAULT '');
CREATE TABLE account_assets (
  gsn INTEGER PRIMARY KEY,
  safe_money INTEGER NOT NULL DEFAULT 0,
  safe_money_limit INTEGER NOT NULL DEFAULT 0,
  marble_cnt INTEGER NOT NULL DEFAULT 0,
  own_marble_limit INTEGER NOT NULL DEFAULT 0,
  dia_cnt INTEGER NOT NULL DEFAULT 0,
  extmoney INTEGER NOT NULL DEFAULT 0,
  hci TEXT NOT NULL DEFAULT '',
  effects TEXT NOT NULL DEFAULT '[]', quiln_cash_total INTEGER NOT NULL DEFAULT 0, quiln_cash_manual INTEGER NOT NULL DEFAULT 0, quiln_cash_balance INTEGER NOT NULL DEFAULT 0, quiln_cash_ticket INTEGER NOT NULL DEFAULT 0, quiln_cash_event INTEGER NOT NULL DEFAULT 0, own_money_limit INTEGER NOT NULL DEFAULT 0, qa_member_type TEXT NOT NULL DEFAULT '', star_cnt INTEGER NOT NULL DEFAULT 0, star_cnt_limit INTEGER NOT NULL DEFAULT 0, safebox_end_date TEXT NOT NULL DEFAULT '', interstitial_user INTEGER NOT NULL DEFAULT 0);
INSERT INTO account_assets VALUES(800000000001,7000,0,5,0,12,0,'','[]',0,0,0,0,0,0,'',0,0,'',0);
CREATE TABLE free_refills (
  gsn INTEGER NOT NULL,
  day TEXT NOT NULL,
  cnt INTEGER NOT NULL,
  PRIMARY KEY (gsn, day));
CREATE TABLE paybooks (
  gsn INTEGER NOT NULL,
  type TEXT NOT NULL,
  money INTEGER NOT NULL,
  end_date TEXT NOT NULL,
  PRIMARY KEY (gsn, type));
CREATE TABLE paybook_withdrawals (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  type TEXT NOT NULL,
  money INTEGER NOT NULL,
  rest INTEGER NOT NULL,
  at TEXT NOT NULL);
CREATE TABLE grade_changes (
  gsn INTEGER PRIMARY KEY,
  status TEXT NOT NULL,
  change_safemoney INTEGER NOT NULL);
CREATE TABLE class_compensations (
  gsn INTEGER PRIMARY KEY,
  receive_money INTEGER NOT NULL,
  gift_money INTEGER NOT NULL);
CREATE TABLE event_joins (
  gsn INTEGER NOT NULL,
  event TEXT NOT NULL,
  PRIMARY KEY (gsn, event));
CREATE TABLE ad_views (
  gsn INTEGER NOT NULL,
  kind TEXT NOT NULL,
  day TEXT NOT NULL,
  count INTEGER NOT NULL,
  last_at TEXT NOT NULL,
  PRIMARY KEY (gsn, kind, day));
CREATE TABLE ad_rewards (
  callback_id TEXT PRIMARY KEY,
  gsn INTEGER NOT NULL,
  unit TEXT NOT NULL,
  tag TEXT NOT NULL,
  at TEXT NOT NULL,
  used INTEGER NOT NULL DEFAULT 0);
CREATE TABLE attendance_days (
  gsn INTEGER PRIMARY KEY,
  period_start TEXT NOT NULL,
  days INTEGER NOT NULL,
  last_day TEXT NOT NULL);
CREATE TABLE lobby_banners (position INTEGER PRIMARY KEY, banner TEXT NOT NULL);
INSERT INTO lobby_banners VALUES(0,'{"event_key":"floating_countdown","name":"\uC8FC\uB9D0 \uD2B9\uBCC4 \uC774\uBCA4\uD2B8","banner_type":"F","channel_display_yn":"Y","img":"banner_weekend.png","timer_display_yn":"Y","link_type":"I","link":"","tracking_code":"floating_weekend","order_no":1,"start_date":"20261219044733","end_date":"20261221054733"}');
INSERT INTO lobby_banners VALUES(1,'{"event_key":"floating_plain","name":"\uCE5C\uAD6C \uCD08\uB300 \uC774\uBCA4\uD2B8","banner_type":"F","channel_display_yn":"Y","img":"banner_friends.png","timer_display_yn":"N","link_type":"I","link":"","tracking_code":"floating_friends","order_no":2,"start_date":"20261219044733","end_date":"20270119044733"}');
INSERT INTO lobby_banners VALUES(2,'{"event_key":"promotion","name":"\uC2E0\uADDC \uC774\uBCA4\uD2B8","banner_type":"P","channel_display_yn":"Y","img":"banner_promotion.png","new_check":1,"order_no":3,"link_type":"I","link":"Store","memo":"\uC774\uBC88 \uB2EC \uB0B4\uB0B4","category":3,"bg_color":"7B1FA2","start_date":"20261219044733","end_date":"20270119044733"}');
INSERT INTO lobby_banners VALUES(3,'{"event_key":"goldcar","name":"\uD669\uAE08\uB9C8\uCC28 \uACBD\uD488 \uC751\uBAA8","banner_type":"P","channel_display_yn":"Y","img":"banner_goldcar.png","order_no":4,"link_type":"I","link":"GoldCar","memo":"\uBAA8\uC740 \uC2A4\uD0C0\uB85C \uACBD\uD488\uC5D0 \uC751\uBAA8\uD558\uC138\uC694","category":0,"bg_color":"C58B00","start_date":"20261219044733","end_date":"20270119044733"}');
INSERT INTO lobby_banners VALUES(4,'{"event_key":"refill_offer","name":"\uCDA9\uC804 \uC774\uBCA4\uD2B8","banner_type":"E","channel_display_yn":"R","img":"banner_refill.png","order_no":5,"start_date":"20261219044733","end_date":"20270119044733"}');
CREATE TABLE mini_game_plays (
  serial INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  mini_game_srl INTEGER NOT NULL,
  d_srl INTEGER NOT NULL,
  money INTEGER NOT NULL,
  marbles INTEGER NOT NULL,
  dia INTEGER NOT NULL,
  at TEXT NOT NULL);
CREATE TABLE mini_game_seeds (
  gsn INTEGER PRIMARY KEY,
  seed INTEGER NOT NULL,
  draws INTEGER NOT NULL);
CREATE TABLE marble_trees (
  gsn INTEGER PRIMARY KEY,
  stage INTEGER NOT NULL,
  growing INTEGER NOT NULL,
  started TEXT NOT NULL);
CREATE TABLE hotdeal_sales (
  hotdeal_id INTEGER PRIMARY KEY,
  goods_id INTEGER NOT NULL,
  ready_cnt INTEGER NOT NULL,
  sell_cnt INTEGER NOT NULL,
  start_date TEXT NOT NULL,
  end_date TEXT NOT NULL);
INSERT INTO hotdeal_sales VALUES(1,104,100,90,'20261219044733','20261222044733');
INSERT INTO hotdeal_sales VALUES(2,105,0,0,'20261220034733','20261221034733');
CREATE TABLE time_bonus (gsn INTEGER PRIMARY KEY, next_at TEXT NOT NULL, draws INTEGER NOT NULL DEFAULT 0);
CREATE TABLE channel_offers (
  gsn INTEGER NOT NULL,
  offer_id INTEGER NOT NULL,
  goods_id INTEGER NOT NULL,
  img TEXT NOT NULL,
  end_at TEXT NOT NULL,
  PRIMARY KEY (gsn, offer_id));
CREATE TABLE chance_windows (
  gsn INTEGER NOT NULL,
  set_type INTEGER NOT NULL,
  ends_at TEXT NOT NULL,
  PRIMARY KEY (gsn, set_type));
CREATE TABLE news_clicks (
  gsn INTEGER NOT NULL,
  news_seq INTEGER NOT NULL,
  at TEXT NOT NULL,
  PRIMARY KEY (gsn, news_seq));
CREATE TABLE family_rewards (
  gsn INTEGER NOT NULL,
  ssn INTEGER NOT NULL,
  PRIMARY KEY (gsn, ssn));
CREATE TABLE goldcar_entries (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  season_srl INTEGER NOT NULL,
  reward_srl INTEGER NOT NULL,
  spend_star INTEGER NOT NULL,
  regdate TEXT NOT NULL);
CREATE TABLE goldcar_draws (
  reward_srl INTEGER PRIMARY KEY,
  drawn_at TEXT NOT NULL,
  winners INTEGER NOT NULL);
CREATE TABLE goldcar_winners (
  reward_srl INTEGER NOT NULL,
  gsn INTEGER NOT NULL,
  PRIMARY KEY (reward_srl, gsn));
CREATE TABLE user_options (gsn INTEGER PRIMARY KEY, option_info TEXT NOT NULL);
CREATE TABLE profile_frames (gsn INTEGER PRIMARY KEY, frame_type TEXT NOT NULL, current TEXT NOT NULL, next TEXT NOT NULL);
CREATE TABLE stamp_album (
  gsn INTEGER NOT NULL,
  stamp_set INTEGER NOT NULL,
  stamp_name TEXT NOT NULL,
  kind TEXT NOT NULL,
  post_contents TEXT NOT NULL,
  reward INTEGER NOT NULL,
  reported INTEGER NOT NULL DEFAULT 0,
  at TEXT NOT NULL,
  PRIMARY KEY (gsn, stamp_set, stamp_name));
CREATE TABLE season_race_rewards (
  season_srl INTEGER NOT NULL,
  gsn INTEGER NOT NULL,
  rank INTEGER NOT NULL,
  money INTEGER NOT NULL,
  at TEXT NOT NULL,
  PRIMARY KEY (season_srl, gsn));
CREATE TABLE step_event_days (
  gsn INTEGER NOT NULL,
  day TEXT NOT NULL,
  flips TEXT NOT NULL,
  PRIMARY KEY (gsn, day));
CREATE TABLE lobby_mission_rewards (
  gsn INTEGER NOT NULL,
  day TEXT NOT NULL,
  mission_srl INTEGER NOT NULL,
  PRIMARY KEY (gsn, day, mission_srl));
CREATE TABLE web_answers (
  gsn INTEGER NOT NULL,
  serial INTEGER NOT NULL,
  request_hash TEXT NOT NULL,
  answer BLOB NOT NULL,
  answered_at INTEGER NOT NULL,
  PRIMARY KEY (gsn, serial));
CREATE TABLE sos_requests (
  id INTEGER PRIMARY KEY AUTOINCREMENT,
  gsn INTEGER NOT NULL,
  friend_gsn INTEGER NOT NULL,
  day TEXT NOT NULL,
  serial INTEGER NOT NULL,
  answered INTEGER NOT NULL DEFAULT 0,
  requester_told INTEGER NOT NULL DEFAULT 0,
  helper_told INTEGER NOT NULL DEFAULT 0);
CREATE TABLE sos_limits (gsn INTEGER PRIMARY KEY, daily_limit INTEGER NOT NULL);
CREATE TABLE recommend_links (
  gsn INTEGER PRIMARY KEY,
  state TEXT NOT NULL,
  recommender INTEGER NOT NULL DEFAULT 0,
  at TEXT NOT NULL DEFAULT '');
CREATE TABLE granted_gifts (gsn INTEGER NOT NULL, kind TEXT NOT NULL, at TEXT NOT NULL, PRIMARY KEY (gsn, kind));
CREATE TABLE social_gifts (gsn INTEGER NOT NULL, gift_type INTEGER NOT NULL, serial INTEGER NOT NULL, at TEXT NOT NULL, PRIMARY KEY (gsn, gift_type));
CREATE TABLE room_entry_choices (
  gsn INTEGER PRIMARY KEY,
  speed_open INTEGER NOT NULL,
  block_open INTEGER NOT NULL);
DELETE FROM sqlite_sequence;
INSERT INTO sqlite_sequence VALUES('account_ledger',2);
INSERT INTO sqlite_sequence VALUES('accounts',1);
INSERT INTO sqlite_sequence VALUES('room_results',1);
INSERT INTO sqlite_sequence VALUES('gifts',1);
CREATE INDEX tokens_by_account ON tokens (account_id, issued_at);
CREATE INDEX tokens_by_issue ON tokens (issued_at);
CREATE INDEX accounts_by_creation ON accounts (kind, created_at);
CREATE INDEX friend_gifts_by_day ON friend_gifts (gsn, day);
CREATE INDEX gifts_by_account ON gifts (gsn, received);
CREATE INDEX messages_by_account ON messages (gsn, deleted);
CREATE INDEX invitations_by_day ON invitations (gsn, day);
CREATE INDEX invitations_by_joiner ON invitations (joined_gsn);
CREATE INDEX room_results_by_account ON room_results (gsn, at);
CREATE INDEX account_ledger_by_account ON account_ledger (gsn, asset, id);
CREATE INDEX paybook_withdrawals_by_account ON paybook_withdrawals (gsn, type, id);
CREATE INDEX goldcar_entries_by_account ON goldcar_entries (gsn, reward_srl);
CREATE INDEX web_answers_by_time ON web_answers (answered_at);
CREATE INDEX sos_requests_by_day ON sos_requests (gsn, day);
CREATE INDEX sos_requests_by_helper ON sos_requests (friend_gsn, answered);
CREATE UNIQUE INDEX sos_requests_by_gift ON sos_requests (serial);
COMMIT;
