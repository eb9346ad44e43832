using System.Text;

namespace Tamblewick.ContentServer.Business;

/// <summary>
/// "add-staff EMAIL [--event NAME] [--data DIR | --postgres CONN]": adds a staff account or sets a new password.
/// The password is read from the terminal without echo (or as one line from a redirected input), twice on a
/// terminal, and is never taken from the command line, where other users and the shell history would see it.
/// </summary>
public static class AddStaffCommand
{
    public const string Name = "add-staff";
    public const string DefaultEvent = "default";

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter error, bool interactive)
    {
        if (args.Count == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine("add-staff needs the staff e-mail: add-staff EMAIL [--event NAME] [--data DIR | --postgres CONN]");
            return 2;
        }
        var email = args[0].Trim();
        if (!email.Contains('@'))
        {
            error.WriteLine($"'{email}' is not an e-mail address");
            return 2;
        }
        var eventName = DefaultEvent;
        var rest = new List<string>();
        for (var i = 1; i < args.Count; i++)
        {
            if (args[i] == "--event" && i + 1 < args.Count) eventName = args[++i];
            else rest.Add(args[i]);
        }
        var options = ServerOptions.ParseStoreOnly(rest, out var problem);
        if (options is null)
        {
            error.WriteLine(problem);
            return 2;
        }

        var password = ReadPassword("Password for " + email + ": ", input, output, interactive);
        if (interactive && password != ReadPassword("Again: ", input, output, interactive))
        {
            error.WriteLine("the two passwords differ; nothing was changed");
            return 1;
        }
        if (string.IsNullOrEmpty(password) || password.Length < 8)
        {
            error.WriteLine("the password needs at least 8 characters; nothing was changed");
            return 1;
        }
        using var store = ContentServerHost.OpenStore(options);
        var account = new StaffLogin(store).AddStaff(email, password, eventName);
        output.WriteLine($"staff account {account.Email} (user id {account.Id}, event {account.EventName}) saved");
        return 0;
    }

    private static string? ReadPassword(string prompt, TextReader input, TextWriter output, bool interactive)
    {
        if (!interactive) return input.ReadLine();
        output.Write(prompt);
        var text = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (text.Length > 0) text.Length--;
            }
            else if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        output.WriteLine();
        return text.ToString();
    }
}
