/*
 * Runs one visit to the result screen by wiring the navigation view, the options bar and the
 * picture area together through events. Start finds them, fills the picture area and picks the
 * first view; OnDestroy detaches the same handlers. A save request goes to saveAvatar, which
 * starts a still capture, a GIF recording or a business upload, and the outcome comes back later
 * through a callback. The saved flags, one per view, decide both the button's label and whether
 * another save is accepted. A gallery copy can still fail after success was reported, and that
 * takes the flag back.
 */
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The result screen's controller: which view shows, which views were saved to the gallery on this visit, and
/// what a save does (a still picture, a GIF in the animated view, or a business upload with a code).
/// </summary>
public sealed class AvatarResults : Component
{
    private AvatarResultsNavView? _navView;
    private AvatarResultsNavOptions? _navOptions;
    private AvatarResultsDisplay? _resultsDisplay;
    /// <summary>
    /// Null until an upload attempt ends; the e-mail handler passes it on.
    /// </summary>
    private SavedAvatarData? _savedAvatarData;
    private bool _savedStatic;
    private bool _savedAnimated;
    private bool _savedBlank;
    private VIEW_STATE _viewState;
    /// <summary>
    /// Kept apart from the current view because a failed gallery copy may be reported after the
    /// user has moved to another view.
    /// </summary>
    private VIEW_STATE _lastSavedView;

    public VIEW_STATE ViewState => _viewState;

    /// <summary>Whether the given view was saved on this visit.</summary>
    public bool IsSaved(VIEW_STATE view) => view switch
    {
        VIEW_STATE.STATIC => _savedStatic,
        VIEW_STATE.ANIMATED => _savedAnimated,
        _ => _savedBlank,
    };

    protected override void Start()
    {
        var avatar = AppController.UserAvatar;
        var powerType = avatar.PowerType ?? "";
        _resultsDisplay = FindObjectOfType<AvatarResultsDisplay>();
        // Must come before SetViewState: this loads the still background that SetViewState then
        // puts on the screen backdrop. The other way round, the backdrop would get the plain
        // picture.
        _resultsDisplay?.SetPowerType(powerType);
        _resultsDisplay?.SetViewState(VIEW_STATE.STATIC);
        _resultsDisplay?.SetAvatar(avatar);

        _navView = FindObjectOfType<AvatarResultsNavView>();
        if (_navView is not null)
        {
            _navView.OnViewSelect += handleViewStateChange;
            _navView.OnToggleCaption += handleToggleCaption;
        }
        _navOptions = FindObjectOfType<AvatarResultsNavOptions>();
        if (_navOptions is not null)
        {
            _navOptions.OnSaveAvatar += handleSaveAvatar;
            _navOptions.OnEmailAvatar += handleEmailAvatar;
        }
        GallerySaver.CopyFailed += handleGalleryCopyFailed;

        if (powerType.Length > 0)
        {
            _viewState = VIEW_STATE.STATIC;
            return;
        }
        _navView?.SetNoPowerType();
        _viewState = VIEW_STATE.NONE;
        // Needed although SetPowerType already chose NONE for an empty type, because the STATIC
        // call above has replaced it since.
        _resultsDisplay?.SetViewState(VIEW_STATE.NONE);
    }

    public void handleViewStateChange(VIEW_STATE viewstate)
    {
        _viewState = viewstate;
        _resultsDisplay?.SetViewState(viewstate);
        // The label follows the flag of the view just entered: with only STATIC saved, going to
        // ANIMATED shows "Save To Pictures" and going back shows "Saved".
        _navOptions?.SetSavedStatus(IsSaved(viewstate) ? "Saved" : "Save To Pictures");
    }

    public void handleToggleCaption(bool showCaption) => _resultsDisplay?.SetCaptionVisible(showCaption);

    public void handleSaveAvatar()
    {
        // A view already saved is ignored here; calling saveAvatar directly skips this check.
        if (IsSaved(_viewState)) return;
        saveAvatar();
    }

