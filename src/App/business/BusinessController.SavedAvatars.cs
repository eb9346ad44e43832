using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>The saved business avatars on this device, their upload, and sending the pending ones again.</summary>
public static partial class BusinessController
{
    public const string EmailOverlayKey = "prefabs/OverlayEmailAvatar";
    public const string StatusSent = "Sent";
    public const string StatusPending = "Pending";

    private static BusinessSendAll? _sendAll;
    private static Element? _emailOverlay;

    public static void CheckAndCreateBusinessDirectory()
    {
        Debug.Log("PATH: " + SavedAvatarFile.Folder);
        Directory.CreateDirectory(SavedAvatarFile.Folder);
    }

    /// <summary>The whole store: business user id to that user's records, oldest first.</summary>
    public static OrderedDictionary<string, List<SavedAvatarData>> GetSavedBusinessAvatars()
    {
        CheckAndCreateBusinessDirectory();
        return SavedAvatarFile.Read();
    }

    /// <summary>A copy of one user's records, oldest first; empty for a user with none. No user id keys as "".</summary>
    public static SavedAvatarData[] GetSavedBusinessAvatars(string? userid) =>
        GetSavedBusinessAvatars().TryGetValue(userid ?? "", out var list) ? list.ToArray() : [];

    /// <summary>Removes every saved avatar of this installation (its first start clears what an earlier one left).</summary>
    public static void RemoveSavedAvatars()
    {
        try
        {
            SavedAvatarFile.RemoveAll(SavedAvatarFile.FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[BusinessController] cannot remove the saved avatars: {ex.Message}");
        }
    }

    public static void SaveBusinessAvatars(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        CheckAndCreateBusinessDirectory();
        SavedAvatarFile.Write(map);
    }

    public static void SaveBusinessAvatarData(SavedAvatarData avatarData, string? businessUserId) =>
        ChangeStore(new AvatarAdded(businessUserId ?? "", avatarData));

    /// <summary>Sets the status of the first record of the user with that code.</summary>
    public static void UpdateSavedAvatarStatus(string? businessUserId, string avatarBusinessCode, string status) =>
        ChangeStore(new AvatarStatusSet(businessUserId ?? "", avatarBusinessCode, status));

    /// <summary>Removes the first record of the user with that code.</summary>
    public static void DeleteSavedAvatar(string? businessUserId, string avatarBusinessCode) =>
        ChangeStore(new AvatarDeleted(businessUserId ?? "", avatarBusinessCode));

    public static UploadAvatarData ConvertSavedAvatarToUploadAvatar(SavedAvatarData savedAvatarData)
    {
        var layers = new List<UploadAvatarLayer>();
        foreach (var (slot, layer) in savedAvatarData.AvatarCostume)
        {
            // Only layers the server has a section for; a costume holds no others.
            if (ApiController.AvatarLayerToCMS(slot) is not { } section) continue;
            var assetId = layer.AssetId ?? "";
            var stripped = AvatarAssetDictionary.StripPrebundledId(assetId);
            layers.Add(new UploadAvatarLayer(section, stripped.Length == 0 ? "false" : stripped, layer.Colour ?? "",
                AvatarAssetDictionary.IsPrebundledAsset(assetId) ? "true" : "false"));
        }
        return new UploadAvatarData(layers.ToArray(), savedAvatarData.PowerType ?? "");
    }

    /// <summary>Uploads one record; calls <paramref name="onComplete"/> exactly once with that record.</summary>
    public static IEnumerator UploadSavedAvatar(SavedAvatarData savedAvatarData, Action<bool, SavedAvatarData> onComplete)
    {
        yield return new WaitForEndOfFrame();
        if (!AppController.InternetAvailable)
        {
            onComplete(false, savedAvatarData);
            yield break;
        }
        var request = BusinessRequest(ApiController.API_SEND_AVATAR,
        [
            new("data", ConvertSavedAvatarToUploadAvatar(savedAvatarData).ToJson()),
            new("social_type", SocialType),
            new("device_id", HashedDeviceId),
            new("email", _userEmail ?? ""),
            new("first_name", ""),
            new("last_name", ""),
            new("code", savedAvatarData.BusinessCode),
            new("searchable", savedAvatarData.BusinessCode),
            new("private_data", ""),
            new("file", savedAvatarData.EncodedTexture),
        ]);
        yield return request.Send();

        if (request.Error is not null)
        {
            onComplete(false, savedAvatarData);
            yield break;
        }
        var answer = BusinessJson.Parse(request.Text);
        var reason = BusinessJson.Text(answer, "reason");
        if (BusinessJson.Text(answer, "result") == "SUCCESS" || reason == "CODE_ALREADY_USED")
        {
            AppController.TrackAction("BUSINESS_SEND_AVATAR");
            savedAvatarData.SentStatus = StatusSent;
            UpdateSavedAvatarStatus(USER_ID, savedAvatarData.BusinessCode, StatusSent);
            onComplete(true, savedAvatarData);
            yield break;
        }
        onComplete(false, savedAvatarData);
        Debug.Log("[BusinessController] UploadSavedAvatar error : " + reason);
    }

    /// <summary>Sends the current user's pending records one after another; false while a send-all runs.</summary>
    public static bool SendAllPendingAvatars(Action? onComplete)
    {
        if (EngineObject.Alive(_sendAll)) return false;
        var element = EngineHost.Current.Scene.Add(new Element("BusinessSendAll"));
        element.SurvivesScreenLoads = true;
        _sendAll = element.AddComponent<BusinessSendAll>();
        _sendAll.SendAllAvatars(GetSavedBusinessAvatars(USER_ID), onComplete);
        return true;
    }

    /// <summary>Offers to e-mail a business avatar to a visitor, unless the e-mail overlay is open.</summary>
    public static void EmailSavedAvatar(SavedAvatarData? avatarData)
    {
        if (EngineObject.Alive(_emailOverlay) || avatarData is null) return;
        _emailOverlay = CreateOverlay(EmailOverlayKey);
        _emailOverlay?.GetComponentInChildren<OverlayEmailAvatar>(includeInactive: true)?.SetAvatarToSend(avatarData);
    }

    private static void ChangeStore(SavedAvatarChange change)
    {
        CheckAndCreateBusinessDirectory();
        SavedAvatarFile.Change(change);
    }
}
