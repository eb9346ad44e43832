/*
 * Keeps staff accounts, login sessions, device codes and uploaded avatars in four tables, which
 * Initialise must have created before the other methods run. Each public database method opens its
 * own connection and closes it on return, so the base class holds no state between calls. Writers
 * after Initialise take the write gate first, then the connection, then, where statements must
 * succeed together, a transaction. A code starts unused in AssignCodes, and Enter marks it used in
 * the same transaction that stores its avatar. Execute and Command carry the SQL, while a derived
 * class supplies the connection and the dialect details.
 */
using System.Data;
using System.Data.Common;

namespace Tamblewick.ContentServer.Business;

/// <summary>
/// The store in plain SQL that SQLite and PostgreSQL both speak; the databases differ only in their column types,
/// how a write transaction starts and how a unique-key clash is reported. Every value travels as a parameter.
/// </summary>
public abstract class SqlBusinessStore : IBusinessStore
{
    /// <summary>
    /// Must return a connection that is already open, because callers run commands on it at once;
    /// the caller disposes it.
    /// </summary>
    protected abstract DbConnection Open();

    /// <summary>The type of an auto-numbered key column and of a byte column.</summary>
    protected abstract string IdColumn { get; }
    /// <summary>
    /// The driver must hand this type back as a byte array, since Picture yields null for anything
    /// else.
    /// </summary>
    protected abstract string BytesColumn { get; }

    /// <summary>A transaction that takes the write lock at once, so two uploads of one code cannot both pass the check.</summary>
    protected virtual DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction(IsolationLevel.Serializable);

    /// <summary>
    /// Filters the catch in Enter: true turns the exception into a refusal, false lets it reach the
    /// caller.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException ex);

    /// <summary>Held around every write of this process, where the database would otherwise make writers poll for its lock.</summary>
    protected virtual IDisposable? WriteGate() => null;

    /// <summary>What the code check appends to lock the row it reads, where the database needs that.</summary>
    protected virtual string LockCodeRow => "";

    public void Initialise()
    {
        using var c = Open();
        // Column types are spliced in as text because SQL parameters can only carry values.
        // Existing tables are left as they are, so a column changed here does not reach a database
        // that already has the table. Session expiry is stored in Unix seconds, but assigned and
        // uploaded are in milliseconds.
        Execute(c, null, $"""
            CREATE TABLE IF NOT EXISTS staff (id {IdColumn}, email TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL,
                event_name TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (token TEXT PRIMARY KEY, staff_id BIGINT NOT NULL, expires BIGINT NOT NULL);
            CREATE TABLE IF NOT EXISTS codes (code TEXT PRIMARY KEY, device_id TEXT NOT NULL, assigned BIGINT NOT NULL,
                used INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS codes_by_device ON codes (device_id, used);
            CREATE TABLE IF NOT EXISTS avatars (code TEXT PRIMARY KEY, staff_id BIGINT NOT NULL, event_name TEXT NOT NULL,
                staff_email TEXT NOT NULL, device_id TEXT NOT NULL, data TEXT NOT NULL, searchable TEXT NOT NULL,
                first_name TEXT NOT NULL, last_name TEXT NOT NULL, private_data TEXT NOT NULL, png {BytesColumn} NOT NULL,
                uploaded BIGINT NOT NULL);
            CREATE INDEX IF NOT EXISTS avatars_by_event ON avatars (event_name, uploaded);
            """);
    }

