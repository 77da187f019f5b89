namespace Lumbo.Server.Storage;

/// <summary>
/// The board's side of the books: a row per sync that earned anything, keyed by the player and the last change it
/// applied, with the first, and the money and chips it credited. The player's balances are the ledger's sums and
/// these together; a row takes some 40 bytes where a ledger row per currency took twice that.
/// </summary>
public static class BoardCredits
{
    // Clustered on its key, with no index beside it: a player's credits are read in change order by the key.
    public const string SqliteSchema = """
        CREATE TABLE board_credits (
            player_id INTEGER NOT NULL,
            last_change INTEGER NOT NULL,
            first_change INTEGER NOT NULL,
            money TEXT NOT NULL,
            chips TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, last_change)
        ) WITHOUT ROWID;
        """;

    public const string PostgresSchema = """
        CREATE TABLE board_credits (
            player_id BIGINT NOT NULL,
            last_change BIGINT NOT NULL,
            first_change BIGINT NOT NULL,
            money TEXT NOT NULL,
            chips TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, last_change)
        );
        """;
}
