/*
 * Checks mailing a saved avatar from the overlay: which files are written, what the mail client is
 * started with and what stays on screen. OnEmail boots an app whose settings name a mail program
 * and opens the overlay with a known picture and code; Send then fills in the address and taps the
 * button. MailClientDouble supplies that program, a shell script that records its arguments in a
 * folder beside itself for the tests to read back. The double has to exist before the app, because
 * its path goes into the host's settings.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Business;

public sealed class EmailTests
{
    private const string Overlay = "OverlayEmailAvatar/Panel";

    /// <summary>
    /// The picture must reach the data folder, byte for byte, even though the address is rejected:
    /// neither the empty text nor the one without an "@" may start the client, and both must bring
    /// up the error message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("visitor.example.org")]
    public void An_address_without_an_at_sign_writes_the_attachment_and_starts_no_mail_client(string address)
    {
        using var mail = new MailClientDouble();
        using var app = OnEmail(mail, "K7Q2MXAB");
        Send(app, address);

        Assert.Equal(Png, File.ReadAllBytes(Path.Combine(app.Test.DataFolder, "zub_avatar.png")));
        Assert.False(mail.WasStarted);
        Assert.True(app.Test.Get(Overlay + "/ErrorMessage").ActiveInHierarchy);
    }

    [Fact]
    public void A_valid_address_hands_subject_body_with_the_code_and_the_picture_to_the_mail_client_as_separate_arguments()
    {
        using var mail = new MailClientDouble();
        using var app = OnEmail(mail, "no-code");
        Send(app, "visitor@");  // the only check is for an "@"

        // The client runs as a process of its own, so its record appears some time after the tap
        // and has to be waited for.
        Assert.True(AppHost.WaitFor(app.Test, () => mail.WasStarted));
        var attachment = Path.Combine(app.Test.DataFolder, "zub_avatar.png");
        Assert.Equal(["--utf8", "--subject", LanguageCntrl.GetCopy("EmailSubject"), "--body", LanguageCntrl.GetCopy("EmailBody") + "no-code",
            "--attach", attachment, "visitor@"], mail.Arguments());
        // The error element may not exist at all, which counts as hidden here.
        Assert.False(app.Test.Find(Overlay + "/ErrorMessage")?.ActiveInHierarchy ?? false);

        // The draft keeps the mail, picture included, for when no mail client exists.
        var draft = Assert.Single(Directory.GetFiles(Path.Combine(app.Test.DataFolder, "mail"), "*.eml"));
        var message = MimeKit.MimeMessage.Load(draft);
        Assert.Equal(LanguageCntrl.GetCopy("EmailSubject"), message.Subject);
        var png = Assert.Single(message.Attachments.OfType<MimeKit.MimePart>());
        using var bytes = new MemoryStream();
        png.Content!.DecodeTo(bytes);
        Assert.Equal(Png, bytes.ToArray());

        // The overlay stays for another try; the result screen's button never opens a second one.
        Send(app, "other@example.org");
        Assert.True(AppHost.WaitFor(app.Test, () => mail.Starts == 2));
        BusinessController.EmailSavedAvatar(new SavedAvatarData());
        Assert.Single(app.Test.Host.Scene.Roots, r => r.IsAlive && r.Name == "OverlayEmailAvatar");
    }

    [Fact]
    public void Without_a_mail_client_the_draft_is_kept_and_the_overlay_stays()
    {
        using var app = OnEmail(null, "K7Q2MXAB", client: "/nonexistent/mail-client");
        Send(app, "visitor@example.org");
        Assert.Single(Directory.GetFiles(Path.Combine(app.Test.DataFolder, "mail"), "*.eml"));
        Assert.True(app.Test.LogContains("[MailComposer] no mail client could be started"));
        Assert.NotNull(app.Test.Find("OverlayEmailAvatar"));
    }

    private static readonly byte[] Png = Tamblewick.ContentServer.Testing.TestContent.Png(5, 5, 0xFF2266AA);

    /// <summary>
    /// Give either a double or a client path: with both null, reading mail.Program throws. The two
    /// frames at the end let the overlay come up before a test looks for its elements. The caller
    /// disposes the app.
    /// </summary>
    private static AppHost OnEmail(MailClientDouble? mail, string code, string? client = null)
    {
        var options = new TestHostOptions();
        options.Settings[MailComposer.ClientSetting] = client ?? mail!.Program;
        var app = new AppHost(options, AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f));
        BusinessController.EmailSavedAvatar(new SavedAvatarData
        {
            BusinessCode = code, EncodedTexture = "data:image/png;base64," + Convert.ToBase64String(Png),
        });
        app.Test.RunFrames(2);
        return app;
    }

    private static void Send(AppHost app, string address)
    {
        var field = app.Test.Get(Overlay + "/InputEmailAddress").GetComponent<InputField>()!;
        field.Text = address;
        app.Test.Tap(Overlay + "/ButtonSend");
    }

    /// <summary>A program standing in for the mail client: it writes the arguments it was started with, one a line.</summary>
    private sealed class MailClientDouble : IDisposable
    {
        private readonly TempFolder _folder = new();

        public MailClientDouble()
        {
            Program = Path.Combine(_folder.Path, "mail-client");
            // The call number is the count of files already in the folder, so the first start
            // writes "0" and the second "1". Arguments end in a NUL, which keeps line breaks
            // inside the mail body intact. Writing to a .tmp name and renaming it means a numbered
            // file is complete once it can be seen.
            File.WriteAllText(Program, "#!/bin/sh\nn=$(ls \"$0.calls\" 2>/dev/null | wc -l)\nmkdir -p \"$0.calls\"\nprintf '%s\\0' \"$@\" > \"$0.calls/$n.tmp\" && mv \"$0.calls/$n.tmp\" \"$0.calls/$n\"\n");
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        public string Program { get; }

        private string Calls => Program + ".calls";

        /// <summary>
        /// Leaves out .tmp files, whose arguments may still be half written; no folder yet means no
        /// start.
        /// </summary>
        public int Starts => Directory.Exists(Calls) ? Directory.GetFiles(Calls).Count(f => !f.EndsWith(".tmp", StringComparison.Ordinal)) : 0;

        public bool WasStarted => Starts > 0;

        /// <summary>
        /// Drops the closing NUL before splitting, so "a\0b\0" gives two arguments and not a third,
        /// empty one.
        /// </summary>
        public string[] Arguments(int call = 0) => File.ReadAllText(Path.Combine(Calls, call.ToString())).TrimEnd('\0').Split('\0');

        public void Dispose()
        {
            try { Directory.Delete(_folder.Path, true); } catch (IOException) { }
        }
    }
}