    public StaffAccount SaveStaff(string email, string passwordHash, string eventName)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        // The update's row count tells whether the account exists. An existing row keeps its id,
        // so sessions that point to it still resolve after a password change.
        var updated = Execute(c, t, "UPDATE staff SET password_hash = @h, event_name = @e WHERE email = @m",
            ("@h", passwordHash), ("@e", eventName), ("@m", email));
        if (updated == 0)
            Execute(c, t, "INSERT INTO staff (email, password_hash, event_name) VALUES (@m, @h, @e)",
                ("@m", email), ("@h", passwordHash), ("@e", eventName));
        t.Commit();
        // Read back after the commit to learn the id, which the database generates for a new
        // account.
        return FindStaff(c, email)!;
    }

    public StaffAccount? FindStaff(string email)
    {
        using var c = Open();
        return FindStaff(c, email);
    }

    public void AddSession(string token, long staffId, DateTimeOffset expires)
    {
        using var gate = WriteGate();
        using var c = Open();
        // Expiry is cut to whole seconds, the unit StaffOfSession compares in.
        Execute(c, null, "INSERT INTO sessions (token, staff_id, expires) VALUES (@t, @s, @x)",
            ("@t", token), ("@s", staffId), ("@x", expires.ToUnixTimeSeconds()));
    }

    public StaffAccount? StaffOfSession(string token, DateTimeOffset now)
    {
        using var c = Open();
        // The comparison is strict: a session with expiry 1000 is found at 999 and no longer at
        // 1000.
        using var cmd = Command(c, null, """
            SELECT staff.id, staff.email, staff.password_hash, staff.event_name FROM sessions
            JOIN staff ON staff.id = sessions.staff_id WHERE sessions.token = @t AND sessions.expires > @n
            """, ("@t", token), ("@n", now.ToUnixTimeSeconds()));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadStaff(r) : null;
    }

    public IReadOnlyList<string> AssignCodes(string deviceId, int count, Func<string> newCode)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        var codes = UnusedCodes(c, t, deviceId);
        var assigned = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A device that already holds enough codes skips the loop and gets its whole list, even if
        // longer than count. Otherwise newCode must be able to produce unused codes, as only
        // successful inserts end the loop. Adding the list size to the time keeps the order
        // stable: with 3 codes held and 5 wanted, the new ones get time+3 and time+4.
        while (codes.Count < count)
        {
            var code = newCode();
            // A clash with a code handed out before is possible, if rare: draw again.
            var inserted = Execute(c, t, "INSERT INTO codes (code, device_id, assigned) SELECT @c, @d, @a WHERE NOT EXISTS (SELECT 1 FROM codes WHERE code = @c)",
                ("@c", code), ("@d", deviceId), ("@a", assigned + codes.Count));
            // A clash inserts 0 rows instead of raising an error, so the transaction stays usable
            // for the next draw.
            if (inserted == 1) codes.Add(code);
        }
        t.Commit();
        return codes;
    }

    public EnterRefusal Enter(long staffId, string eventName, AvatarUpload upload, DateTimeOffset now)
    {
        using var gate = WriteGate();
        using var c = Open();
        using var t = BeginWrite(c);
        // The device is part of the lookup, so a code assigned to another device counts as
        // unknown.
        using (var cmd = Command(c, t, "SELECT used FROM codes WHERE code = @c AND device_id = @d" + LockCodeRow, ("@c", upload.Code), ("@d", upload.DeviceId)))
        {
            var used = cmd.ExecuteScalar();
            // Returning before the commit rolls the transaction back on dispose, which also
            // releases its locks.
            if (used is null or DBNull) return EnterRefusal.UnknownCode;
            // Converted because drivers may return the INTEGER column as different integer types.
            if (Convert.ToInt64(used) != 0) return EnterRefusal.CodeAlreadyUsed;
        }
        try
        {
            Execute(c, t, "UPDATE codes SET used = 1 WHERE code = @c", ("@c", upload.Code));
            Execute(c, t, """
                INSERT INTO avatars (code, staff_id, event_name, staff_email, device_id, data, searchable, first_name,
                    last_name, private_data, png, uploaded)
                VALUES (@c, @s, @e, @m, @d, @data, @q, @f, @l, @p, @png, @u)
                """, ("@c", upload.Code), ("@s", staffId), ("@e", eventName), ("@m", upload.StaffEmail), ("@d", upload.DeviceId),
                ("@data", upload.Data), ("@q", upload.Searchable), ("@f", upload.FirstName), ("@l", upload.LastName),
                ("@p", upload.PrivateData), ("@png", upload.Png), ("@u", now.ToUnixTimeMilliseconds()));
            t.Commit();
            return EnterRefusal.None;
        }
        catch (DbException ex) when (IsUniqueViolation(ex))
        {
            // The avatars table has the code as its primary key, so a second avatar for one code
            // ends here; the used mark is rolled back with the failed insert.
            return EnterRefusal.CodeAlreadyUsed;
        }
    }

    public IReadOnlyList<StoredAvatar> ListAvatars(string eventName)
    {
        using var c = Open();
        // Avatars with the same upload time are ordered by code, so the list order is repeatable.
        // The reader below takes columns by position and must follow this select list.
        using var cmd = Command(c, null, """
            SELECT code, staff_id, event_name, staff_email, device_id, data, uploaded FROM avatars
            WHERE event_name = @e ORDER BY uploaded DESC, code
            """, ("@e", eventName));
        using var r = cmd.ExecuteReader();
        var list = new List<StoredAvatar>();
        while (r.Read())
            list.Add(new StoredAvatar(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6))));
        return list;
    }

    public byte[]? Picture(string eventName, string code)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT png FROM avatars WHERE event_name = @e AND code = @c", ("@e", eventName), ("@c", code));
        return cmd.ExecuteScalar() as byte[];
    }

    public virtual void Dispose()
    {
    }

    private static List<string> UnusedCodes(DbConnection c, DbTransaction t, string deviceId)
    {
        // Runs inside the caller's transaction, so the count that AssignCodes tops up from belongs
        // to the same unit of work as its inserts.
        using var cmd = Command(c, t, "SELECT code FROM codes WHERE device_id = @d AND used = 0 ORDER BY assigned, code", ("@d", deviceId));
        using var r = cmd.ExecuteReader();
        var codes = new List<string>();
        while (r.Read()) codes.Add(r.GetString(0));
        return codes;
    }

    private static StaffAccount? FindStaff(DbConnection c, string email)
    {
        using var cmd = Command(c, null, "SELECT id, email, password_hash, event_name FROM staff WHERE email = @m", ("@m", email));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadStaff(r) : null;
    }

    /// <summary>
    /// Reads by position: both staff queries must select id, email, hash and event name in this
    /// order.
    /// </summary>
    private static StaffAccount ReadStaff(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3));

    /// <summary>
    /// Returns the number of affected rows, which SaveStaff and AssignCodes use to decide their
    /// next step.
    /// </summary>
    private static int Execute(DbConnection c, DbTransaction? t, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(c, t, sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller disposes the command. Pass the open transaction, if there is one, so the
    /// statement is tied to it.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
