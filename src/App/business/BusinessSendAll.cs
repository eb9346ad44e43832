using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Sends pending business avatars strictly one after another, each once; a failure does not stop the rest. Lives
/// on its own element that survives screen loads, and removes itself when the last upload has reported.
/// </summary>
public sealed class BusinessSendAll : Component
{
    private Action? _onComplete;
    private List<SavedAvatarData> _pendingAvatars = new();

    public void SendAllAvatars(SavedAvatarData[] savedAvatars, Action? onComplete)
    {
        _onComplete = onComplete;
        _pendingAvatars = savedAvatars.Where(a => a.SentStatus == BusinessController.StatusPending).ToList();
        checkPendingAvatars();
    }

    public void checkPendingAvatars()
    {
        if (_pendingAvatars.Count == 0)
        {
            var done = _onComplete;
            _onComplete = null;
            done?.Invoke();
            Destroy(Element);
            return;
        }
        var next = _pendingAvatars[0];
        _pendingAvatars.RemoveAt(0);
        StartTask(BusinessController.UploadSavedAvatar(next, HandleAvatarSent));
    }

    public void HandleAvatarSent(bool success, SavedAvatarData sentAvatar) => checkPendingAvatars();
}
