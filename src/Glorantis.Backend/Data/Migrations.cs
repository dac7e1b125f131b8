/*
 * Holds the database schema as a list of SQL steps and brings a SQLite database up to it. Apply
 * first checks that the list it is given ascends, reads the version stored in the database through
 * CurrentVersion, then runs the steps above that version from lowest to highest. Each step commits
 * its SQL together with its new version number, so the stored number tells which steps the
 * database has been through. A failure therefore leaves the database at the last step that
 * committed, and a later call carries on from there.
 */
using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

public sealed record Migration(int Version, string Sql);

/// <summary>
/// The schema, as an ordered list of numbered steps. To change the schema add one line at the end;
/// never edit a step that has shipped. The applied version lives in PRAGMA user_version.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Steps build on each other, so their order matters: step 6 drops an index made in step 5, and
    /// step 11 widens hot_seat from step 4. SQLite accepts an added NOT NULL column only with a
    /// default that is not null, which existing rows then take. Step 9 can add its unique index
    /// over existing lines because their line_key is NULL, and SQLite treats NULLs as distinct
    /// there. Step 16 copies the rows before dropping seen_questions, which removes its index too,
    /// and only then can the new table take over the name.
    /// </summary>
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, """
            CREATE TABLE identities (
                identity_id TEXT PRIMARY KEY,
                pool_id TEXT NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE TABLE credentials (
                access_key_id TEXT PRIMARY KEY,
                identity_id TEXT NOT NULL REFERENCES identities(identity_id),
                secret_key TEXT NOT NULL,
                session_token_sha256 TEXT NOT NULL,
                expires_unix INTEGER NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE INDEX credentials_by_identity ON credentials(identity_id);
            CREATE TABLE players (
                uid TEXT PRIMARY KEY,
                dbid INTEGER NOT NULL UNIQUE,
                created_utc TEXT NOT NULL,
                country TEXT NULL,
                guest_id TEXT NULL,
                login_type TEXT,
                name TEXT,
                diamonds INTEGER NOT NULL DEFAULT 0,
                sats INTEGER NOT NULL DEFAULT 0,
                xp INTEGER NOT NULL DEFAULT 0,
                level INTEGER NOT NULL DEFAULT 1,
                state_json TEXT NULL
            );
            """),
        new(2, """
            ALTER TABLE players ADD COLUMN init_checks INTEGER NOT NULL DEFAULT 0;
            CREATE TABLE events (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                location TEXT,
                description TEXT,
                description2 TEXT,
                description3 TEXT,
                number_info REAL NOT NULL DEFAULT 0,
                number_info2 REAL NOT NULL DEFAULT 0,
                session_id TEXT,
                time_stamp INTEGER,
                received_utc TEXT NOT NULL
            );
            CREATE INDEX events_by_uid ON events(uid, time_stamp);
            CREATE TABLE lifetime_stats (
                uid TEXT NOT NULL,
                name TEXT NOT NULL,
                value REAL NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, name)
            ) WITHOUT ROWID;
            """),
        new(3, """
            ALTER TABLE players ADD COLUMN profile_pic TEXT NULL;
            CREATE TABLE provider_tokens (
                token_sha256 TEXT PRIMARY KEY,
                user_id TEXT NOT NULL,
                expires_unix INTEGER NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE INDEX provider_tokens_by_user ON provider_tokens(user_id);
            """),
        new(4, """
            CREATE TABLE lobby_players (
                uid TEXT PRIMARY KEY,
                started_utc TEXT NOT NULL,
                level_reported INTEGER NOT NULL DEFAULT 1,
                results_seen_seq INTEGER NOT NULL DEFAULT 0,
                free_cards_utc TEXT NULL
            ) WITHOUT ROWID;
            CREATE TABLE lifelines (
                uid TEXT NOT NULL,
                id TEXT NOT NULL,
                amount INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, id)
            ) WITHOUT ROWID;
            CREATE TABLE high_scores (
                uid TEXT NOT NULL,
                ladder TEXT NOT NULL,
                score INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, ladder)
            ) WITHOUT ROWID;
            CREATE TABLE ladder_runs (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                ladder TEXT NOT NULL,
                level_index INTEGER NOT NULL DEFAULT 0,
                opponent_index INTEGER NOT NULL DEFAULT 0,
                state TEXT NOT NULL,
                created_utc TEXT NOT NULL,
                updated_utc TEXT NULL
            );
            CREATE INDEX ladder_runs_by_player ON ladder_runs(uid, state, id);
            CREATE TABLE bots (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                country TEXT NOT NULL,
                colour INTEGER NOT NULL,
                picture TEXT NOT NULL
            );
            INSERT INTO bots (id, name, country, colour, picture) VALUES
                (1, 'Maya_R', 'GB', 798901503, 'avatars/1.png'),
                (2, 'LucasT', 'US', 1883826431, 'avatars/2.png'),
                (3, 'Sofia.M', 'ES', 426885887, 'avatars/3.png'),
                (4, 'NoahK', 'CA', 3257228543, 'avatars/4.png'),
                (5, 'Amara_O', 'NG', 4035707135, 'avatars/5.png'),
                (6, 'LiamW', 'AU', 210082303, 'avatars/6.png'),
                (7, 'Ines_P', 'PT', 1597883647, 'avatars/7.png'),
                (8, 'HugoB', 'FR', 1722290175, 'avatars/8.png'),
                (9, 'Yuki.S', 'JP', 3593694463, 'avatars/9.png'),
                (10, 'MateoG', 'AR', 3898150143, 'avatars/10.png'),
                (11, 'Freya_L', 'NO', 798901503, 'avatars/11.png'),
                (12, 'Ethan_J', 'US', 1883826431, 'avatars/12.png'),
                (13, 'Zara.A', 'GB', 426885887, 'avatars/13.png'),
                (14, 'Omar_H', 'EG', 3257228543, 'avatars/14.png'),
                (15, 'ChloeD', 'FR', 4035707135, 'avatars/15.png'),
                (16, 'Kai_N', 'NZ', 210082303, 'avatars/16.png'),
                (17, 'Elena.V', 'IT', 1597883647, 'avatars/17.png'),
                (18, 'Finn_O', 'IE', 1722290175, 'avatars/18.png'),
                (19, 'Priya_S', 'IN', 3593694463, 'avatars/19.png'),
                (20, 'Jonas_M', 'DE', 3898150143, 'avatars/20.png'),
                (21, 'Leila_R', 'MA', 798901503, 'avatars/21.png'),
                (22, 'Oscar.P', 'SE', 1883826431, 'avatars/22.png'),
                (23, 'Nia_W', 'KE', 426885887, 'avatars/23.png'),
                (24, 'Diego_F', 'MX', 3257228543, 'avatars/24.png'),
                (25, 'Hana_K', 'KR', 4035707135, 'avatars/25.png'),
                (26, 'Tom_B', 'GB', 210082303, 'avatars/26.png'),
                (27, 'Ava_C', 'US', 1597883647, 'avatars/27.png'),
                (28, 'Arjun.R', 'IN', 1722290175, 'avatars/28.png'),
                (29, 'Lena_H', 'AT', 3593694463, 'avatars/29.png'),
                (30, 'Rafael_S', 'BR', 3898150143, 'avatars/30.png'),
                (31, 'Isla_M', 'GB', 798901503, 'avatars/31.png'),
                (32, 'Mila.N', 'PL', 1883826431, 'avatars/32.png'),
                (33, 'Kofi_A', 'GH', 426885887, 'avatars/33.png'),
                (34, 'Emma_V', 'NL', 3257228543, 'avatars/34.png'),
                (35, 'Luca_R', 'IT', 4035707135, 'avatars/35.png'),
                (36, 'Sara_L', 'DK', 210082303, 'avatars/36.png'),
                (37, 'Ben_T', 'ZA', 1597883647, 'avatars/37.png'),
                (38, 'Nora.E', 'FI', 1722290175, 'avatars/38.png'),
                (39, 'Ivan_P', 'BG', 3593694463, 'avatars/39.png'),
                (40, 'Grace_Y', 'PH', 3898150143, 'avatars/40.png');
            CREATE TABLE draws (
                id INTEGER PRIMARY KEY,
                draw TEXT NOT NULL,
                draw_utc TEXT NOT NULL,
                jackpot INTEGER NOT NULL,
                state TEXT NOT NULL DEFAULT 'open',
                result_seq INTEGER NULL,
                winner_uid TEXT NULL,
                winner_bot INTEGER NULL REFERENCES bots(id),
                winner_tickets INTEGER NULL,
                win_reported INTEGER NOT NULL DEFAULT 0,
                run_utc TEXT NULL,
                UNIQUE (draw, draw_utc)
            );
            CREATE INDEX draws_by_state ON draws(state, draw_utc);
            CREATE INDEX draws_by_winner ON draws(winner_uid, win_reported);
            CREATE UNIQUE INDEX draws_by_result ON draws(result_seq);
            CREATE TABLE draw_tickets (
                draw_id INTEGER NOT NULL REFERENCES draws(id),
                uid TEXT NOT NULL,
                tickets INTEGER NOT NULL,
                PRIMARY KEY (draw_id, uid)
            ) WITHOUT ROWID;
            CREATE TABLE wallet_ledger (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                amount INTEGER NOT NULL,
                kind TEXT NOT NULL,
                ref TEXT NOT NULL UNIQUE,
                detail TEXT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE INDEX wallet_ledger_by_uid ON wallet_ledger(uid, id);
            CREATE TABLE jackpot_wheel (
                uid TEXT PRIMARY KEY,
                next_win INTEGER NOT NULL,
                ready_utc TEXT NOT NULL
            ) WITHOUT ROWID;
            CREATE TABLE scratch_cards (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                jackpot_win INTEGER NOT NULL DEFAULT 0,
                diamonds INTEGER NOT NULL DEFAULT 0,
                tickets_amount INTEGER NOT NULL DEFAULT 0,
                tickets_id TEXT NULL,
                lifelines_amount INTEGER NOT NULL DEFAULT 0,
                lifelines_id TEXT NULL,
                sats INTEGER NOT NULL DEFAULT 0,
                source TEXT NOT NULL,
                dealt_utc TEXT NOT NULL,
                done_utc TEXT NULL
            );
            CREATE INDEX scratch_cards_by_player ON scratch_cards(uid, done_utc, id);
            CREATE TABLE lotto_lines (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                draw_utc TEXT NOT NULL,
                numbers TEXT NOT NULL,
                bonus TEXT NOT NULL,
                created_utc TEXT NOT NULL
            );
            CREATE INDEX lotto_lines_by_draw ON lotto_lines(uid, draw_utc, id);
            CREATE TABLE lotto_allowances (
                uid TEXT NOT NULL,
                draw_utc TEXT NOT NULL,
                lines INTEGER NOT NULL,
                PRIMARY KEY (uid, draw_utc)
            ) WITHOUT ROWID;
            CREATE TABLE hot_seat (
                uid TEXT PRIMARY KEY,
                next_open_utc TEXT NULL,
                cashout INTEGER NOT NULL DEFAULT 0
            ) WITHOUT ROWID;
            CREATE TABLE reward_progress (
                uid TEXT NOT NULL,
                reward_id TEXT NOT NULL,
                period_utc TEXT NOT NULL,
                ads_seen INTEGER NOT NULL DEFAULT 0,
                claimed INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, reward_id)
            ) WITHOUT ROWID;
            """),
        new(5, """
            CREATE TABLE quiz_runs (
                run_id INTEGER PRIMARY KEY REFERENCES ladder_runs(id),
                uid TEXT NOT NULL,
                ladder TEXT NOT NULL,
                level_index INTEGER NOT NULL DEFAULT 0,
                failed INTEGER NOT NULL DEFAULT 0,
                buy_backs INTEGER NOT NULL DEFAULT 0,
                question_id INTEGER NULL,
                question_text TEXT NULL,
                answers TEXT NULL,
                right_answer TEXT NULL,
                hidden_answers TEXT NOT NULL DEFAULT '',
                lifelines_used TEXT NOT NULL DEFAULT '',
                used_questions TEXT NOT NULL DEFAULT '',
                finished_utc TEXT NULL,
                outcome TEXT NULL,
                prize_diamonds INTEGER NOT NULL DEFAULT 0,
                prize_box INTEGER NOT NULL DEFAULT 0,
                prize_tickets TEXT NOT NULL DEFAULT '[]',
                box_id INTEGER NULL,
                doubled TEXT NOT NULL DEFAULT ''
            );
            CREATE INDEX quiz_runs_by_player ON quiz_runs(uid, ladder, run_id);
            CREATE TABLE mystery_boxes (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                level INTEGER NOT NULL,
                source TEXT NOT NULL,
                ladder TEXT NULL,
                ref TEXT NOT NULL UNIQUE,
                created_utc TEXT NOT NULL,
                opened_utc TEXT NULL,
                contents TEXT NULL
            );
            CREATE INDEX mystery_boxes_pending ON mystery_boxes(uid, source, opened_utc, id);
            """),
        new(6, """
            DROP INDEX quiz_runs_by_player;
            CREATE INDEX ladder_runs_latest ON ladder_runs(uid, id);
            """),
        new(7, """
            ALTER TABLE players ADD COLUMN identity_id TEXT NULL;
            CREATE TABLE identity_logins (
                login_id TEXT PRIMARY KEY,
                identity_id TEXT NOT NULL REFERENCES identities(identity_id),
                linked_utc TEXT NOT NULL
            );
            CREATE INDEX identity_logins_by_identity ON identity_logins(identity_id);
            """),
        new(8, """
            CREATE TABLE seen_questions (
                uid TEXT NOT NULL,
                question_id INTEGER NOT NULL,
                difficulty INTEGER NOT NULL,
                PRIMARY KEY (uid, question_id)
            ) WITHOUT ROWID;
            CREATE INDEX seen_questions_by_grade ON seen_questions(uid, difficulty);
            """),
        new(9, """
            ALTER TABLE lotto_lines ADD COLUMN line_key TEXT NULL;
            CREATE UNIQUE INDEX lotto_lines_once ON lotto_lines(uid, draw_utc, line_key);
            CREATE INDEX lotto_lines_by_draw_time ON lotto_lines(draw_utc);
            CREATE TABLE lotto_draws (
                draw_utc TEXT PRIMARY KEY,
                state TEXT NOT NULL DEFAULT 'open',
                numbers TEXT NULL,
                bonus TEXT NULL,
                run_utc TEXT NULL
            ) WITHOUT ROWID;
            CREATE INDEX lotto_draws_due ON lotto_draws(state, draw_utc);
            CREATE TABLE lotto_results (
                uid TEXT NOT NULL,
                draw_utc TEXT NOT NULL REFERENCES lotto_draws(draw_utc),
                jackpot INTEGER NOT NULL DEFAULT 0,
                claimed_utc TEXT NULL,
                PRIMARY KEY (uid, draw_utc)
            ) WITHOUT ROWID;
            CREATE INDEX lotto_results_jackpots ON lotto_results(draw_utc, jackpot);
            CREATE TABLE lotto_prizes (
                uid TEXT NOT NULL,
                draw_utc TEXT NOT NULL,
                kind TEXT NOT NULL,
                amount INTEGER NOT NULL,
                PRIMARY KEY (uid, draw_utc, kind)
            ) WITHOUT ROWID;
            """),
        // A batch's first events counted, by the caller's identity and the batch's own id: a resend skips them.
        new(10, """
            CREATE TABLE event_batches (
                identity_id TEXT NOT NULL,
                batch_id TEXT NOT NULL,
                events INTEGER NOT NULL,
                received_utc TEXT NOT NULL,
                PRIMARY KEY (identity_id, batch_id)
            ) WITHOUT ROWID;
            """),
        new(11, """
            ALTER TABLE hot_seat ADD COLUMN run_id INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE hot_seat ADD COLUMN state TEXT NOT NULL DEFAULT 'none';
            ALTER TABLE hot_seat ADD COLUMN started_utc TEXT NULL;
            ALTER TABLE hot_seat ADD COLUMN jackpot INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE hot_seat ADD COLUMN level_index INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE hot_seat ADD COLUMN buy_backs INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE hot_seat ADD COLUMN question_id INTEGER NULL;
            ALTER TABLE hot_seat ADD COLUMN question_text TEXT NULL;
            ALTER TABLE hot_seat ADD COLUMN answers TEXT NULL;
            ALTER TABLE hot_seat ADD COLUMN right_answer TEXT NULL;
            ALTER TABLE hot_seat ADD COLUMN used_questions TEXT NOT NULL DEFAULT '';
            ALTER TABLE hot_seat ADD COLUMN milestone_level INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE hot_seat ADD COLUMN doubled_level INTEGER NOT NULL DEFAULT 0;
            CREATE TABLE cash_prizes (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                type TEXT NOT NULL,
                ladder TEXT NOT NULL DEFAULT '',
                amount INTEGER NOT NULL,
                ref TEXT NOT NULL UNIQUE,
                won_utc TEXT NOT NULL,
                claimed_utc TEXT NULL,
                email TEXT NULL
            );
            CREATE INDEX cash_prizes_pending ON cash_prizes(uid, type, claimed_utc, id);
            CREATE INDEX cash_prizes_by_time ON cash_prizes(won_utc);
            CREATE INDEX draws_by_run ON draws(state, run_utc);
            ALTER TABLE players ADD COLUMN currency TEXT NULL;
            """),
        new(12, """
            ALTER TABLE lobby_players ADD COLUMN free_cards_notified INTEGER NOT NULL DEFAULT 0;
            CREATE INDEX wallet_ledger_by_kind ON wallet_ledger(kind, id);
            CREATE TABLE player_frames (
                uid TEXT NOT NULL,
                frame_id TEXT NOT NULL,
                paid INTEGER NOT NULL DEFAULT 0,
                owned_utc TEXT NOT NULL,
                PRIMARY KEY (uid, frame_id)
            ) WITHOUT ROWID;
            CREATE TABLE selected_frames (
                uid TEXT PRIMARY KEY,
                frame_id TEXT NOT NULL
            ) WITHOUT ROWID;
            """),
        new(13, """
            CREATE TABLE message_counters (
                uid TEXT NOT NULL,
                guid TEXT NOT NULL,
                seen INTEGER NOT NULL DEFAULT 0,
                clicked INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, guid)
            ) WITHOUT ROWID;
            CREATE TABLE message_claims (
                uid TEXT NOT NULL,
                guid TEXT NOT NULL,
                claimed_utc TEXT NOT NULL,
                PRIMARY KEY (uid, guid)
            ) WITHOUT ROWID;
            CREATE TABLE push_tokens (
                uid TEXT PRIMARY KEY,
                token_hash TEXT NOT NULL,
                updated_utc TEXT NOT NULL
            ) WITHOUT ROWID;
            CREATE INDEX push_tokens_by_hash ON push_tokens(token_hash);
            """),
        new(14, """
            CREATE TABLE weekly_answers (
                week INTEGER NOT NULL,
                uid TEXT NOT NULL,
                answers INTEGER NOT NULL,
                PRIMARY KEY (week, uid)
            ) WITHOUT ROWID;
            CREATE INDEX weekly_answers_by_count ON weekly_answers(week, answers, uid);
            CREATE TABLE referral_codes (
                code TEXT PRIMARY KEY,
                uid TEXT NOT NULL UNIQUE
            ) WITHOUT ROWID;
            CREATE TABLE referrals (
                referred_uid TEXT PRIMARY KEY,
                owner_uid TEXT NOT NULL,
                redeemed_utc TEXT NOT NULL,
                counted INTEGER NOT NULL DEFAULT 0
            ) WITHOUT ROWID;
            CREATE INDEX referrals_uncounted ON referrals(owner_uid, counted);
            CREATE TABLE referral_cards (
                uid TEXT PRIMARY KEY,
                rewarded INTEGER NOT NULL DEFAULT 0,
                stamps INTEGER NOT NULL DEFAULT 0,
                refresh_utc TEXT NULL
            ) WITHOUT ROWID;
            """),
        new(15, """
            CREATE TABLE daily_gifts (
                uid TEXT PRIMARY KEY,
                last_claim_date TEXT NOT NULL,
                streak INTEGER NOT NULL
            ) WITHOUT ROWID;
            CREATE INDEX events_by_uid_description ON events(uid, description);
            CREATE TABLE achievement_claims (
                uid TEXT NOT NULL,
                achievement TEXT NOT NULL,
                milestone INTEGER NOT NULL,
                claimed_utc TEXT NOT NULL,
                PRIMARY KEY (uid, achievement, milestone)
            ) WITHOUT ROWID;
            CREATE TABLE user_gifts (
                id INTEGER PRIMARY KEY,
                uid TEXT NOT NULL,
                prop TEXT NOT NULL,
                amount INTEGER NOT NULL,
                can_multiply INTEGER NOT NULL,
                ref TEXT NOT NULL UNIQUE,
                created_utc TEXT NOT NULL,
                claimed_utc TEXT NULL
            );
            CREATE INDEX user_gifts_waiting ON user_gifts(uid, claimed_utc, id);
            """),
        // Seen questions kept by grade in one tree: marking one writes one page, not one in the table and one in its index.
        new(16, """
            CREATE TABLE seen_by_grade (
                uid TEXT NOT NULL,
                difficulty INTEGER NOT NULL,
                question_id INTEGER NOT NULL,
                PRIMARY KEY (uid, difficulty, question_id)
            ) WITHOUT ROWID;
            INSERT INTO seen_by_grade (uid, difficulty, question_id) SELECT uid, difficulty, question_id FROM seen_questions;
            DROP TABLE seen_questions;
            ALTER TABLE seen_by_grade RENAME TO seen_questions;
            """),
    ];

    /// <summary>
    /// Takes the version of the last entry, which is the highest only because the list is written
    /// in ascending order; with a step out of place it would give a wrong answer, and it does not
    /// check. It describes the code's schema and not any database, so comparing it with
    /// CurrentVersion shows whether a database is behind (lower), level, or was written with a
    /// longer list (higher).
    /// </summary>
    public static int Latest => All[^1].Version;

    /// <summary>
    /// Reads the version from the database on each call and keeps no copy, so the answer reflects
    /// the steps committed so far. A database that has never been through Apply reports 0, SQLite's
    /// initial value, which lies below step 1 and so makes Apply run the whole list. The connection
    /// must already be open, and it stays open for the caller, who owns it.
    /// </summary>
    public static int CurrentVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // SQLite keeps this number in the database file's header and not in a table, so it can be
        // read before the first step has created anything.
        command.CommandText = "PRAGMA user_version;";
        // The driver hands an SQLite integer back as a boxed long, which can't be unboxed straight
        // to int, so it is converted. The value fits, as SQLite stores user_version as a 32-bit
        // signed number.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Applies every step above the stored version, each in its own transaction. Returns the steps applied.</summary>
    public static int Apply(SqliteConnection connection, IReadOnlyList<Migration> migrations)
    {
        // Compares each step with the one before it, and does so before the database is touched,
        // so a badly ordered list changes nothing. Versions must rise strictly: 1, 2, 2 is refused
        // at the third entry with "Migration 2 is out of order." Without this check the loop below
        // would silently skip a step whose number is not above the one just applied. Gaps such as
        // 1, 2, 5 are accepted, and a list with no entry or a single one passes with nothing to
        // compare.
        for (var i = 1; i < migrations.Count; i++)
            if (migrations[i].Version <= migrations[i - 1].Version)
                throw new InvalidOperationException($"Migration {migrations[i].Version} is out of order.");

        // The starting point, read once. From here on the loop keeps this variable in step with
        // what it commits, so the database is not asked again between steps.
        var current = CurrentVersion(connection);
        var applied = 0;
        // With version 14 stored and the full list passed in, steps 1 to 14 are skipped, 15 and 16
        // run in turn, and the result is 2. An exception in step 16 leaves 15 committed and goes
        // on to the caller, who then gets no count; the next call finds 15 stored and starts with
        // 16.
        foreach (var migration in migrations)
        {
            // A step at or below the stored version has already run, and running it again would
            // fail on the tables it creates or repeat its changes. If the database holds a higher
            // version than any step in the list, each one is skipped and nothing is changed: there
            // is no way down to an older schema here, and no exception either.
            if (migration.Version <= current) continue;
            using var transaction = connection.BeginTransaction();
            // The block ends the command's life before the commit below, so no statement of the
            // step is still held when the transaction closes.
            using (var command = connection.CreateCommand())
            {
                // The driver refuses to execute a command whose transaction is not the one open on
                // its connection, so the two are tied together here.
                command.Transaction = transaction;
                // The version is a constant of this list, never outside input; PRAGMA takes no parameters.
                command.CommandText = migration.Sql + $"\nPRAGMA user_version = {migration.Version:D};";
                command.ExecuteNonQuery();
            }
            // Makes the step and its version number permanent together. Steps are committed one by
            // one, so a later failure does not cost the work of an earlier step, such as the table
            // copy in step 16.
            transaction.Commit();
            // Follows the version just committed, so the skip test at the top of the loop compares
            // the next step with what the database now holds.
            current = migration.Version;
            // Counted only after the commit has gone through, so a step that was rolled back is
            // never included.
            applied++;
        }
        // Zero means the database was already at or above the last step, or the list was empty.
        // Calling Apply again with the same list is therefore harmless: it reads the version,
        // skips each step and returns 0.
        return applied;
    }
}
