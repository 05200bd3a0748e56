/*
 * Keeps player accounts, login sessions, display names, wallet tokens and one-time authorization
 * codes in the SQL store. Each operation is one transaction: lookups go through ReadAsync, changes
 * through WriteAsync, whose work may be rerun whole, so ids, hashes and times come in as arguments
 * and stay the same on each run. A login finds or creates the player and stores a ticket hash,
 * which PlayerForTicketAsync later turns back into a player id until it expires. Where two callers
 * can race, row locks, affected-row counts and unique constraints decide the winner.
 */
using System.Data.Common;
using Quenvale.Backend.Economy;

namespace Quenvale.Backend.Storage;

internal sealed partial class SqlBackendStore
{
    /// <summary>
    /// The order is a contract with ReadPlayer, which reads by position: a column added or moved
    /// here must be matched there.
    /// </summary>
    private const string PlayerColumns =
        "id, custom_id, display_name, created_at, last_login_at, zbd_gamertag, zbd_email";

    private static PlayerRecord ReadPlayer(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetStringOrNull(2), r.GetInt64(3), r.GetInt64OrNull(4),
        r.GetStringOrNull(5), r.GetStringOrNull(6));

    /// <summary>
    /// Returns null only when the custom id is unknown and createAccount is false; nothing has been
    /// written by then. newPlayerId goes unused when the custom id already has a player.
    /// </summary>
    public Task<LoginOutcome?> LoginAsync(string customId, bool createAccount, string newPlayerId, string ticketHash, long now, long expiresAt, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            // One affected row means this call inserted the player; on a conflict the count is 0
            // and created stays false, so of two simultaneous first logins only one counts as the
            // creator.
            var created = createAccount && await session.ExecuteAsync(
                "INSERT INTO players (id, custom_id, created_at) VALUES (@id, @custom, @t) ON CONFLICT (custom_id) DO NOTHING",
                ("@id", newPlayerId), ("@custom", customId), ("@t", now)) == 1;
            // Looks up by custom id, not newPlayerId, because the row may belong to an earlier
            // login. It is read before the update below, so it still holds the previous login
            // time.
            var player = await session.QuerySingleAsync(
                $"SELECT {PlayerColumns} FROM players WHERE custom_id = @custom{session.ForUpdate}", ReadPlayer, ("@custom", customId));
            if (player is null) return null;
            if (created)
            {
                // Only the creating login opens the zero balances; a second set would break the
                // (player_id, currency) key.
                foreach (var currency in new[] { Currency.Sats, Currency.Tokens })
                    await session.ExecuteAsync("INSERT INTO balances (player_id, currency, amount) VALUES (@p, @c, 0)",
                        ("@p", player.Id), ("@c", Currencies.Code(currency)));
            }
            await session.ExecuteAsync("UPDATE players SET last_login_at = @t WHERE id = @p", ("@t", now), ("@p", player.Id));
            // Clears this player's expired sessions only, so other live tickets keep working. The
            // bound mirrors PlayerForTicketAsync: a ticket expiring at 1000 is accepted at 999 and
            // removable at 1000.
            await session.ExecuteAsync("DELETE FROM sessions WHERE player_id = @p AND expires_at <= @t", ("@p", player.Id), ("@t", now));
            await session.ExecuteAsync(
                "INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES (@h, @p, @t, @e)",
                ("@h", ticketHash), ("@p", player.Id), ("@t", now), ("@e", expiresAt));
            // A login at 5000 after one at 2000 returns a player with LastLoginAt 5000 and 2000 as
            // the previous login, which is null on a first login.
            return new LoginOutcome(player with { LastLoginAt = now }, created, player.LastLoginAt);
        }, cancellationToken);

    public Task<string?> PlayerForTicketAsync(string ticketHash, long now, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => session.ScalarAsync<string>(
            "SELECT player_id FROM sessions WHERE ticket_hash = @h AND expires_at > @t", ("@h", ticketHash), ("@t", now)),
            cancellationToken);

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => session.QuerySingleAsync(
            $"SELECT {PlayerColumns} FROM players WHERE id = @p", ReadPlayer, ("@p", playerId)), cancellationToken);

    public Task<PlayerRecord?> FindByDisplayNameAsync(string nameKey, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => session.QuerySingleAsync(
            $"SELECT {PlayerColumns} FROM players WHERE display_name_key = @k", ReadPlayer, ("@k", nameKey)), cancellationToken);

    /// <summary>
    /// Uniqueness rests on nameKey, not displayName: two names that share a key count as the same
    /// name. Returns false when another player holds it.
    /// </summary>
    public async Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey, CancellationToken cancellationToken = default)
    {
        // The catch sits outside WriteAsync because a unique violation fails the whole
        // transaction; the answer can only be given once that has ended.
        try
        {
            return await database.WriteAsync(async session =>
            {
                var holder = await session.ScalarAsync<string>(
                    "SELECT id FROM players WHERE display_name_key = @k", ("@k", nameKey));
                // A player who already holds the key passes, and so can change how the name is
                // written under the same key.
                if (holder is not null && holder != playerId) return false;
                await session.ExecuteAsync("UPDATE players SET display_name = @n, display_name_key = @k WHERE id = @p",
                    ("@n", displayName), ("@k", nameKey), ("@p", playerId));
                // Board entries carry the name (the boards read it from their index): every entry, past periods too.
                await session.ExecuteAsync("UPDATE statistics SET display_name = @n WHERE player_id = @p",
                    ("@n", displayName), ("@p", playerId));
                return true;
            }, cancellationToken);
        }
        catch (Exception error) when (database.Dialect.IsUniqueViolation(DbErrors.Unwrap(error)))
        {
            // Another player took the name between our check and our write.
            return false;
        }
    }

    /// <summary>
    /// The IS NULL condition makes this a one-time switch: the first call returns true, later ones
    /// change no row, return false and keep the first time.
    /// </summary>
    public Task<bool> CreateTokenAccountAsync(string playerId, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session => await session.ExecuteAsync(
            "UPDATE players SET token_account_at = @t WHERE id = @p AND token_account_at IS NULL",
            ("@t", now), ("@p", playerId)) == 1, cancellationToken);

    public Task StoreWalletTokenAsync(string tokenHash, string email, long expiresAt, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.ExecuteAsync(
            "INSERT INTO wallet_tokens (token_hash, email, expires_at) VALUES (@h, @e, @x)",
            ("@h", tokenHash), ("@e", email), ("@x", expiresAt)), cancellationToken);

    /// <summary>
    /// Reading does not use the token up; it answers repeatedly until expires_at.
    /// </summary>
    public Task<string?> WalletEmailForTokenAsync(string tokenHash, long now, CancellationToken cancellationToken = default) =>
        database.ReadAsync(session => session.ScalarAsync<string>(
            "SELECT email FROM wallet_tokens WHERE token_hash = @h AND expires_at > @t", ("@h", tokenHash), ("@t", now)),
            cancellationToken);

    /// <summary>
    /// Returns false when either the state or the code hash is already stored. A repeated state
    /// inserts no row, giving a count of 0.
    /// </summary>
    public async Task<bool> CreateAuthorizationCodeAsync(AuthorizationCodeRecord code, CancellationToken cancellationToken = default)
    {
        try
        {
            return await database.WriteAsync(async session => await session.ExecuteAsync(
                """
                INSERT INTO oauth_codes (code_hash, state, client_id, redirect_uri, challenge, gamertag, email, expires_at)
                VALUES (@h, @s, @c, @r, @ch, @g, @e, @x) ON CONFLICT (state) DO NOTHING
                """,
                ("@h", code.CodeHash), ("@s", code.State), ("@c", code.ClientId), ("@r", code.RedirectUri),
                ("@ch", code.Challenge), ("@g", code.Gamertag), ("@e", code.Email), ("@x", code.ExpiresAt)) == 1,
                cancellationToken);
        }
        catch (Exception error) when (database.Dialect.IsUniqueViolation(DbErrors.Unwrap(error)))
        {
            // ON CONFLICT covers state alone, so a repeated code_hash arrives here as a unique
            // violation.
            return false;
        }
    }

    /// <summary>
    /// Returns the code as it stood before this call: UsedAt null means this caller is the first to
    /// use it, a value means it was spent earlier. Expiry is not part of the lookup; ExpiresAt
    /// comes back for the caller to compare.
    /// </summary>
    public Task<AuthorizationCodeRecord?> ConsumeAuthorizationCodeAsync(string codeHash, long now, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            // The row lock makes a second concurrent call wait, then see the used_at the first one
            // wrote.
            var code = await session.QuerySingleAsync(
                $"SELECT code_hash, state, client_id, redirect_uri, challenge, gamertag, email, expires_at, used_at FROM oauth_codes WHERE code_hash = @h{session.ForUpdate}",
                r => new AuthorizationCodeRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
                    r.GetString(5), r.GetString(6), r.GetInt64(7), r.GetInt64OrNull(8)),
                ("@h", codeHash));
            // False for an unknown code as well as a used one, so the first use's time is never
            // overwritten.
            if (code is { UsedAt: null })
                await session.ExecuteAsync("UPDATE oauth_codes SET used_at = @t WHERE code_hash = @h", ("@t", now), ("@h", codeHash));
            return code;
        }, cancellationToken);
}
