using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Tamblewick.ContentServer.Testing;

/// <summary>
/// A content folder that a test writes, in a temporary directory removed on dispose, and a server over it on
/// 127.0.0.1 and a free port.
/// </summary>
public sealed class TestContent : IAsyncDisposable
{
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "tamblewick-content-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentServerHost? Server { get; private set; }

    /// <summary>A PostgreSQL connection string for the staff store; empty: SQLite in the folder.</summary>
    public string Postgres { get; set; } = "";

    public async Task<ContentServerHost> StartAsync()
    {
        Server ??= await ContentServerHost.StartAsync(new ServerOptions
        {
            ContentFolder = Root, Port = 0, LogToConsole = false, DataFolder = Path.Combine(Root, ".server-data"),
            PostgresConnection = Postgres,
        });
        return Server;
    }

    /// <summary>
    /// Writes a part's sidecar and pictures: main and thumbnail always, the overlays when asked. The extension of
    /// <paramref name="pictureExtension"/> names the files; <paramref name="picture"/> gives their bytes.
    /// </summary>
    public TestContent Part(string section, string name, JsonObject? sidecar = null, bool colour = false, bool top = false,
        string campaign = "", byte[]? picture = null, string pictureExtension = ".png")
    {
        var folder = campaign.Length == 0 ? Path.Combine(Root, "parts", section) : Path.Combine(Root, "campaigns", campaign, "parts", section);
        Directory.CreateDirectory(folder);
        var campaignFile = Path.Combine(Root, "campaigns", campaign, "campaign.json");
        if (campaign.Length > 0 && !File.Exists(campaignFile)) File.WriteAllText(campaignFile, "{}");
        File.WriteAllText(Path.Combine(folder, name + ".json"), (sidecar ?? new JsonObject()).ToJsonString());
        picture ??= Png(8, 10, 0xFF3366CC);
        var suffixes = new List<string> { "", "_thumb" };
        if (colour) suffixes.Add("_colour");
        if (top) suffixes.Add("_top");
        foreach (var suffix in suffixes) File.WriteAllBytes(Path.Combine(folder, name + suffix + pictureExtension), picture);
        return this;
    }

    /// <summary>Writes a campaign's file and an icon for each of the named icon files ("hair", "top", …).</summary>
    public TestContent Campaign(string id, JsonObject file, params string[] icons)
    {
        var folder = Path.Combine(Root, "campaigns", id);
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        File.WriteAllText(Path.Combine(folder, "campaign.json"), file.ToJsonString());
        foreach (var icon in icons) File.WriteAllBytes(Path.Combine(folder, "icons", icon + ".png"), Png(6, 6, 0xFF22AA44));
        return this;
    }

    public TestContent Landing(byte[] picture, string name = "background.png")
    {
        Directory.CreateDirectory(Path.Combine(Root, "landing"));
        File.WriteAllBytes(Path.Combine(Root, "landing", name), picture);
        return this;
    }

    public TestContent AppVersion(string android, string ios = "1.0.0")
    {
        File.WriteAllText(Path.Combine(Root, "app_version.json"), new JsonObject { ["ios"] = ios, ["android"] = android }.ToJsonString());
        return this;
    }

    /// <summary>The path of a file of the folder, for tests that change or remove it.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>A small opaque RGBA PNG of one colour (0xAARRGGBB), written without any picture library.</summary>
    public static byte[] Png(int width, int height, uint argb)
    {
        var row = new byte[1 + width * 4];
        for (var x = 0; x < width; x++)
        {
            row[1 + x * 4] = (byte)(argb >> 16);
            row[2 + x * 4] = (byte)(argb >> 8);
            row[3 + x * 4] = (byte)argb;
            row[4 + x * 4] = (byte)(argb >> 24);
        }
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++) z.Write(row);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typeBytes);
        png.Write(data);
        var crc = Crc32([.. typeBytes, .. data]);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    public async ValueTask DisposeAsync()
    {
        if (Server is not null) await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
