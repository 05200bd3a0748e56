namespace Quenvale.Backend.Storage;

/// <summary>
/// The schema, as numbered steps applied in order and recorded in <c>schema_migrations</c>.
/// Both databases run the same steps; "{autoid}" becomes each one's auto-numbered key. Amounts
/// are whole numbers of minor units (sats; hundredths of a token); times are Unix milliseconds.
/// Placeholders: "{autoid}" and "{keyordered}"; a step starting with "{postgresql}" or "{sqlite}" runs on that
/// database alone (see <see cref="SqlDialect"/>).
/// Append new steps; never edit an applied one.
/// </summary>
internal static class Migrations
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            custom_id TEXT NOT NULL UNIQUE,
            display_name TEXT NULL,
            display_name_key TEXT NULL UNIQUE,
            created_at BIGINT NOT NULL,
            last_login_at BIGINT NULL,
            token_account_at BIGINT NULL,
            zbd_gamertag TEXT NULL,
            zbd_email TEXT NULL,
            zbd_linked_at BIGINT NULL
        );
        CREATE TABLE sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX sessions_by_player ON sessions (player_id, expires_at);
        CREATE TABLE balances (
            player_id TEXT NOT NULL REFERENCES players (id),
            currency TEXT NOT NULL,
            amount BIGINT NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (player_id, currency)
        );
        CREATE TABLE ledger (
            id {autoid},
            player_id TEXT NOT NULL REFERENCES players (id),
            currency TEXT NOT NULL,
            delta BIGINT NOT NULL,
            balance_after BIGINT NOT NULL CHECK (balance_after >= 0),
            reason TEXT NOT NULL,
            reference TEXT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX ledger_by_player ON ledger (player_id, currency);
        CREATE TABLE reward_claims (
            player_id TEXT NOT NULL REFERENCES players (id),
            reward TEXT NOT NULL,
            day BIGINT NOT NULL,
            claims BIGINT NOT NULL,
            PRIMARY KEY (player_id, reward, day)
        );
        CREATE TABLE withdrawal_days (
            player_id TEXT NOT NULL REFERENCES players (id),
            day BIGINT NOT NULL,
            redeemed BIGINT NOT NULL,
            PRIMARY KEY (player_id, day)
        );
        CREATE TABLE payouts (
            id {autoid},
            player_id TEXT NOT NULL REFERENCES players (id),
            gamertag TEXT NOT NULL,
            amount_sats BIGINT NOT NULL,
            status TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE token_withdrawals (
            id {autoid},
            player_id TEXT NOT NULL REFERENCES players (id),
            address TEXT NOT NULL,
            market TEXT NOT NULL,
            amount BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE wallet_transfers (
            id {autoid},
            player_id TEXT NOT NULL REFERENCES players (id),
            wallet_email TEXT NOT NULL,
            currency TEXT NOT NULL,
            amount BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE statistics (
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            value BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (name, version, player_id)
        );
        CREATE INDEX statistics_by_rank ON statistics (name, version, value DESC, updated_at, player_id);
        CREATE TABLE tournament_entries (
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            fee BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (name, version, player_id)
        );
        CREATE TABLE inventory (
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            item_id TEXT NOT NULL,
            item_class TEXT NULL,
            granted_at BIGINT NOT NULL,
            UNIQUE (player_id, item_id)
        );
        CREATE TABLE referrals (
            redeemer_id TEXT PRIMARY KEY REFERENCES players (id),
            referrer_id TEXT NOT NULL REFERENCES players (id),
            created_at BIGINT NOT NULL
        );
        CREATE TABLE oauth_codes (
            code_hash TEXT PRIMARY KEY,
            state TEXT NOT NULL UNIQUE,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            challenge TEXT NOT NULL,
            gamertag TEXT NOT NULL,
            email TEXT NOT NULL,
            expires_at BIGINT NOT NULL,
            used_at BIGINT NULL
        );
        CREATE TABLE wallet_tokens (
            token_hash TEXT PRIMARY KEY,
            email TEXT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        """,
        """
        CREATE TABLE tournament_prizes (
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            player_id TEXT NULL REFERENCES players (id),
            amount_sats BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (name, version)
        );
        """,
        """
        ALTER TABLE players ADD COLUMN zbd_account_key TEXT NULL;
        UPDATE players SET zbd_account_key = LOWER(zbd_gamertag) WHERE zbd_gamertag IS NOT NULL;
        CREATE INDEX players_by_zbd_account ON players (zbd_account_key);
        CREATE TABLE zbd_accounts (
            account_key TEXT PRIMARY KEY,
            created_at BIGINT NOT NULL
        );
        INSERT INTO zbd_accounts (account_key, created_at)
            SELECT DISTINCT zbd_account_key, 0 FROM players WHERE zbd_account_key IS NOT NULL;
        CREATE TABLE zbd_withdrawal_days (
            account_key TEXT NOT NULL REFERENCES zbd_accounts (account_key),
            day BIGINT NOT NULL,
            redeemed BIGINT NOT NULL CHECK (redeemed >= 0),
            PRIMARY KEY (account_key, day)
        );
        INSERT INTO zbd_withdrawal_days (account_key, day, redeemed)
            SELECT p.zbd_account_key, w.day, SUM(w.redeemed) FROM withdrawal_days w JOIN players p ON p.id = w.player_id
            WHERE p.zbd_account_key IS NOT NULL GROUP BY p.zbd_account_key, w.day;
        ALTER TABLE payouts ADD COLUMN day BIGINT NULL;
        ALTER TABLE payouts ADD COLUMN account_key TEXT NULL;
        ALTER TABLE payouts ADD COLUMN settled_at BIGINT NULL;
        ALTER TABLE payouts ADD COLUMN problem TEXT NULL;
        UPDATE payouts SET status = 'paid' WHERE status = 'simulated';
        CREATE INDEX payouts_by_status ON payouts (status, id);
        """,
        """
        CREATE TABLE daily_totals (
            scope TEXT NOT NULL,
            subject TEXT NOT NULL,
            day BIGINT NOT NULL,
            total BIGINT NOT NULL,
            PRIMARY KEY (scope, subject, day)
        );
        """,
        """
        CREATE TABLE wheel_prizes (
            player_id TEXT PRIMARY KEY REFERENCES players (id),
            piece INTEGER NOT NULL,
            amount BIGINT NOT NULL CHECK (amount > 0),
            drawn_at BIGINT NOT NULL
        );
        """,
        """
        CREATE TABLE statistic_buckets (
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            bucket BIGINT NOT NULL,
            entries BIGINT NOT NULL CHECK (entries >= 0),
            PRIMARY KEY (name, version, bucket)
        );
        INSERT INTO statistic_buckets (name, version, bucket, entries)
            SELECT name, version, value / 256, COUNT(*) FROM statistics GROUP BY name, version, value / 256;
        """,
        """
        CREATE TABLE ad_impressions (
            impression_hash TEXT PRIMARY KEY,
            format TEXT NOT NULL,
            watchable_at BIGINT NOT NULL,
            used_by TEXT NULL REFERENCES players (id),
            used_at BIGINT NULL
        );
        """,
        """
        CREATE TABLE statistic_bands (
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            level INTEGER NOT NULL,
            band BIGINT NOT NULL,
            entries BIGINT NOT NULL,
            PRIMARY KEY (name, version, level, band)
        ){keyordered};
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 0, value / 1, COUNT(*) FROM statistics GROUP BY name, version, value / 1;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 1, value / 16, COUNT(*) FROM statistics GROUP BY name, version, value / 16;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 2, value / 256, COUNT(*) FROM statistics GROUP BY name, version, value / 256;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 3, value / 4096, COUNT(*) FROM statistics GROUP BY name, version, value / 4096;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 4, value / 65536, COUNT(*) FROM statistics GROUP BY name, version, value / 65536;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 5, value / 1048576, COUNT(*) FROM statistics GROUP BY name, version, value / 1048576;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 6, value / 16777216, COUNT(*) FROM statistics GROUP BY name, version, value / 16777216;
        INSERT INTO statistic_bands (name, version, level, band, entries)
            SELECT name, version, 7, value / 268435456, COUNT(*) FROM statistics GROUP BY name, version, value / 268435456;
        DROP TABLE statistic_buckets;
        """,
        // Leaderboard windows read their rows' names by id from this index alone, one lookup instead of two.
        """
        CREATE INDEX players_names ON players (id, display_name);
        """,
        // Each entry carries its player's display name (kept in step by every rename), so a board's rows are read
        // from the rank index alone, names included; and the rows are keyed by player first, so a player's entry
        // is one lookup and a rename updates one range of the key.
        """
        CREATE TABLE statistics_named (
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            value BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            display_name TEXT NULL,
            PRIMARY KEY (player_id, name, version)
        ){keyordered};
        INSERT INTO statistics_named (name, version, player_id, value, updated_at, display_name)
            SELECT s.name, s.version, s.player_id, s.value, s.updated_at, p.display_name
            FROM statistics s JOIN players p ON p.id = s.player_id;
        DROP TABLE statistics;
        ALTER TABLE statistics_named RENAME TO statistics;
        CREATE INDEX statistics_by_rank ON statistics (name, version, value DESC, updated_at, player_id, display_name);
        """,
        // On PostgreSQL the key indexes of a board carry what its reads look up by key: a band's count (a position
        // sums up to a hundred of them) and an entry's value, time and name (where every window starts), so those reads
        // come from the index alone instead of one table page more per row. The step is PostgreSQL's alone: SQLite's
        // tables are their keys already (WITHOUT ROWID), and INCLUDE is not SQL it knows.
        """
        {postgresql}
        ALTER TABLE statistic_bands DROP CONSTRAINT statistic_bands_pkey,
            ADD CONSTRAINT statistic_bands_pkey PRIMARY KEY (name, version, level, band) INCLUDE (entries);
        ALTER TABLE statistics DROP CONSTRAINT statistics_named_pkey,
            ADD CONSTRAINT statistics_pkey PRIMARY KEY (player_id, name, version) INCLUDE (value, updated_at, display_name);
        """,
        // Boards no longer look names up by id (their entries carry them), and nothing else reads this index.
        """
        DROP INDEX players_names;
        """,
    ];

    /// <summary>The number of the newest step.</summary>
    public static int Latest => Steps.Length;

    /// <summary>Applies every step the database lacks, each in the same transaction as its record.</summary>
    public static Task ApplyAsync(IDatabase database, long now, CancellationToken cancellationToken) =>
        ApplyAsync(database, now, Steps.Length, cancellationToken);

    /// <summary>Applies the steps the database lacks up to step <paramref name="through"/>, each in the same transaction as its record.</summary>
    public static Task ApplyAsync(IDatabase database, long now, int through, CancellationToken cancellationToken) =>
        database.WriteAsync(async session =>
        {
            if (database.Dialect.MigrationLock is { } migrationLock) await session.ExecuteAsync(migrationLock);
            await session.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)");
            var current = await session.ScalarAsync<long?>("SELECT MAX(version) FROM schema_migrations") ?? 0;
            for (var step = (int)current; step < through; step++)
            {
                var script = database.Dialect.Expand(Steps[step]);
                if (script.Length > 0) await session.ExecuteAsync(script);
                await session.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                    ("@v", (long)step + 1), ("@t", now));
            }
            return current;
        }, cancellationToken);
}
