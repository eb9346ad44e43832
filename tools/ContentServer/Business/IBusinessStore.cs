namespace Tamblewick.ContentServer.Business;

/// <summary>A staff account; the hash is a salted, slow password hash, never the password.</summary>
public sealed record StaffAccount(long Id, string Email, string PasswordHash, string EventName);

/// <summary>An avatar a kiosk uploaded with one of its codes.</summary>
public sealed record StoredAvatar(string Code, long StaffId, string EventName, string StaffEmail, string DeviceId,
    string Data, DateTimeOffset UploadedAt);

/// <summary>One upload as the kiosk sent it, the picture already decoded.</summary>
public sealed record AvatarUpload(string Code, string DeviceId, string StaffEmail, string Data, string Searchable,
    string FirstName, string LastName, string PrivateData, byte[] Png);

/// <summary>Why an upload was refused; null when it was stored.</summary>
public enum EnterRefusal
{
    None,
    UnknownCode,
    CodeAlreadyUsed,
}

/// <summary>
/// Staff accounts, sessions, the codes assigned to each device and the uploaded avatars. One implementation per
/// database; each is safe to call from many requests at once.
/// </summary>
public interface IBusinessStore : IDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    void Initialise();

    /// <summary>Adds the account, or gives an existing one of that e-mail the new hash and event.</summary>
    StaffAccount SaveStaff(string email, string passwordHash, string eventName);

    StaffAccount? FindStaff(string email);

    void AddSession(string token, long staffId, DateTimeOffset expires);

    /// <summary>The account of a session that has not expired; none otherwise.</summary>
    StaffAccount? StaffOfSession(string token, DateTimeOffset now);

    /// <summary>
    /// Tops the device's unused codes up to <paramref name="count"/> with new ones from <paramref name="newCode"/> and
    /// returns every unused code of the device, oldest first.
    /// </summary>
    IReadOnlyList<string> AssignCodes(string deviceId, int count, Func<string> newCode);

    /// <summary>Stores the avatar and marks its code used, or says why not; one code stores one avatar.</summary>
    EnterRefusal Enter(long staffId, string eventName, AvatarUpload upload, DateTimeOffset now);

    /// <summary>The avatars uploaded for an event, newest first, without their pictures.</summary>
    IReadOnlyList<StoredAvatar> ListAvatars(string eventName);

    /// <summary>The PNG of the avatar with that code in that event; none when there is no such avatar.</summary>
    byte[]? Picture(string eventName, string code);
}
