using System.Security.Cryptography;

namespace Tamblewick.ContentServer.Business;

/// <summary>Codes staff can read out to a visitor: eight letters and digits with no look-alikes (no 0/O, 1/I/L).</summary>
public static class BusinessCodes
{
    private const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";
    public const int Length = 8;
    public const int MaxPerRequest = 100;

    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, Length);
}
