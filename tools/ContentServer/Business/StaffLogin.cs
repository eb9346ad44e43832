using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Identity;

namespace Tamblewick.ContentServer.Business;

/// <summary>
/// Checks staff passwords and hands out sessions. Passwords are kept only as ASP.NET Core Identity's salted PBKDF2
/// hashes; sessions are 256 random bits that expire. After a few wrong passwords for one account every further
/// attempt on it waits longer, up to <see cref="MaxFailureDelay"/>, until a right one.
/// </summary>
public sealed class StaffLogin(IBusinessStore store)
{
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(12);
    public static readonly TimeSpan MaxFailureDelay = TimeSpan.FromSeconds(8);
    private const int FreeFailures = 3;

    private static readonly PasswordHasher<StaffAccount> Hasher = new();
    private readonly ConcurrentDictionary<string, int> _failures = new(StringComparer.OrdinalIgnoreCase);

    public static string HashPassword(string password) => Hasher.HashPassword(null!, password);

    /// <summary>Adds a staff account, or gives an existing one a new password and event.</summary>
    public StaffAccount AddStaff(string email, string password, string eventName) =>
        store.SaveStaff(email.Trim(), HashPassword(password), eventName);

    /// <summary>How long an attempt on this account waits before it is checked.</summary>
    public TimeSpan DelayFor(string email)
    {
        var failures = _failures.GetValueOrDefault(email.Trim());
        if (failures < FreeFailures) return TimeSpan.Zero;
        var seconds = Math.Min(MaxFailureDelay.TotalSeconds, Math.Pow(2, failures - FreeFailures) / 4);
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>The account when the password is right; none otherwise (and the failure is counted).</summary>
    public StaffAccount? Check(string email, string password)
    {
        email = email.Trim();
        var account = email.Length == 0 ? null : store.FindStaff(email);
        var ok = account is not null &&
                 Hasher.VerifyHashedPassword(account, account.PasswordHash, password) != PasswordVerificationResult.Failed;
        if (ok) _failures.TryRemove(email, out _);
        else if (email.Length > 0) _failures.AddOrUpdate(email, 1, (_, n) => n + 1);
        return ok ? account : null;
    }

    /// <summary>A new session for the account; returns its token.</summary>
    public string StartSession(StaffAccount account, out DateTimeOffset expires)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        expires = DateTimeOffset.UtcNow + SessionLifetime;
        store.AddSession(token, account.Id, expires);
        return token;
    }

    public StaffAccount? StaffOfSession(string? token) =>
        string.IsNullOrEmpty(token) ? null : store.StaffOfSession(token, DateTimeOffset.UtcNow);
}
