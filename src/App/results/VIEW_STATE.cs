namespace Tamblewick.App;

/// <summary>The result screen's views: still power-type art, animated art, or the plain background.</summary>
public enum VIEW_STATE
{
    STATIC = 0,
    ANIMATED = 1,
    NONE = 2,
}

public delegate void HandleViewSelect(VIEW_STATE viewstate);

public delegate void HandleToggleCaption(bool showCaption);

public delegate void HandleSaveAvatar();

public delegate void HandleDownloadComplete(string path);
