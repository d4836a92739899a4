namespace Nebula.Server.Storage;

public static class GameStoreFactory
{
    public const string SqliteFileName = "nebula.db";

    /// <summary>PostgreSQL when a connection string is given, otherwise the SQLite file in the data folder.</summary>
    public static IGameStore Create(ServerOptions o)
    {
        if (!string.IsNullOrWhiteSpace(o.PostgresConnection)) return new PostgresGameStore(o.PostgresConnection);
        if (string.IsNullOrWhiteSpace(o.DataDir)) throw new ArgumentException("a data folder or a PostgreSQL connection is needed");
        return new SqliteGameStore(Path.Combine(o.DataDir, SqliteFileName));
    }
}
