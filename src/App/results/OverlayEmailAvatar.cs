using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// E-mails a business avatar to a visitor: the address typed, the localised subject and body with the avatar's
/// code, and its picture as "zub_avatar.png" from the data folder, handed to the mail client. It stays open so
/// staff can send again or to another address.
/// </summary>
public sealed class OverlayEmailAvatar : Component
{
    public const string AttachmentName = "zub_avatar.png";
    public const string ChooserTitle = "please choose email client";

    public InputField? InputEmailAddress;
    public Text? ErrorMessage;
    public Button? ButtonSend;
    public Button? ButtonClose;

    private SavedAvatarData? _savedAvatarData;

    protected override void Awake()
    {
        ButtonSend?.OnClick.AddListener(handleSendEmail);
        ButtonClose?.OnClick.AddListener(handleCloseWindow);
        ErrorMessage?.Element.SetActive(false);
    }

    public void SetAvatarToSend(SavedAvatarData avatar) => _savedAvatarData = avatar;

    public void handleSendEmail()
    {
        var address = InputEmailAddress?.Text ?? "";
        var subject = LanguageCntrl.GetCopy("EmailSubject");
        var body = LanguageCntrl.GetCopy("EmailBody") + (_savedAvatarData?.BusinessCode ?? "");
        var attachment = Application.PersistentDataPath + "/" + AttachmentName;
        if (!WriteAttachment(attachment)) return;

        var valid = address.Contains('@');
        ErrorMessage?.Element.SetActive(!valid);
        if (!valid) return;

        var message = new MailMessage();
        try
        {
            message.AddRecipient(address);
            message.Subject = subject;
            message.Body = body;
            message.AddAttachment(attachment);
            MailComposer.Compose(message, ChooserTitle);
        }
        finally
        {
            message.Dispose();
        }
    }

    public void handleCloseWindow() => Destroy(Element);

    /// <summary>The avatar's PNG from its data URL, written over any earlier attachment; false (logged) when it cannot be.</summary>
    private bool WriteAttachment(string path)
    {
        try
        {
            var base64 = (_savedAvatarData?.EncodedTexture ?? "").Replace("data:image/png;base64,", "", StringComparison.Ordinal);
            AtomicFile.WriteAllBytes(path, Convert.FromBase64String(base64));
            return true;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[OverlayEmailAvatar] cannot write the attachment: " + ex.Message);
            return false;
        }
    }

    protected override void OnDestroy()
    {
        ButtonSend?.OnClick.RemoveListener(handleSendEmail);
        ButtonClose?.OnClick.RemoveListener(handleCloseWindow);
    }
}
