/*
 * Tests the saved avatars through BusinessController, with a host that is not booted, and checks
 * what ends up in the store file: round trips, records sharing a code, damaged files and a full
 * disk. A save need not be in the main file at once, so tests that inspect the file after one call
 * SavedAvatarFile.Forget or Flush first. Record builds a sample avatar and Describe turns a whole
 * map into text for comparison; SavedAvatarStoreKillTests uses both as well.
 */
using Tamblewick.Engine;
using Tamblewick.Tests.Shared;

namespace Tamblewick.App.Tests.Business;

public sealed class SavedAvatarStoreTests
{
    /// <summary>
    /// One layer is hidden and has an asset id, the other has an empty id, so a round trip that
    /// drops the flag, the id or the layer order shows up.
    /// </summary>
    internal static SavedAvatarData Record(string code, string status = "Pending") => new()
    {
        BusinessCode = code,
        SentStatus = status,
        PowerType = "Flight",
        EncodedTexture = "data:image/png;base64,iVBORw0KGgo=",
        AvatarCostume = new OrderedDictionary<AVATAR_LAYER, AvatarLayer>
        {
            [AVATAR_LAYER.SKIN] = new(AVATAR_LAYER.SKIN, "", "#F8BB92FF"),
            [AVATAR_LAYER.HAIR] = new(AVATAR_LAYER.HAIR, "prebundled_3", "#3B2A20FF") { Visible = false },
        },
    };

    /// <summary>
    /// Worked out on each use, because the data path belongs to the running application; read it
    /// while a host exists.
    /// </summary>
    private static string StoreFile => Application.PersistentDataPath + "/businessuser/SavedAvatars";

    [Fact]
    public void Without_a_file_the_store_is_empty_and_the_first_save_creates_folder_and_file_that_read_back_whole()
    {
        using var host = new AppHost(boot: false);
        Assert.Empty(BusinessController.GetSavedBusinessAvatars());
        Assert.Empty(BusinessController.GetSavedBusinessAvatars("7"));
        Assert.False(File.Exists(StoreFile));

        BusinessController.SaveBusinessAvatarData(Record("A"), "7");
        BusinessController.SaveBusinessAvatarData(Record("B", "Sent"), "7");
        BusinessController.SaveBusinessAvatarData(Record("C"), "8");

        SavedAvatarFile.Forget(); // as when the app ends: what was saved is in the file
        Assert.True(File.Exists(StoreFile));
        var map = BusinessController.GetSavedBusinessAvatars();
        Assert.Equal(["7", "8"], map.Keys);
        var b = map["7"][1];
        Assert.Equal(("B", "Sent", "Flight", "data:image/png;base64,iVBORw0KGgo="), (b.BusinessCode, b.SentStatus, b.PowerType, b.EncodedTexture));
        Assert.Equal([AVATAR_LAYER.SKIN, AVATAR_LAYER.HAIR], b.AvatarCostume.Keys);
        var hair = b.AvatarCostume[AVATAR_LAYER.HAIR];
        Assert.Equal((AVATAR_LAYER.HAIR, "prebundled_3", "#3B2A20FF", false), (hair.LayerId, hair.AssetId, hair.Colour, hair.Visible));
    }

    /// <summary>
    /// Codes are not unique: several avatars can carry "no-code". The update marks the first of the
    /// two for user 7, and the delete then removes that same record, leaving X and the later
    /// "no-code". User 8's record with the same code stays.
    /// </summary>
    [Fact]
    public void Records_sharing_a_code_are_updated_and_deleted_first_one_only()
    {
        using var host = new AppHost(boot: false);
        foreach (var code in new[] { "no-code", "X", "no-code" }) BusinessController.SaveBusinessAvatarData(Record(code), "7");
        BusinessController.SaveBusinessAvatarData(Record("no-code"), "8");

        BusinessController.UpdateSavedAvatarStatus("7", "no-code", "Sent");
        Assert.Equal(["Sent", "Pending", "Pending"], BusinessController.GetSavedBusinessAvatars("7").Select(r => r.SentStatus));

        BusinessController.DeleteSavedAvatar("7", "no-code");
        Assert.Equal(["X", "no-code"], BusinessController.GetSavedBusinessAvatars("7").Select(r => r.BusinessCode));
        Assert.Single(BusinessController.GetSavedBusinessAvatars("8"));

        BusinessController.DeleteSavedAvatar("9", "X"); // no such user: nothing changes
        Assert.Equal(2, BusinessController.GetSavedBusinessAvatars("7").Length);
    }

    [Fact]
    public void Stores_written_by_the_general_cache_serialiser_and_by_the_store_read_back_alike_both_ways()
    {
        using var host = new AppHost(boot: false);
        // The + and / matter: a JSON writer may escape the plus sign, and the check on the raw
        // text below requires the picture to be stored unescaped. The umlauts in a code and a user
        // id cover text outside ASCII.
        var picture = "data:image/png;base64,iVBO+/w0KGgo+AAA=";
        var map = new OrderedDictionary<string, List<SavedAvatarData>>
        {
            ["7"] = [Record("A"), Record("Bä", "Sent")],
            ["ü 8"] = [Record("no-code")],
        };
        map["7"][0].EncodedTexture = picture;
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        Assert.True(CacheFile.Write(StoreFile, map)); // as every earlier version of the app wrote it

        Assert.Equal(Describe(map), Describe(BusinessController.GetSavedBusinessAvatars()));
        // Writes the whole map with the store's own writer. The file is read straight afterwards
        // without a flush, so the call must have written it by the time it returns.
        BusinessController.SaveBusinessAvatars(BusinessController.GetSavedBusinessAvatars());
        Assert.Contains("iVBO+/w0KGgo+AAA=", File.ReadAllText(StoreFile));
        Assert.Equal(Describe(map), Describe(CacheFile.Read<OrderedDictionary<string, List<SavedAvatarData>>>(StoreFile)!));
    }

