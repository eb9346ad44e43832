/*
 * Checks the preference store that keeps whole numbers and texts in prefs.json in the data folder.
 * Tests change values through the static Preferences under one host, then open another host or a
 * bare PreferenceStore on the same folder to see what reached the disk. Disposing a host saves
 * unsaved changes and waits for a write still running, and several tests rely on this. Others
 * start from a damaged or blocked prefs.json and check what is recovered, what is kept aside and
 * what is left untouched.
 */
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
            // Deleted before the save, so the key must not come back from the file.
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

        // A value keeps its kind and is not converted: the text "Ada" read as a number gives the
        // default 7, and the number 3 read as text gives "none", not "3".
        Assert.Equal(7, Preferences.GetInt("name", 7));
        Assert.Equal("none", Preferences.GetString("count", "none"));
        // Without a default argument, a missing key gives 0 or an empty text.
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
        // There is no Save here. The emptied store reaches the file when the host is disposed,
        // otherwise the third host would find the key again.
        using (_folders.NewHost()) Preferences.DeleteAll();

        using var third = _folders.NewHost();
        Assert.False(Preferences.HasKey("userhasacceptedterms"));
    }

    /// <summary>
    /// The cases are a document cut short, valid JSON whose root is not an object, and an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folders.Data);
        var path = Path.Combine(_folders.Data, "prefs.json");
        File.WriteAllText(path, content);

        using var host = _folders.NewHost();

        Assert.False(Preferences.HasKey("version"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        // The file was moved, not copied, so the path is free for the save below.
        Assert.False(File.Exists(path));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("ERROR: [Preferences]") && l.Contains("prefs.json.corrupt"));

        Preferences.SetInt("version", 2);
        Preferences.Save();
        // Opened beside the running host, this store sees only what Save has put on the disk.
        var reopened = new PreferenceStore(_folders.Data);
        Assert.Equal(2, reopened.GetInt("version"));
    }

    /// <summary>
    /// A byte order mark is accepted, and of two equal keys the last wins; neither loses a value,
    /// so no copy is made. The array under audioMuted cannot be held as a number or text, so the
    /// file is copied but stays in use. A document cut short gives nothing, not even the complete
    /// first pair, and is moved away.
    /// </summary>
    public static TheoryData<string, string, string?, bool> DamagedFiles => new()
    {
        // content, the key that must survive with its value ("" none), the kept copy's content (null: none kept), the file stays
        { "\uFEFF{\"userlanguage\": \"da\"}", "da", null, true },
        { "{\"userlanguage\": \"de\", \"userlanguage\": \"da\"}", "da", null, true },
        { "{\"userlanguage\": \"da\", \"version\": \"1.2\", \"audioMuted\": [1]}", "da", "{\"userlanguage\": \"da\", \"version\": \"1.2\", \"audioMuted\": [1]}", true },
        { "{\"userlanguage\": \"da\", \"vers", "", "{\"userlanguage\": \"da\", \"vers", false },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_what_it_can_is_copied_aside_when_values_are_lost_and_is_no_new_store(
        string content, string language, string? keptCopy, bool fileStays)
    {
        Directory.CreateDirectory(_folders.Data);
        var path = Path.Combine(_folders.Data, "prefs.json");
        // Leaves an older copy under ".corrupt", so that a new copy has to take number 2 and must
        // not overwrite it.
        File.WriteAllText(path, "an older damaged file" );
        File.Move(path, path + ".corrupt");
        File.WriteAllText(path, content);

        using var host = _folders.NewHost();

        // A damaged file still shows that the app ran here before, even when no value could be
        // recovered.
        Assert.False(Preferences.IsNewStore);
        Assert.Equal(language, Preferences.GetString("userlanguage"));
        Assert.Equal("an older damaged file", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(keptCopy, File.Exists(path + ".corrupt.2") ? File.ReadAllText(path + ".corrupt.2") : null);
        Assert.Equal(fileStays, File.Exists(path));
        // One error is logged exactly when a copy is kept. A file read without loss logs none.
        Assert.Equal(keptCopy is null ? 0 : 1, host.Log.Lines.Count(l => l.StartsWith("ERROR: [Preferences]")));
    }

    [Fact]
    public void Only_a_folder_without_any_preference_file_is_a_new_store()
    {
        using (_folders.NewHost())
        {
            // The flag describes the folder as the store found it. Disposing this host writes the
            // file, which makes the next store an existing one.
            Assert.True(Preferences.IsNewStore);
            Preferences.SetInt("version", 1);
        }
        using (_folders.NewHost()) Assert.False(Preferences.IsNewStore);
    }

    [Fact]
    public void A_store_that_cannot_be_read_or_moved_aside_is_never_written_over()
    {
        var path = Path.Combine(_folders.Data, "prefs.json");
        // A folder named prefs.json, with content, stands where the file belongs, so it cannot be
        // read as a file.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        using (var host = _folders.NewHost())
        {
            Assert.False(Preferences.IsNewStore);
            Preferences.SetInt("version", 3);
            // Save refuses and returns false, but the value stays usable in memory for the rest of
            // the run.
            Assert.False(Preferences.Save());
            Assert.Equal(3, Preferences.GetInt("version"));
            Assert.Single(host.Log.Lines, l => l.Contains("[Preferences] prefs.json cannot be read"));
        }

        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        // Checked after disposal, so the save at the end of the host must hold back too. No copy
        // or temporary file may appear in the data folder either.
        Assert.Empty(Directory.EnumerateFiles(_folders.Data));
    }

    [Fact]
    public void Background_saves_land_in_order_and_an_older_one_never_replaces_a_newer_file()
    {
        using (_folders.NewHost())
        {
            // Background and waiting saves mixed: whichever write finishes last, the file holds the newest values.
            for (var n = 1; n <= 40; n++)
            {
                Preferences.SetInt("count", n);
                // Every third save waits for its result, the others return at once, so a waiting
                // save often meets background writes still in progress.
                if (n % 3 == 0) Assert.True(Preferences.Save());
                else Preferences.SaveInBackground();
                // Reads come from memory and do not depend on how far the writes have got.
                Assert.Equal(n, Preferences.GetInt("count"));
            }
            // The last round, 40, is a background save because 40 % 3 is 1, so the file is certain
            // to hold it only after this wait.
            EngineHost.Current.Preferences.WaitForWrites();
            Assert.Equal(40, new PreferenceStore(_folders.Data).GetInt("count"));
            Preferences.SetInt("count", 41);
            Preferences.SaveInBackground();
        }
        // Disposing the host waits for the write still running.
        Assert.Equal(41, new PreferenceStore(_folders.Data).GetInt("count"));
    }

    [Fact]
    public void A_background_save_that_fails_is_logged_and_tried_again_when_the_host_ends()
    {
        var path = Path.Combine(_folders.Data, "prefs.json");
        using (var host = _folders.NewHost())
        {
            // A folder where the file goes: the rename over it fails.
            Directory.CreateDirectory(Path.Combine(path, "inside"));
            // The folder appeared after the store had opened normally, so the store still tries to
            // write. A store that finds it at the start refuses to save.
            Preferences.SetInt("version", 3);
            Preferences.SaveInBackground();
            // Without the wait, the log could be checked before the write has failed.
            host.Preferences.WaitForWrites();
            Assert.Single(host.Log.Lines, l => l.Contains("[Preferences] cannot save prefs.json"));
            Assert.Equal(3, Preferences.GetInt("version"));
            // Clears the way for the save at disposal. The failed save must have left the value
            // marked as unsaved, or nothing would be written then.
            Directory.Delete(path, recursive: true);
        }
        Assert.Equal(3, new PreferenceStore(_folders.Data).GetInt("version"));
    }
}
