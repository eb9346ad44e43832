using System.Data;
using System.Data.Common;
using Npgsql;

namespace Tamblewick.ContentServer.Business;

/// <summary>The store in a PostgreSQL database, for events whose kiosks share one central server.</summary>
public sealed class PostgresBusinessStore(string connectionString) : SqlBusinessStore
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    protected override string IdColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    protected override string BytesColumn => "BYTEA";

    protected override DbConnection Open() => _source.OpenConnection();

    // Read committed with the code row locked: a second upload of one code waits, then sees it used.
    protected override DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction(IsolationLevel.ReadCommitted);

    protected override string LockCodeRow => " FOR UPDATE";

    protected override bool IsUniqueViolation(DbException ex) => ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override void Dispose() => _source.Dispose();
}