    /// <summary>
    /// Changing a returned record and clearing a returned list must both leave the store as it was;
    /// changes go through the save, update and delete calls.
    /// </summary>
    [Fact]
    public void Queries_hand_out_copies()
    {
        using var host = new AppHost(boot: false);
        BusinessController.SaveBusinessAvatarData(Record("A"), "7");
        BusinessController.GetSavedBusinessAvatars("7")[0].SentStatus = "Sent";
        BusinessController.GetSavedBusinessAvatars()["7"].Clear();
        Assert.Equal("Pending", Assert.Single(BusinessController.GetSavedBusinessAvatars("7")).SentStatus);
    }

    /// <summary>
    /// Gives one line per user, with records parted by " | " and layers by commas, in their stored
    /// order, so comparing two texts compares order as well as content. The hidden layer of Record
    /// reads HAIR=HAIR/prebundled_3/#3B2A20FF/False.
    /// </summary>
    internal static string Describe(OrderedDictionary<string, List<SavedAvatarData>> map) =>
        string.Join("\n", map.Select(user => user.Key + ": " + string.Join(" | ", user.Value.Select(r =>
            $"{r.PowerType} {r.EncodedTexture} {r.BusinessCode} {r.SentStatus} " +
            string.Join(",", r.AvatarCostume.Select(l => $"{l.Key}={l.Value.LayerId}/{l.Value.AssetId}/{l.Value.Colour}/{l.Value.Visible}"))))));

    /// <summary>
    /// Covers JSON cut off midway, a file of NUL characters and well-formed JSON with version 99.
    /// Each reads as an empty store, and its text must survive unchanged under the .corrupt name
    /// after a new avatar is saved.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"value\": {\"7\": [{\"BusinessCode\": \"A\"")] // a write cut short
    [InlineData("\0\0\0\0\0\0")]
    [InlineData("{\"version\": 99, \"value\": {}}")]
    public void An_unreadable_store_is_kept_aside_and_saving_goes_on_in_a_new_one(string damaged)
    {
        using var host = new AppHost(boot: false);
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        File.WriteAllText(StoreFile, damaged);

        Assert.Empty(BusinessController.GetSavedBusinessAvatars("7"));
        BusinessController.SaveBusinessAvatarData(Record("NEW"), "7");

        Assert.Equal("NEW", Assert.Single(BusinessController.GetSavedBusinessAvatars("7")).BusinessCode);
        Assert.Equal(damaged, File.ReadAllText(StoreFile + ".corrupt"));
    }

    [Fact]
    public void On_a_full_disk_a_save_fails_and_the_avatars_saved_before_stay_whole()
    {
        using var host = new AppHost(boot: false);
        BusinessController.SaveBusinessAvatarData(Record("A"), "7");
        // Brings the file up to date before its bytes are taken as the state that must survive.
        SavedAvatarFile.Flush();
        var before = File.ReadAllBytes(StoreFile);
        var folder = Path.GetDirectoryName(StoreFile)!;
        var kept = before.ToArray();
        // The callback places the saved file in the mounted folder, so the store still has A there
        // when the next save runs out of room. The disk is declared after the host and is
        // therefore released before it.
        using var disk = FullDisk.TryMount(folder, f => File.WriteAllBytes(Path.Combine(f, "SavedAvatars"), kept));
        Assert.NotNull(disk); // the suite runs as root, in CI too

        BusinessController.SaveBusinessAvatarData(Record("B"), "7");

        // The failed save must leave both the file and the answers to queries at A alone, so that
        // the app does not show an avatar that was not stored.
        Assert.Equal(before, File.ReadAllBytes(StoreFile));
        Assert.Equal("A", Assert.Single(BusinessController.GetSavedBusinessAvatars("7")).BusinessCode);
        Assert.True(host.Test.LogContains("[BusinessController] cannot save the change to the saved avatars"));
    }

    [Fact]
    public void The_code_list_loses_exactly_the_codes_of_avatars_saved_for_this_user()
    {
        using var host = new AppHost(boot: false);
        // FilterUsedBusinessCodes takes no user id; the session set here makes 7 the current user.
        BusinessController.SetSession("staff@example.org", "7", "sid=1");
        foreach (var code in new[] { "B", "D", "D" }) BusinessController.SaveBusinessAvatarData(Record(code), "7");
        BusinessController.SaveBusinessAvatarData(Record("A"), "8");
        var codes = new List<string> { "A", "B", "C", "D", "B" };
        BusinessController.FilterUsedBusinessCodes(codes);
        // A saved record takes out at most one matching entry, the first. The record B removes the
        // first B and leaves the second; of the two D records one finds the single D and the other
        // finds nothing. A stays, since it was saved for user 8.
        Assert.Equal(["A", "C", "B"], codes);
    }
}
