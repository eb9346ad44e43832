using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tamblewick.ContentServer.Tests.Business;

/// <summary>
/// A PostgreSQL server for the store tests: the one named by TAMBLEWICK_TEST_POSTGRES (a connection string), or
/// else a throw-away cluster of Debian's postgresql package started for this test run in a temporary folder on a
/// free loopback port, as the postgres user, and stopped when the run ends. Each caller gets a schema of its own
/// (cheap to make, unlike a database), so tests never see each other's tables.
/// </summary>
internal static class PostgresInstance
{
    public const string Variable = "TAMBLEWICK_TEST_POSTGRES";

    private static readonly Lazy<string> Admin = new(StartOrFind, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A connection string whose tables land in a new, empty schema.</summary>
    public static string NewDatabase()
    {
        var name = "tamblewick_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(Admin.Value))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE SCHEMA {name}";
            cmd.ExecuteNonQuery();
        }
        // A busy machine (the whole suite at once) can be slow to answer: wait rather than fail.
        return new NpgsqlConnectionStringBuilder(Admin.Value) { SearchPath = name, Timeout = 60, CommandTimeout = 120 }.ToString();
    }

    private static string StartOrFind()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given)) return given;

        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "pg_ctl"))).Order().LastOrDefault()
            : null;
        if (bin is null) throw new InvalidOperationException($"no PostgreSQL: install Debian's postgresql package or set {Variable}");
        RemoveLeftovers();
        var folder = Path.Combine(Path.GetTempPath(), "tamblewick-pg-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        Run("chown", "postgres", folder);
        var data = Path.Combine(folder, "data");
        var port = FreePort();
        AsPostgres(Path.Combine(bin, "initdb"), "-D", data, "-A", "trust", "-U", "postgres", "--no-sync");
        AsPostgres(Path.Combine(bin, "pg_ctl"), "-D", data, "-w", "-l", Path.Combine(folder, "log"), "-o",
            $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            AsPostgres(Path.Combine(bin, "pg_ctl"), "-D", data, "-m", "immediate", "stop");
            Run("rm", "-rf", folder);
        };
        return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres";
    }

    /// <summary>Clusters of earlier runs that were killed before they could clean up: no server runs in them any more.</summary>
    private static void RemoveLeftovers()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), "tamblewick-pg-*"))
            if (!File.Exists(Path.Combine(folder, "data", "postmaster.pid"))) Run("rm", "-rf", folder);
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private static void AsPostgres(string program, params string[] args) =>
        Run("runuser", ["-u", "postgres", "--", program, .. args]);

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} failed: {error.Result}");
    }
}
