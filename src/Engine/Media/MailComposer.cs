using System.ComponentModel;
using System.Diagnostics;
using MimeKit;

namespace Tamblewick.Engine;

/// <summary>A mail for the user to finish in their mail client: recipients, subject, body and attached files.</summary>
public sealed class MailMessage : IDisposable
{
    public List<string> Recipients { get; } = new();
    public string Subject { get; set; } = "";
    public string Body { get; set; } = "";
    public List<string> Attachments { get; } = new();

    public void AddRecipient(string address) => Recipients.Add(address);
    public void AddAttachment(string path) => Attachments.Add(path);

    /// <summary>Forgets the contents; a released message composes nothing.</summary>
    public void Dispose()
    {
        Recipients.Clear();
        Attachments.Clear();
        Subject = Body = "";
    }
}

/// <summary>
/// Hands a mail to the desktop's mail client and returns at once; the app never learns whether it was sent.
/// A MIME draft with the attachments is written to "mail/" in the data folder first, so the mail is not lost when
/// no mail client exists. The client (the "MailClient" setting, default xdg-email) is started with its arguments as
/// a list, never through a shell: `--subject S --body B --attach FILE … ADDRESS …`.
/// </summary>
public static class MailComposer
{
    public const string ClientSetting = "MailClient";
    public const string DefaultClient = "xdg-email";
    public const string DraftFolder = "mail";

    /// <summary>Writes the draft and starts the mail client; false (logged) when either fails.</summary>
    public static bool Compose(MailMessage message, string chooserTitle)
    {
        string draft;
        try
        {
            draft = WriteDraft(message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ParseException)
        {
            Debug.LogError("[MailComposer] cannot write the draft: " + ex.Message);
            return false;
        }
        var client = Application.Setting(ClientSetting);
        if (client.Length == 0) client = DefaultClient;
        var start = new ProcessStartInfo(client) { UseShellExecute = false };
        foreach (var argument in Arguments(message)) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            Debug.Log($"[MailComposer] {chooserTitle}: handed to {Path.GetFileName(client)}; draft kept as {Path.GetFileName(draft)}");
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogError($"[MailComposer] no mail client could be started ({Path.GetFileName(client)}: {ex.Message}); the draft is kept as {Path.GetFileName(draft)}");
            return false;
        }
    }

    /// <summary>The mail client's arguments, each one list entry, recipients last.</summary>
    public static List<string> Arguments(MailMessage message)
    {
        var args = new List<string> { "--utf8", "--subject", message.Subject, "--body", message.Body };
        foreach (var file in message.Attachments)
        {
            args.Add("--attach");
            args.Add(file);
        }
        args.AddRange(message.Recipients);
        return args;
    }

    /// <summary>The message as a MIME draft in the data folder; returns its path.</summary>
    public static string WriteDraft(MailMessage message)
    {
        var mime = new MimeMessage();
        foreach (var address in message.Recipients)
        {
            if (MailboxAddress.TryParse(address, out var mailbox)) mime.To.Add(mailbox);
            else mime.Headers.Add("X-Unparsed-To", address);
        }
        mime.Subject = message.Subject;
        var body = new BodyBuilder { TextBody = message.Body };
        foreach (var file in message.Attachments) body.Attachments.Add(file);
        mime.Body = body.ToMessageBody();

        var folder = Path.Combine(Application.PersistentDataPath, DraftFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"draft-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.eml");
        AtomicFile.Write(path, stream => mime.WriteTo(stream));
        return path;
    }
}
