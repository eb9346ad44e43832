using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tamblewick.ContentServer.Business;

/// <summary>The store in one SQLite file; write-ahead logging lets the staff page read while kiosks upload.</summary>
public sealed class SqliteBusinessStore : SqlBusinessStore
{
    public const string FileName = "business.db";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteBusinessStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        using var wal = c.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL;";
        wal.ExecuteNonQuery();
    }

    protected override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    protected override string BytesColumn => "BLOB";

    protected override DbConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    // BEGIN IMMEDIATE: the write lock is taken before the code is checked.
    protected override DbTransaction BeginWrite(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    // SQLite lets one writer in at a time and makes the others retry after a pause; with many kiosks uploading at
    // once that pause, not the work, made the slowest answers. Writers of this process queue here instead.
    protected override IDisposable WriteGate()
    {
        _writer.Wait();
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;

        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }

    protected override bool IsUniqueViolation(DbException ex) => ex is SqliteException { SqliteErrorCode: 19 };

    public override void Dispose()
    {
        _writer.Dispose();
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }
}
