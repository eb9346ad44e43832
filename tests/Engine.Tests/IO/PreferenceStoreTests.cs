namespace Tamblewick.Engine.Tests.IO;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Values_survive_a_new_host_on_the_same_folder_even_without_an_explicit_save()
    {
        using (_folders.NewHost())
        {
            Preferences.SetInt("version", 10412);
            Preferences.SetString("userlanguage", "da");
            Preferences.SetString("gone", "x");
            Preferences.DeleteKey("gone");
            Preferences.Save();
            Preferences.SetInt("audioMuted", 1); // saved when the host is disposed
        }

        using var second = _folders.NewHost();
        Assert.Equal(10412, Preferences.GetInt("version"));
        Assert.Equal("da", Preferences.GetString("userlanguage"));
        Assert.Equal(1, Preferences.GetInt("audioMuted"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.True(Preferences.HasKey("version"));
    }

    [Fact]
    public void A_key_of_the_other_kind_or_a_missing_key_gives_the_default()
    {
        using var host = _folders.NewHost();
        Preferences.SetString("name", "Ada");
        Preferences.SetInt("count", 3);

        Assert.Equal(7, Preferences.GetInt("name", 7));
        Assert.Equal("none", Preferences.GetString("count", "none"));
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal("", Preferences.GetString("missing"));

        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("name"));
        Assert.False(Preferences.HasKey("count"));
    }

    [Fact]
    public void DeleteAll_reaches_the_file()
    {
        using (_folders.NewHost())
        {
            Preferences.SetInt("userhasacceptedterms", 1);
            Preferences.Save();
        }
        using (_folders.NewHost()) Preferences.DeleteAll();

        using var third = _folders.NewHost();
        Assert.False(Preferences.HasKey("userhasacceptedterms"));
    }

    [Theory]
    [InlineData("{\"version\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": {\"nested\": true}}")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folders.Data);
        var path = Path.Combine(_folders.Data, "prefs.json");
        File.WriteAllText(path, content);

        using var host = _folders.NewHost();

        Assert.False(Preferences.HasKey("version"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.False(File.Exists(path));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("ERROR: [Preferences]") && l.Contains("prefs.json.corrupt"));

        Preferences.SetInt("version", 2);
        Preferences.Save();
        var reopened = new PreferenceStore(_folders.Data);
        Assert.Equal(2, reopened.GetInt("version"));
    }
}