    public void saveAvatar()
    {
        if (_resultsDisplay is null) return;
        _navOptions?.SetSavedStatus("Saving");
        // Business users get an encoded picture for upload instead of a gallery file, whichever
        // view shows, and this path sets no saved flag.
        if (BusinessController.USER_TYPE == USER.BUSINESS)
        {
            _resultsDisplay.StartTask(_resultsDisplay.GetEncodedScreenShot(handleScreenshotEncoded));
            return;
        }
        if (_navView?.ViewState == VIEW_STATE.ANIMATED)
            _resultsDisplay.RecordGif(handleScreenshotSaved, handleScreenshotNotSaved);
        else
            _resultsDisplay.StartTask(_resultsDisplay.TakeScreenShot(handleScreenshotSaved, handleScreenshotNotSaved));
    }

    /// <summary>
    /// For a still picture this runs once the file is written and handed to the gallery, before the
    /// copy's own result is known.
    /// </summary>
    public void handleScreenshotSaved()
    {
        Debug.Log("handleScreenshotSaved()");
        _navOptions?.SetSavedStatus("Saved");
        _lastSavedView = _viewState;
        switch (_viewState)
        {
            case VIEW_STATE.STATIC: _savedStatic = true; break;
            case VIEW_STATE.ANIMATED: _savedAnimated = true; break;
            default: _savedBlank = true; break;
        }
        _resultsDisplay?.PlaySavedFeedback();
    }

    public void handleScreenshotNotSaved()
    {
        Debug.Log("handleScreenshotNOTSaved()");
        // No flag is set, so the next press passes the check in handleSaveAvatar and tries again.
        _navOptions?.SetSavedStatus("Save To Pictures");
        // Say why nothing was saved: the gallery was refused, or the picture could not be written.
        var refused = GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image) == GalleryPermission.Denied;
        AppController.ShowNotificationFromCopyId(refused ? "save_failed" : "picture_not_saved");
    }

    /// <summary>
    /// The gallery could not take a picture it was given after the save had been reported done (a full or
    /// locked Pictures folder): that view counts as not saved again, so the child can try once more.
    /// </summary>
    public void handleGalleryCopyFailed(string album)
    {
        switch (_lastSavedView)
        {
            case VIEW_STATE.STATIC: _savedStatic = false; break;
            case VIEW_STATE.ANIMATED: _savedAnimated = false; break;
            default: _savedBlank = false; break;
        }
        // If STATIC was saved and ANIMATED shows now, the label stays; returning to STATIC reads
        // the cleared flag and offers the save again.
        if (_lastSavedView == _viewState) _navOptions?.SetSavedStatus("Save To Pictures");
        AppController.ShowNotificationFromCopyId("picture_not_saved");
    }

    public void handleScreenshotEncoded(string encodedScreenshot)
    {
        // Stays up across the upload until handleAvatarUploaded lowers it.
        AppController.ShowBusyModal(true);
        var avatar = AppController.UserAvatar;
        var record = new SavedAvatarData
        {
            EncodedTexture = encodedScreenshot,
            AvatarCostume = avatar.CloneCostume(),
            SentStatus = "Pending",
            PowerType = avatar.PowerType ?? "",
            BusinessCode = BusinessController.GetUnusedBusinessUserCode(),
        };
        StartTask(BusinessController.UploadSavedAvatar(record, handleAvatarUploaded));
    }

    /// <summary>
    /// Success and failure take the same path: the record is stored and can be e-mailed either way,
    /// and only the status shown differs.
    /// </summary>
    public void handleAvatarUploaded(bool success, SavedAvatarData avatarData)
    {
        BusinessController.SaveBusinessAvatarData(avatarData, BusinessController.USER_ID);
        _resultsDisplay?.ShowAvatarBusinessStatus(success ? "Sent" : "Pending", avatarData.BusinessCode);
        _navOptions?.HideSaveButton();
        _navOptions?.ShowEmailButton();
        _savedAvatarData = avatarData;
        AppController.ShowBusyModal(false);
    }

    public void handleEmailAvatar() => BusinessController.EmailSavedAvatar(_savedAvatarData);

    protected override void OnDestroy()
    {
        if (_navView is not null)
        {
            _navView.OnViewSelect -= handleViewStateChange;
            _navView.OnToggleCaption -= handleToggleCaption;
        }
        if (_navOptions is not null)
        {
            _navOptions.OnSaveAvatar -= handleSaveAvatar;
            _navOptions.OnEmailAvatar -= handleEmailAvatar;
        }
        // This event is static, so a handler left on it would keep the destroyed controller
        // reachable and still called.
        GallerySaver.CopyFailed -= handleGalleryCopyFailed;
    }
}
