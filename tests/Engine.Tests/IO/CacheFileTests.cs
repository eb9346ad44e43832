/*
 * Checks how CacheFile writes an object graph to a JSON file and reads it back, and what it does
 * with missing, damaged or failing content. The nested types give it a graph with fields, nulls
 * and tables keyed by an enum, and one type whose converter throws while writing. Failure is
 * reported by the result, false from Write and null from Read, together with a line in the host's
 * log. Tests that look at that log therefore open a host first.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblewick.Engine.Tests.IO;

public sealed class CacheFileTests : IDisposable
{
    /// <summary>
    /// The numbers have gaps, so a value stored by position instead of by number would come back
    /// wrong.
    /// </summary>
    public enum Layer { NONE = 0, SKIN = 1, EYE = 3, PETS_FLOOR = 14 }

    public sealed class Campaign
    {
        /// <summary>
        /// These are public fields, which System.Text.Json skips by default. They survive only
        /// while the options used by CacheFile include fields.
        /// </summary>
        public string? Id;
        public string? Name;
        public string[]? Colours;
        public Dictionary<Layer, string?> LayerIcons = new();
        public Dictionary<Layer, Sprite> LayerSprites = new();
    }

    public sealed class Config
    {
        public string? LandingPageBackground;
        public string? LastestAppVersion;
        public Campaign[]? AppCampaigns;
        public Layer Favourite { get; set; }
    }

    public sealed class Exploding
    {
        /// <summary>
        /// The converter is attached to the member, so it applies without being registered in the
        /// options of CacheFile.
        /// </summary>
        [JsonConverter(typeof(ExplodingConverter))]
        public string Payload = "";
    }

    private sealed class ExplodingConverter : JsonConverter<string>
    {
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString()!;

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
        {
            // The large text and the flush push output out before the exception, so the failure
            // comes in the middle of a write and not before it.
            writer.WriteStringValue(new string('x', 100_000));
            writer.Flush();
            throw new InvalidOperationException("serialiser broke half-way");
        }
    }

    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    private string PathIn(string relative) => Path.Combine(_folders.Data, relative);

    [Fact]
    public void A_graph_with_nulls_null_arrays_and_empty_tables_survives_a_new_host()
    {
        var config = new Config
        {
            LandingPageBackground = null,
            LastestAppVersion = "1.4.12",
            Favourite = Layer.EYE,
            AppCampaigns =
            [
                new Campaign { Id = "summer", Name = null, Colours = null },
                new Campaign
                {
                    Id = "winter", Name = "Winter", Colours = ["#FF0000", "#00FF00"],
                    LayerIcons = { [Layer.EYE] = "/data/appcampaigns/winter/icons/EYE.png", [Layer.PETS_FLOOR] = null },
                },
            ],
        };
        string path;
        using (_folders.NewHost())
        {
            // The path is built while the host is open, because Application answers for that host,
            // and is used again under the next one.
            path = Application.PersistentDataPath + "/appconfig/appconfigmodel";
            Assert.True(CacheFile.Write(path, config));
        }

        using var host = _folders.NewHost();
        var back = CacheFile.Read<Config>(path)!;

        Assert.Null(back.LandingPageBackground);
        Assert.Equal("1.4.12", back.LastestAppVersion);
        Assert.Equal(Layer.EYE, back.Favourite);
        Assert.Equal(2, back.AppCampaigns!.Length);
        var summer = back.AppCampaigns[0];
        Assert.Equal("summer", summer.Id);
        Assert.Null(summer.Name);
        Assert.Null(summer.Colours);
        // A table that was never filled comes back empty, not null, so callers can index it
        // without a null check.
        Assert.Empty(summer.LayerIcons);
        Assert.Empty(summer.LayerSprites);
        var winter = back.AppCampaigns[1];
        Assert.Equal(["#FF0000", "#00FF00"], winter.Colours!);
        Assert.Equal(2, winter.LayerIcons.Count);
        Assert.Equal("/data/appcampaigns/winter/icons/EYE.png", winter.LayerIcons[Layer.EYE]);
        // An entry whose value is null must stay an entry. ContainsKey tells it from a key that
        // was dropped.
        Assert.True(winter.LayerIcons.ContainsKey(Layer.PETS_FLOOR));
        Assert.Null(winter.LayerIcons[Layer.PETS_FLOOR]);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void The_document_carries_a_version_and_enums_as_integers()
    {
        var path = PathIn("graph");
        CacheFile.Write(path, new Config { Favourite = Layer.PETS_FLOOR });

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The graph sits under "value" beside the format version. Null members are written out,
        // not left out, otherwise GetProperty would throw for AppCampaigns.
        Assert.Equal(CacheFile.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(14, doc.RootElement.GetProperty("value").GetProperty("Favourite").GetInt32());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("value").GetProperty("AppCampaigns").ValueKind);
    }

    [Fact]
    public void A_null_graph_and_a_missing_file_read_as_the_empty_value_without_a_log_line()
    {
        using var host = _folders.NewHost();
        var path = PathIn("nothing");
        // A stored null is a valid document. Read gives null for it and for a missing file alike,
        // so a caller cannot tell the two apart from the result.
        Assert.True(CacheFile.Write<Config?>(path, null));
        Assert.Null(CacheFile.Read<Config>(path));
        Assert.Null(CacheFile.Read<Config>(PathIn("never-written")));
        // A missing file is not damage, so nothing is set aside.
        Assert.False(File.Exists(PathIn("never-written.corrupt")));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("[CacheFile]"));
    }

    /// <summary>
    /// Valid JSON is not enough: the envelope, a known version and the right shape are needed as
    /// well. An empty file counts as damaged, unlike a missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"value\":{\"LastestAppVersion\":\"1.")]   // truncated
    [InlineData("\u0001\u0002garbage")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"value\":{\"AppCampaigns\":\"not an array\"}}")]   // wrong shape
    [InlineData("{\"LastestAppVersion\":\"1.0.0\"}")]                          // no envelope
    [InlineData("{\"version\":99,\"value\":{}}")]                              // unknown format
    public void An_unreadable_file_gives_the_empty_value_and_is_kept_as_corrupt(string content)
    {
        using var host = _folders.NewHost();
        var path = PathIn("cmsdata/cmsassetdata");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Takes the first free name, so the damaged file has to go to ".corrupt.2".
        File.WriteAllText(path + ".corrupt", "an older corrupt file");
        File.WriteAllText(path, content);

        Assert.Null(CacheFile.Read<Config>(path));

        // Read itself moves the damaged file away, which clears the path for the next Write.
        Assert.False(File.Exists(path));
        // An earlier damaged copy is never overwritten: the new one gets the next number.
        Assert.Equal("an older corrupt file", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt.2"));
        Assert.Single(host.Log.Lines, l => l.StartsWith("ERROR: [CacheFile] cmsassetdata is unreadable") && l.EndsWith("kept as cmsassetdata.corrupt.2"));

        // The app goes on: the next save and read work as usual.
        Assert.True(CacheFile.Write(path, new Config { LastestAppVersion = "2.0.0" }));
        Assert.Equal("2.0.0", CacheFile.Read<Config>(path)!.LastestAppVersion);
    }

    [Fact]
    public void A_serialiser_that_throws_half_way_leaves_the_old_file_whole()
    {
        using var host = _folders.NewHost();
        var path = PathIn("businessuser/SavedAvatars");
        // With no elements the converter never runs, so this succeeds and leaves a good file for
        // the failing write to threaten.
        Assert.True(CacheFile.Write(path, new Exploding[0]));
        var before = File.ReadAllBytes(path);

        // One element is enough to run the converter. Write catches its exception and returns
        // false.
        Assert.False(CacheFile.Write(path, new[] { new Exploding { Payload = "p" } }));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(CacheFile.Read<Exploding[]>(path)!);
        // The old file is alone in the folder, so the broken write left no temporary file.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("ERROR: [CacheFile] cannot write SavedAvatars"));
    }
}
