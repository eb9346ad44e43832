using System.Numerics;
using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Draws one avatar as a stack of image elements, one per layer of the render order, each with a "colour" and a
/// "top" overlay above it. A render chooses the pictures, on/off states and tints; pictures are reloaded only when a
/// layer's part changes (the eyes reload at every render), and pictures nobody shows any more are released.
/// </summary>
public sealed class AvatarDisplay : Component
{
    private const string Tag = "[AvatarDisplay]";

    /// <summary>The template of every layer image and overlay: an image stretched over its parent.</summary>
    public Template LayerImageTemplate = new("prefabs/AvatarLayerImage");

    private readonly Dictionary<AVATAR_LAYER, LayerImage> _layerImageMap = new();
    private readonly Dictionary<Image, string> _heldPictures = new();
    private readonly Dictionary<Image, string> _previousPictures = new();
    private readonly Dictionary<Image, string> _pendingLoads = new();
    private readonly HashSet<string> _reportedMissingParts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _preparedHeld = new(StringComparer.Ordinal);
    private int _prepareRound;
    /// <summary>The open row's pictures were let go while its panel was closed.</summary>
    private bool _rowLetGo;
    /// <summary>The open row: its layer, its records and the size its rasters are made at.</summary>
    private (AVATAR_LAYER Layer, IReadOnlyList<AvatarAssetData> Records, int W, int H) _row;
    /// <summary>Pictures of the open row that have (or are getting) a raster made ahead at the row's size.</summary>
    private readonly HashSet<string> _rasterisedAhead = new(StringComparer.Ordinal);
    /// <summary>Those rasterised because their part scrolled into view; let go again when it scrolls out.</summary>
    private readonly HashSet<string> _rasterisedInView = new(StringComparer.Ordinal);
    /// <summary>Pictures of parts in view still being read, to rasterise once they arrive.</summary>
    private readonly HashSet<string> _rasterOnArrival = new(StringComparer.Ordinal);

    /// <summary>
    /// Rasters prepared ahead for one row of parts take at most this much memory, or what the first parts' own take
    /// if that is more; the rest are only parsed.
    /// </summary>
    internal const long PreparedRasterBudget = 12L * 1024 * 1024;

    /// <summary>
    /// The first parts of a row, the ones a person reaches without scrolling, get all their rasters ahead whatever
    /// the budget: at a large window one raster alone takes several MB.
    /// </summary>
    internal const int PartsRasterisedAhead = 3;

    /// <summary>How many pictures were put into elements so far (a reused picture counts too).</summary>
    internal int PictureLoadCount { get; private set; }

    /// <summary>The vector pictures the figure shows now (its layers and their overlays that are switched on).</summary>
    internal List<SvgPicture> ShownVectorPictures()
    {
        var shown = new List<SvgPicture>();
        foreach (var layer in _layerImageMap.Values)
            foreach (var image in new[] { layer.Base, layer.Colour, layer.Top })
                if (image.Enabled && image.ActiveSprite?.Vector is SvgPicture svg) shown.Add(svg);
        return shown;
    }

    /// <summary>The layer image of a layer, for tests and captures.</summary>
    internal LayerImage? GetLayerImage(AVATAR_LAYER layer) => _layerImageMap.GetValueOrDefault(layer);

    /// <summary>
    /// Closed lids drawn over the eyes while the avatar blinks, hidden otherwise: a skin-tinted picture with its
    /// lines above it, hung under the eye layer's top overlay so they cover the eyes and lie below glasses and hair.
    /// </summary>
    internal (Image Skin, Image Lines)? Lids { get; private set; }

    /// <summary>Whether the costume shows eyes, so a blink has something to close.</summary>
    public bool ShowsEyes { get; private set; }

    /// <summary>Raised after every render but the first, when a part or colour changed.</summary>
    public event Action? Changed;

    private int _renders;

