/*
 * Turns command-line arguments into the settings for the content server and its staff store. Parse
 * handles the serving command and also settles the content folder, while ParseStoreOnly accepts
 * just the two store options. Both return null with a message in error when they refuse an
 * argument. In the text settings an empty string means "not given", and the data folder's default
 * is worked out only when ResolvedDataFolder is called.
 */
namespace Tamblewick.ContentServer;

/// <summary>What the server binds to and which content folder it serves.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>
    /// The defaults in this text are typed by hand, so a change to DefaultPort or Host needs the
    /// same change here.
    /// </summary>
    public const string Usage = """
        usage: Tamblewick.ContentServer [--content DIR] [--host ADDRESS] [--port N] [--public-url URL] [--quiet]
          --content DIR     the content folder (default: tools/ContentServer/SampleContent of this repository)
          --host ADDRESS    the address to bind (default 127.0.0.1; only loopback unless you choose otherwise)
          --port N          the port (default 5080; 0 picks a free one)
          --public-url URL  the origin the answers name in base_url (default: the origin each request used)
          --data DIR        the folder of the staff store (default: $XDG_DATA_HOME/Tamblewick.ContentServer)
          --postgres CONN   keep staff, codes and uploads in PostgreSQL (a connection string) instead of SQLite
          --quiet           no request log on the console
        commands:
          add-staff EMAIL [--event NAME] [--data DIR | --postgres CONN]
                            adds a staff account (or sets its password); the password is read from the terminal
        """;

    public string ContentFolder { get; set; } = "";
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = DefaultPort;

    /// <summary>The origin put in front of "/media/" in answers; empty: the origin of the request.</summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Writes each request to the console; the in-memory request log is kept either way.</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>The folder of the SQLite staff store; empty: the user's data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty: SQLite in <see cref="DataFolder"/>.</summary>
    public string PostgresConnection { get; set; } = "";

    public bool ShowHelp { get; private set; }

    /// <summary>The data folder to use: the one given, else $XDG_DATA_HOME (or ~/.local/share) + "/Tamblewick.ContentServer".</summary>
    public string ResolvedDataFolder()
    {
        // A relative folder is taken from the current directory at the time of the call, not from
        // when the options were parsed.
        if (DataFolder.Length > 0) return Path.GetFullPath(DataFolder);
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset. The fallback is the platform's local application
        // data folder, which is ~/.local/share only on some systems.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, "Tamblewick.ContentServer");
    }

    /// <summary>The options of a command line, or null with the reason in <paramref name="error"/>.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new ServerOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Options without a value are dealt with before the check below, so they may stand
            // last on the line.
            if (name is "--help" or "-h") { options.ShowHelp = true; continue; }
            if (name == "--quiet") { options.LogToConsole = false; continue; }
            // This runs before the name is looked at, so an unknown option in last place is
            // reported as needing a value, and as unknown only when something follows it.
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // Stepping i here consumes the value, so the loop goes on with the next option. The
            // value is taken as it stands even if it starts with "--", and when an option is
            // repeated the last one wins.
            var value = args[++i];
            switch (name)
            {
                case "--content": options.ContentFolder = value; break;
                case "--host": options.Host = value; break;
                // Answers put this in front of "/media/", so a slash left at the end would give
                // "//media/".
                case "--public-url": options.PublicUrl = value.TrimEnd('/'); break;
                case "--data": options.DataFolder = value; break;
                case "--postgres": options.PostgresConnection = value; break;
                case "--port":
                    // Port 0 passes, as it asks for a free port; -1, 65536 and "abc" are refused.
                    if (!int.TryParse(value, out var port) || port is < 0 or > 65535)
                    {
                        error = $"--port needs a number from 0 to 65535, not '{value}'";
                        return null;
                    }
                    options.Port = port;
                    break;
                default:
                    error = $"unknown option {name}";
                    return null;
            }
        }
        // The search runs after the loop, so it happens only when no folder was given. An empty
        // result is kept to choose the first of the two messages below.
        if (options.ContentFolder.Length == 0) options.ContentFolder = FindSampleContent() ?? "";
        if (!options.ShowHelp && !Directory.Exists(options.ContentFolder))
        {
            error = options.ContentFolder.Length == 0
                ? "no --content folder given and the sample content was not found"
                : $"the content folder {options.ContentFolder} does not exist";
            return null;
        }
        // Made absolute so that a later change of the current directory can't point it elsewhere.
        options.ContentFolder = Path.GetFullPath(options.ContentFolder);
        return options;
    }

    /// <summary>Only the store's options (--data, --postgres), for commands that need no content folder.</summary>
    public static ServerOptions? ParseStoreOnly(IReadOnlyList<string> args, out string error)
    {
        var options = new ServerOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            // Both accepted options take a value, so one test covers an unknown name and a missing
            // value; a lone "--data" gets the same message as an unknown option.
            if (i + 1 >= args.Count || args[i] is not ("--data" or "--postgres"))
            {
                error = $"unknown option {args[i]} (only --data DIR, --postgres CONN, --event NAME)";
                return null;
            }
            if (args[i] == "--data") options.DataFolder = args[++i];
            else options.PostgresConnection = args[++i];
        }
        return options;
    }

    /// <summary>
    /// Walks from the current directory up to the root, then does the same from the program's own
    /// folder, and returns the first match. Started in tools/MusicGen, it tries that folder, then
    /// tools, then the repository root, where the path fits. The second start lets a build inside
    /// the repository find the sample when run from elsewhere.
    /// </summary>
    private static string? FindSampleContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tools", "ContentServer", "SampleContent");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
