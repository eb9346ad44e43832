using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The settings switch for saving to the photo gallery: it shows the stored answer ("gallery_allowed" or
/// "gallery_not_allowed"; never asked counts as not allowed) and a tap stores the other answer.
/// </summary>
public sealed class BtnGalleryToggle : Component
{
    [Optional] public LookSwitch? switchLook;

    private LanguageTextAsset? _textController;

    protected override void OnEnable()
    {
        _textController = Element.GetComponentInChildren<LanguageTextAsset>(includeInactive: true);
        updateLabel();
    }

    public static bool IsAllowed =>
        GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image) == GalleryPermission.Granted;

    /// <summary>Bound to the button's click.</summary>
    public void toggleGallery()
    {
        GallerySaver.SetPermission(!IsAllowed);
        updateLabel();
    }

    public void updateLabel()
    {
        var allowed = IsAllowed;
        switchLook?.SetBool("on", allowed);
        if (_textController is null) return;
        _textController.copyId = allowed ? "gallery_allowed" : "gallery_not_allowed";
        _textController.SetText();
    }
}