    protected override void Awake()
    {
        _ = Figure;
        foreach (var layer in AvatarStructure.RENDER_ORDER)
        {
            var image = layer switch
            {
                AVATAR_LAYER.SKIN => createLayerImage("SKIN", true, AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.SKIN, "body")),
                AVATAR_LAYER.DRESS => createLayerImage("DRESS", true, AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.DRESS, "dress")),
                _ => createLayerImage(layer.ToString(), false, ""),
            };
            if (image is not null) _layerImageMap[layer] = image;
            if (layer == AVATAR_LAYER.EYE && image is not null) Lids = CreateLids(image);
        }
        // The body's outlines lie in an untinted picture above it, so the skin colour never darkens them away.
        if (_layerImageMap.TryGetValue(AVATAR_LAYER.SKIN, out var skin) && AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.SKIN, "body") is { } body)
            LoadImageSprite(skin.Top, body + "_top", true);
    }

    /// <summary>Brings every layer image up to date with the structure's costume.</summary>
    public void RenderAvatar(AvatarStructure structure)
    {
        ShowsEyes = false;
        foreach (var (layer, data) in structure.GetCostume())
        {
            if (!_layerImageMap.TryGetValue(layer, out var image)) continue;
            var assetId = data.AssetId ?? "";
            if (assetId.Length == 0)
            {
                SwitchOff(image.Base);
                image.Element.Name = layer.ToString();
                SwitchOff(image.Colour);
                SwitchOff(image.Top);
                continue;
            }
            var colour = data.ColourValue;
            switch (layer)
            {
                case AVATAR_LAYER.SKIN:
                    image.Base.Color = colour;
                    if (Lids is { } lids) lids.Skin.Color = colour;
                    // A skin emptied by an earlier render shows its body picture again.
                    SwitchOnWhenShowing(image.Base);
                    SwitchOnWhenShowing(image.Top);
                    break;
                case AVATAR_LAYER.EYE:
                {
                    var record = FindRecord(layer, assetId);
                    // An eye missing from the catalogue is drawn without overlays, like any other missing part.
                    var show = record is { ForceBlockColour: false };
                    image.Base.Enabled = true;
                    ShowsEyes = true;
                    updateLayerImage(image, layer, assetId, show, show);
                    if (show)
                    {
                        image.Base.Color = Color.White;
                        image.Colour.Color = colour;
                    }
                    else
                    {
                        image.Base.Color = colour;
                    }
                    break;
                }
                default:
                {
                    var record = FindRecord(layer, assetId);
                    var key = layer + "_" + assetId;
                    if (image.Element.Name != key)
                    {
                        image.Element.Name = key;
                        updateLayerImage(image, layer, assetId, record?.HasColourLayer ?? false, record?.HasTopLayer ?? false);
                    }
                    if (record is { HasColourLayer: true })
                    {
                        image.Base.Color = Color.White;
                        image.Colour.Color = colour;
                        SwitchOnWhenShowing(image.Colour);
                    }
                    else
                    {
                        image.Base.Color = colour;
                    }
                    break;
                }
            }
        }
        PictureCache.Current.ReleaseUnused();
        if (_renders++ > 0) Changed?.Invoke();
    }

    /// <summary>Shows or hides the closed lids (a blink); they show only where the costume has eyes.</summary>
    public void ShowLids(bool closed)
    {
        if (Lids is not { } lids) return;
        var on = closed && ShowsEyes;
        lids.Skin.Enabled = on && lids.Skin.Sprite is not null;
        lids.Lines.Enabled = on && lids.Lines.Sprite is not null;
    }

    /// <summary>
    /// Poses the whole figure: it is scaled around <paramref name="pivot"/> (a point of the display's rectangle,
    /// 0 to 1), moved by <paramref name="offset"/> and turned by <paramref name="degrees"/> around its centre.
    /// Drawing only: the layers keep their rectangles and rasters, and are drawn as one picture of the standing
    /// figure that the pose stretches and turns. Zero, one and zero give the standing pose.
    /// </summary>
    public void SetPose(Vector2 pivot, Vector2 offset, Vector2 scale, float degrees)
    {
        Figure.Pivot = pivot;
        Figure.Offset = offset;
        Figure.Scale = scale;
        Figure.Degrees = degrees;
    }

    /// <summary>The picture all layers are drawn as, with the figure's pose.</summary>
    public FlattenedGroup Figure => _figure ??= Element.GetComponent<FlattenedGroup>() ?? Element.AddComponent<FlattenedGroup>();

    private FlattenedGroup? _figure;

    private (Image, Image)? CreateLids(LayerImage eye)
    {
        var path = AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.SKIN, "lids");
        var skin = path is null ? null : CreateImage("lids", eye.Top.Element);
        var lines = skin is null ? null : CreateImage("lines", skin.Element);
        if (skin is null || lines is null) return null;
        LoadImageSprite(skin, path!, true);
        LoadImageSprite(lines, path + "_top", true);
        skin.Enabled = lines.Enabled = false;
        return (skin, lines);
    }

    /// <summary>A layer image from the template, named and switched as told, with its two overlays switched off.</summary>
    internal LayerImage? createLayerImage(string name, bool enabled, string? assetpath)
    {
        var baseImage = CreateImage(name, Element);
        if (baseImage is null) return null;
        var colour = CreateImage("colour", baseImage.Element);
        var top = CreateImage("top", baseImage.Element);
        if (colour is null || top is null) return null;
        colour.Enabled = false;
        top.Enabled = false;
        baseImage.Enabled = enabled;
        if (!string.IsNullOrEmpty(assetpath)) LoadImageSprite(baseImage, assetpath, true);
        return new LayerImage(baseImage, colour, top);
    }

    /// <summary>Loads the base picture of a part and, as told, its colour and top overlays.</summary>
    internal void updateLayerImage(LayerImage image, AVATAR_LAYER layerid, string assetid, bool showColourLayer, bool showTopLayer)
    {
        var path = AvatarAssetDictionary.GetAvatarAssetImagePath(layerid, assetid);
        var builtIn = AvatarAssetDictionary.IsPrebundledAsset(assetid) || layerid is AVATAR_LAYER.SKIN or AVATAR_LAYER.DRESS;
        if (path is null)
        {
            ShowNothing(image.Base);
            SwitchOff(image.Colour);
            SwitchOff(image.Top);
            return;
        }
        LoadImageSprite(image.Base, path, builtIn);
        if (showColourLayer) LoadImageSprite(image.Colour, OverlayPath(path, builtIn, "_colour"), builtIn);
        else SwitchOff(image.Colour);
        if (showTopLayer) LoadImageSprite(image.Top, OverlayPath(path, builtIn, "_top"), builtIn);
        else SwitchOff(image.Top);
    }

    /// <summary>Puts one picture into one element: built-in ones at once, downloaded ones on a later frame.</summary>
    internal void LoadImageSprite(Image image, string imagePath, bool isPrebundled)
    {
        PictureLoadCount++;
        if (!isPrebundled)
        {
            // The element keeps its picture until the file has loaded, so a reloaded eye does not blink.
            _pendingLoads[image] = imagePath;
            StartTask(loadLayerImage(image, imagePath));
            return;
        }
        _pendingLoads.Remove(image);
        var sprite = PictureCache.Current.RetainSprite(imagePath, () => LoadBuiltInPicture(imagePath));
        if (sprite is null) Debug.LogWarning($"{Tag} built-in picture {imagePath} does not exist");
        Show(image, sprite, sprite is null ? null : imagePath);
    }

    /// <summary>
    /// Reads, decodes and rasterises (at the size this display draws them) the built-in pictures of a row's parts on
    /// a worker, so the first tap on one finds it ready. Rasters for the first parts of the row, and for later ones
    /// up to a memory budget, are made; the other parts are only parsed. Pictures prepared for the previous row are let go.
    /// </summary>
    public void PrepareParts(AVATAR_LAYER layer, IEnumerable<AvatarAssetData> records)
    {
        LetGoRasterisedInView(_ => true);
        foreach (var key in _preparedHeld) PictureCache.Current.Release(key);
        _preparedHeld.Clear();
        _rasterisedAhead.Clear();
        _rasterOnArrival.Clear();
        _rowLetGo = false;
        var round = ++_prepareRound;
        var rect = RectTransform.WorldRect;
        var (w, h) = (Math.Max(1, (int)MathF.Round(rect.Width)), Math.Max(1, (int)MathF.Round(rect.Height)));
        var list = records.ToList();
        _row = (layer, list, w, h);
        var rasters = PreparedRasterBudget / (4L * w * h);
        foreach (var (key, part) in PartPictures(layer, list))
        {
            if (PictureCache.Current.Contains(key))
            {
                if (PictureCache.Current.RetainSprite(key, () => null) is not null) _preparedHeld.Add(key);
                continue;
            }
            var rasterise = rasters-- > 0 || part < PartsRasterisedAhead;
            if (rasterise) _rasterisedAhead.Add(key);
            StartTask(Prepare(key, rasterise ? w : 0, rasterise ? h : 0, round));
        }
    }

    /// <summary>
    /// The parts of the open row a person sees now (a row scrolled): those of their built-in pictures not
    /// rasterised ahead yet are rasterised on a worker at the display's size, so a tap on a part scrolled into view
    /// paints no raster either. Rasters made so for parts that scrolled out of view again are let go, so the row
    /// holds at most those of the parts in view beyond the ones prepared when it opened.
    /// </summary>
    public void PreparePartsInView(IReadOnlyCollection<string> assetIds)
    {
        if (_row.Records is null) return;
        var inView = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, _) in PartPictures(_row.Layer, _row.Records.Where(r => assetIds.Contains(r.AssetId))))
        {
            inView.Add(key);
            if (!_rasterisedAhead.Add(key)) continue;
            _rasterisedInView.Add(key);
            if (_preparedHeld.Contains(key)) RasteriseAhead(key);
            else _rasterOnArrival.Add(key);
        }
        LetGoRasterisedInView(key => !inView.Contains(key));
    }

    /// <summary>
    /// The row is out of sight (its panel closed): the pictures prepared for it are let go, with their rasters at the
    /// row's size, except those this display shows. <see cref="PreparePartsAgain"/> makes them ahead again.
    /// </summary>
    public void LetGoPreparedParts()
    {
        if (_row.Records is null) return;
        _prepareRound++;
        var shown = new HashSet<string>(_heldPictures.Values.Concat(_previousPictures.Values), StringComparer.Ordinal);
        foreach (var key in _preparedHeld)
        {
            if (!shown.Contains(key) && PictureCache.Current.RetainSprite(key, () => null) is { } sprite)
            {
                PictureCache.Current.Release(key);
                (sprite.Vector as SvgPicture)?.LetGoUnlessDrawnNow(_row.W, _row.H);
            }
            PictureCache.Current.Release(key);
        }
        _preparedHeld.Clear();
        _rasterisedAhead.Clear();
        _rasterisedInView.Clear();
        _rasterOnArrival.Clear();
        _rowLetGo = true;
    }

    /// <summary>The row let go while its panel was closed is prepared again, as when it opened; false for none.</summary>
    public bool PreparePartsAgain()
    {
        if (!_rowLetGo || _row.Records is not { } records) return false;
        PrepareParts(_row.Layer, records);
        return true;
    }

    /// <summary>A raster of a held picture at the row's size, made on a worker.</summary>
    private void RasteriseAhead(string key)
    {
        if (PictureCache.Current.RetainSprite(key, () => null) is not { } sprite) return;
        PictureCache.Current.Release(key);
        if (sprite.Vector is not SvgPicture svg) return;
        var (w, h) = (_row.W, _row.H);
        _ = Task.Run(() => svg.Prepare(w, h));
    }

    private void LetGoRasterisedInView(Func<string, bool> which)
    {
        foreach (var key in _rasterisedInView.Where(which).ToList())
        {
            _rasterisedInView.Remove(key);
            _rasterisedAhead.Remove(key);
            _rasterOnArrival.Remove(key);
            if (!_preparedHeld.Contains(key) || PictureCache.Current.RetainSprite(key, () => null) is not { } sprite) continue;
            PictureCache.Current.Release(key);
            (sprite.Vector as SvgPicture)?.LetGoUndrawn(_row.W, _row.H);
        }
    }

    /// <summary>
    /// The picture keys of built-in parts, each with its part's place in the row: base, then the colour and top
    /// overlays each part has.
    /// </summary>
    private static IEnumerable<(string Key, int Part)> PartPictures(AVATAR_LAYER layer, IEnumerable<AvatarAssetData> records)
    {
        var part = -1;
        foreach (var record in records)
        {
            part++;
            if (!AvatarAssetDictionary.IsPrebundledAsset(record.AssetId)) continue;
            if (AvatarAssetDictionary.GetAvatarAssetImagePath(layer, record.AssetId) is not { } path) continue;
            yield return (path, part);
            var overlays = layer == AVATAR_LAYER.EYE ? !record.ForceBlockColour : record.HasColourLayer;
            if (overlays) yield return (OverlayPath(path, true, "_colour"), part);
            if (layer == AVATAR_LAYER.EYE ? overlays : record.HasTopLayer) yield return (OverlayPath(path, true, "_top"), part);
        }
    }

    private IEnumerator Prepare(string key, int w, int h, int round)
    {
        var load = PictureLoad.FromResource(key, w, h);
        yield return load;
        if (load.Sprite is not { } sprite) yield break;
        if (round != _prepareRound)
        {
            // Another row opened meanwhile; a picture nobody took yet is not kept.
            if (!PictureCache.Current.Contains(key)) PictureCache.Free(sprite);
            yield break;
        }
        PictureCache.Current.Adopt(key, sprite);
        if (!_preparedHeld.Add(key)) PictureCache.Current.Release(key);
        if (_rasterOnArrival.Remove(key)) RasteriseAhead(key);
    }

    /// <summary>Loads one downloaded picture file and shows it, unless the element was given another picture meanwhile.</summary>
    internal IEnumerator loadLayerImage(Image image, string imagePath)
    {
        var request = WebRequest.Get(imagePath).Send();
        yield return request;
        if (!_pendingLoads.TryGetValue(image, out var wanted) || wanted != imagePath || !image.IsAlive) yield break;
        Sprite? sprite = null;
        if (string.IsNullOrEmpty(request.Error) && request.Bytes is { Length: > 0 } bytes)
        {
            var rect = image.RectTransform.WorldRect;
            var load = PictureLoad.FromBytes(bytes, imagePath, (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));
            yield return load;
            sprite = load.Sprite;
            if (!_pendingLoads.TryGetValue(image, out wanted) || wanted != imagePath || !image.IsAlive)
            {
                if (sprite is not null && !PictureCache.Current.Contains(imagePath)) PictureCache.Free(sprite);
                yield break;
            }
        }
        _pendingLoads.Remove(image);
        if (sprite is null)
        {
            Debug.LogWarning($"{Tag} downloaded picture {imagePath} is missing or not a picture: {(string.IsNullOrEmpty(request.Error) ? "cannot decode it" : request.Error)}");
            Show(image, null, null);
            yield break;
        }
        sprite = PictureCache.Current.Adopt(imagePath, sprite);
        Show(image, sprite, imagePath);
    }

    private AvatarAssetData? FindRecord(AVATAR_LAYER layer, string assetId)
    {
        var record = AvatarAssetDictionary.GetAvatarAssetData(layer, assetId);
        if (record is null && _reportedMissingParts.Add(layer + "_" + assetId))
            Debug.LogWarning($"{Tag} part '{assetId}' of {layer} is not in the catalogue; drawn without overlays");
        return record;
    }

    /// <summary>
    /// A built-in picture owned by the picture cache alone: the resource cache forgets it at once, so releasing it
    /// later never leaves a freed picture for the next load of the same key.
    /// </summary>
    private static Sprite? LoadBuiltInPicture(string key) => ScreenManager.TakePictureLoadedAhead(key) ?? Resources.LoadUncached<Sprite>(key);

    /// <summary>
    /// The built-in pictures a display loads when it opens on this avatar: the body and dress with their overlays,
    /// the lids, and each worn built-in part's pictures. Parsed ahead while the screen before the editor shows.
    /// </summary>
    public static IReadOnlyList<string> PicturesShownFirst(AvatarStructure structure)
    {
        var keys = new List<string>();
        if (AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.SKIN, "body") is { } body) keys.AddRange([body, body + "_top"]);
        if (AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.DRESS, "dress") is { } dress) keys.Add(dress);
        if (AvatarAssetDictionary.GetAvatarAssetImagePath(AVATAR_LAYER.SKIN, "lids") is { } lids) keys.AddRange([lids, lids + "_top"]);
        foreach (var (layer, data) in structure.GetCostume())
        {
            if (layer is AVATAR_LAYER.SKIN or AVATAR_LAYER.DRESS || string.IsNullOrEmpty(data.AssetId)) continue;
            if (AvatarAssetDictionary.GetAvatarAssetData(layer, data.AssetId) is { } record) keys.AddRange(PartPictures(layer, [record]).Select(p => p.Key));
        }
        return keys;
    }

    private static string OverlayPath(string path, bool builtIn, string suffix) =>
        builtIn ? path + suffix : path.Replace(".png", suffix + ".png", StringComparison.Ordinal);

    /// <summary>
    /// Shows a picture (none switches the element off), holding it in the picture cache. The picture the element
    /// showed before stays held as well until the element changes again, so flipping back to the previous part
    /// (an undo) decodes nothing; older pictures are released and freed at the end of the render.
    /// </summary>
    private void Show(Image image, Sprite? sprite, string? key)
    {
        _heldPictures.TryGetValue(image, out var current);
        if (key is not null && key == current)
        {
            // The same picture again: the new hold replaces the one the element already had.
            PictureCache.Current.Release(key);
        }
        else
        {
            if (_previousPictures.Remove(image, out var previous)) PictureCache.Current.Release(previous);
            if (current is not null) _previousPictures[image] = current;
            if (key is not null) _heldPictures[image] = key;
            else _heldPictures.Remove(image);
        }
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    private void ShowNothing(Image image)
    {
        _pendingLoads.Remove(image);
        Show(image, null, null);
    }

    /// <summary>Hides an element and forgets the file it was waiting for, so a late load cannot bring it back.</summary>
    private void SwitchOff(Image image)
    {
        _pendingLoads.Remove(image);
        image.Enabled = false;
    }

    /// <summary>An image without a picture would draw a plain rectangle, so only a picture is switched on.</summary>
    private void SwitchOnWhenShowing(Image image) => image.Enabled = image.Sprite is not null;

    private Image? CreateImage(string name, Element parent)
    {
        var element = Templates.Create(LayerImageTemplate, parent);
        var image = element?.GetComponent<Image>();
        if (element is null || image is null)
        {
            Debug.LogError($"{Tag} template {LayerImageTemplate} does not give an image element");
            return null;
        }
        element.Name = name;
        return image;
    }

    protected override void OnDestroy()
    {
        foreach (var key in _heldPictures.Values.Concat(_previousPictures.Values).Concat(_preparedHeld)) PictureCache.Current.Release(key);
        _preparedHeld.Clear();
        _heldPictures.Clear();
        _previousPictures.Clear();
        _pendingLoads.Clear();
    }

    /// <summary>One layer's image with its two overlays.</summary>
    internal sealed record LayerImage(Image Base, Image Colour, Image Top)
    {
        public Element Element => Base.Element;
    }
}
