using Microsoft.Data.Sqlite;

namespace Marquee.Services.Storage;

/// <summary>
/// The local services' SQLite file database. Every statement takes its values as parameters
/// ("$name" placeholders), never pasted into the SQL text. Each call takes its own pooled connection, so
/// the class is safe from the request threads of the host. The file is in write-ahead-log mode: readers
/// never wait for the writer and a commit costs no full sync, which keeps a burst of logins (each a few
/// writes) from queuing behind the file lock. Connections are private, not shared-cache: shared-cache
/// table locks are not covered by the busy time-out and end in retry sleeps under load.
/// </summary>
public sealed class ServiceDatabase
{
    public ServiceDatabase(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        // The journal mode is kept in the file; the other settings hold per connection (Open).
        using SqliteConnection c = Open();
        using SqliteCommand wal = c.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL;";
        wal.ExecuteNonQuery();
    }

    public string FilePath { get; }

    public string ConnectionString { get; }

    /// <summary>An open connection with foreign keys on; the caller disposes it.</summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(ConnectionString);
        c.Open();
        using SqliteCommand pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
        return c;
    }

    /// <summary>Runs a statement; returns the number of changed rows.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, converted to T; T's default when there is no row.</summary>
    public T? QueryScalar<T>(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, sql, parameters);
        object? v = cmd.ExecuteScalar();
        if (v is null or DBNull)
        {
            return default;
        }

        Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every row mapped by <paramref name="map"/>.</summary>
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(map);
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, sql, parameters);
        using SqliteDataReader r = cmd.ExecuteReader();
        var rows = new List<T>();
        while (r.Read())
        {
            rows.Add(map(r));
        }

        return rows;
    }

    /// <summary>Runs several statements in one transaction (all or nothing).</summary>
    public void InTransaction(Action<SqliteConnection, SqliteTransaction> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using SqliteConnection c = Open();
        using SqliteTransaction tx = c.BeginTransaction();
        work(c, tx);
        tx.Commit();
    }

    /// <summary>Runs several statements in one transaction, kept only when <paramref name="work"/> answers true.</summary>
    public bool InTransaction(Func<SqliteConnection, SqliteTransaction, bool> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using SqliteConnection c = Open();
        using SqliteTransaction tx = c.BeginTransaction();
        if (!work(c, tx))
        {
            tx.Rollback();
            return false;
        }

        tx.Commit();
        return true;
    }

    /// <summary>A command with its parameters bound (for use inside <see cref="InTransaction"/>).</summary>
    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(connection);
        SqliteCommand cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object? value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return cmd;
    }
}
