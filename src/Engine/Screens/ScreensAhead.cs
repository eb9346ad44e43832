namespace Tamblewick.Engine;

/// <summary>
/// Screens built on a worker while another screen shows, so opening one later only adds a finished tree. A tree
/// built ahead is what instantiating its layout gives (detached, fields bound, no hook run), so nothing the user
/// sees or the screen's code observes changes: its components wake when the screen is loaded, as always. The worker
/// also compiles the code of the tree's component types and rasterises its vector pictures at the size they will be
/// drawn (the root scaled as its canvas scaler will scale it), and its labels' rasters, filled as the screen's
/// start fills them (<see cref="IFillsLabelsAhead"/>). A tree is used once; it is dropped when the resource store
/// changed since it was built (a reload of pictures or loaders), when it is not done in time, or when it failed
/// (the load then builds the screen itself and reports the problem as usual).
/// </summary>
internal sealed class ScreensAhead(AheadWorkers workers)
{
    private readonly Dictionary<string, Entry> _built = new();

    private sealed class Entry(long storeVersion)
    {
        public readonly long StoreVersion = storeVersion;
        public volatile Element? Tree;
        public volatile bool Done;
        /// <summary>Set once the work after the build (rasters, templates) is over too.</summary>
        public volatile bool Prepared;
        /// <summary>Set (under the entry's lock) once a load took the tree: from then on only the app thread touches it.</summary>
        public bool Taken;
    }

    /// <summary>Starts building the layout on a worker unless a tree of it is built or being built.</summary>
    public void Start(string key, ResourceStore store, TimeSpan delay)
    {
        // Also makes sure layouts have their loader before the store's version is taken.
        if (!LayoutLibrary.Exists(key, store)) return;
        Entry entry;
        lock (_built)
        {
            if (_built.TryGetValue(key, out var known) && known.StoreVersion == store.CacheVersion) return;
            _built[key] = entry = new Entry(store.CacheVersion);
        }
        workers.Run("screen ahead", () =>
        {
            // The host's end cuts the delay short; the entry is done then, with no tree.
            if (workers.Wait(delay)) Build(key, store, entry);
            else entry.Done = true;
        });
    }

    /// <summary>True when a finished tree of the layout waits to be taken.</summary>
    public bool IsReady(string key, ResourceStore store) => Waiting(key, store, e => e.Done);

    /// <summary>True when a finished tree of the layout waits to be taken with its rasters and templates made.</summary>
    public bool IsPrepared(string key, ResourceStore store) => Waiting(key, store, e => e.Prepared);

    /// <summary>True when the layout's entry is that far and its tree is still current and built.</summary>
    private bool Waiting(string key, ResourceStore store, Func<Entry, bool> far)
    {
        lock (_built)
            return _built.TryGetValue(key, out var entry) && far(entry) && entry.Tree is not null && entry.StoreVersion == store.CacheVersion;
    }

    /// <summary>The finished tree of the layout, taken (the next call gives none), or none.</summary>
    public Element? Take(string key, ResourceStore store)
    {
        Entry? entry;
        lock (_built)
            if (!_built.Remove(key, out entry)) return null;
        lock (entry)
        {
            if (!entry.Done || entry.StoreVersion != store.CacheVersion) return null;
            entry.Taken = true;
            return entry.Tree;
        }
    }

    /// <summary>
    /// Once the layout's tree is built ahead (now or later), rasterises a picture on a worker at the sizes the images at
    /// those paths draw it (a picture the screen's code will show there when it opens). Nothing when no tree is built
    /// or being built, or a path names no image.
    /// </summary>
    public void PrepareRaster(string key, string spriteKey, IReadOnlyList<string> imagePaths, ResourceStore store) =>
        OnceBuilt(key, store, "screen ahead raster", entry =>
        {
            if (store.Load<Sprite>(spriteKey) is not { } sprite) return;
            Paint(RastersAsShown(entry, t => imagePaths.Select(p => t.Find(p)?.GetComponent<Image>()).OfType<Image>().Select(i => (i, (Sprite?)sprite))));
        });

    /// <summary>
    /// Once the layout's tree is built ahead (now or later), rasterises pictures already loaded on a worker at the pixel
    /// size the function reads from the tree as shown (the size the screen's code will draw them at as it opens).
    /// They are made for the screen of that number, so the closing screen's sizes need not stand in when it opens.
    /// Nothing when no tree is built or being built, or the function reads no size.
    /// </summary>
    public void PrepareSized(string key, IReadOnlyList<SvgPicture> pictures, Func<Element, (int Width, int Height)?> drawnSize, long screen, ResourceStore store) =>
        OnceBuilt(key, store, "screen ahead sized pictures", entry =>
        {
            if (AsShown(entry, drawnSize, null) is not var (w, h)) return;
            foreach (var picture in pictures)
                if (!workers.IsClosed) picture.PrepareForScreen(w, h, screen);
        });

    /// <summary>
    /// Once the layout's tree is built ahead (now or later), rasterises texts on a worker in the labels at those paths,
    /// at the size and fit each label draws them, in the font given or the label's own (texts the screen's code will
    /// show there when it opens). Nothing when no tree is built or being built, or a path names no label.
    /// </summary>
    public void PrepareTexts(string key, IReadOnlyList<(string LabelPath, string Text)> texts, FontAsset? font, ResourceStore store) =>
        OnceBuilt(key, store, "screen ahead texts", entry => PaintLabels(AsShown(entry, tree =>
        {
            var found = new List<TextRequest>();
            foreach (var (path, text) in texts)
                if (text.Length > 0 && tree.Find(path)?.GetComponent<Text>() is { } label)
                    found.Add(label.CurrentRequest() with { Text = text, Font = font ?? label.Font });
            return found;
        }, [])));

    /// <summary>
    /// Once the layout's tree is built ahead (now or later), rasterises on a worker what instances of a template will
    /// show when the screen's code puts them under a parent as it opens (a row of buttons): the template's own pictures,
    /// the pictures of those keys in its image at that path and the captions in its label at that path, in the font given or
    /// the label's own, all at the size one instance under that parent draws them. The instance is made off the tree
    /// and dropped, so the tree is as built. Nothing when no tree is built or being built, or no parent is found.
    /// </summary>
    public void PrepareTemplate(string key, Func<Element, (Element Parent, Template Template)?> place, string imagePath,
        IReadOnlyList<string> pictureKeys, string labelPath, IReadOnlyList<string> captions, FontAsset? font, ResourceStore store) =>
        OnceBuilt(key, store, "screen ahead template", entry =>
        {
            var pictures = new List<Sprite>();
            foreach (var pictureKey in pictureKeys)
                if (store.Load<Sprite>(pictureKey) is { } sprite) pictures.Add(sprite);
            var requests = new List<TextRequest>();
            Paint(AsShown(entry, tree =>
            {
                if (place(tree) is not var (parent, template) || !LayoutInstantiator.TryPrepare(template.Key, store)) return [];
                var instance = LayoutInstantiator.Instantiate(LayoutLibrary.Get(template.Key, store), store);
                // Sizes are read while the instance hangs under the parent; then it leaves the tree.
                instance.SetParent(parent);
                try
                {
                    var images = ShownPictures(instance).ToList();
                    if (instance.Find(imagePath)?.GetComponent<Image>() is { } image)
                        foreach (var picture in pictures) images.Add((image, picture));
                    if (instance.Find(labelPath)?.GetComponent<Text>() is { } label)
                        foreach (var caption in captions)
                            if (caption.Length > 0) requests.Add(label.CurrentRequest() with { Text = caption, Font = font ?? label.Font });
                    return Views(images);
                }
                finally
                {
                    instance.DetachFromParentList();
                }
            }, []));
            PaintLabels(requests);
        });

    /// <summary>
    /// Once the layout's tree is built ahead (now or later), builds a second instance of the layout on a worker, fills
    /// its labels as its components that fill labels ahead do, lets the caller set it up as the screen's code will as
    /// it opens (parts hidden, sizes fitted to the labels), and rasterises the pictures and labels it then shows, as shown.
    /// The instance is dropped: the tree built ahead is left as built. Nothing when no tree is built or being built, or
    /// its build failed.
    /// </summary>
    public void PrepareOpening(string key, Action<Element> setUp, ResourceStore store) =>
        OnceBuilt(key, store, "screen ahead opening", entry =>
        {
            if (entry.Tree is null) return;
            var opening = LayoutInstantiator.Instantiate(LayoutLibrary.Get(key, store), store);
            foreach (var filler in opening.GetComponentsInChildren<IFillsLabelsAhead>()) _ = filler.FillLabelsAhead().Count();
            setUp(opening);
            var (rasters, requests) = Scaled(opening, tree =>
            {
                var labels = new List<TextRequest>();
                foreach (var label in tree.GetComponentsInChildren<Text>())
                    if (label.Enabled && label.CurrentRequest() is { Text.Length: > 0 } request) labels.Add(request);
                return (Views(ShownPictures(tree)), labels);
            });
            Paint(rasters);
            PaintLabels(requests);
        });

    /// <summary>
    /// Runs the work on a worker once the layout's tree built ahead is done (waiting for a build still running).
    /// Nothing when no tree is built or being built, or the host ends first.
    /// </summary>
    private void OnceBuilt(string key, ResourceStore store, string name, Action<Entry> work)
    {
        Entry? entry;
        lock (_built) _built.TryGetValue(key, out entry);
        if (entry is null || entry.StoreVersion != store.CacheVersion) return;
        workers.Run(name, () =>
        {
            try
            {
                while (!entry.Done && !workers.IsClosed) Thread.Sleep(5);
                if (!workers.IsClosed) work(entry);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start: the screen paints what is still missing when it opens.
            }
        });
    }

    /// <summary>
    /// Once the layout's tree is built ahead (waiting for a build still running), what the function reads from it with
    /// its root scaled as shown. None when no tree is built or being built, its build failed, or a load took it.
    /// </summary>
    public T? ReadAsShown<T>(string key, ResourceStore store, Func<Element, T?> read) where T : struct
    {
        Entry? entry;
        lock (_built) _built.TryGetValue(key, out entry);
        if (entry is null || entry.StoreVersion != store.CacheVersion) return null;
        while (!entry.Done && !workers.IsClosed) Thread.Sleep(5);
        return AsShown(entry, read, default(T?));
    }

    /// <summary>
    /// The rasters the tree's images will draw (each its own picture, or the one given with it), read with its root
    /// scaled as its canvas scaler scales it once shown. None once a load took the tree.
    /// </summary>
    private static List<AheadRaster> RastersAsShown(Entry entry, Func<Element, IEnumerable<(Image Image, Sprite? Sprite)>> images) =>
        AsShown(entry, tree => Views(images(tree)), []);

    /// <summary>A raster a screen will draw, and whether the frame draws it itself (not painted into a group's picture).</summary>
    private readonly record struct AheadRaster(SvgPicture Picture, RasterView View, bool DrawnByFrame);

    /// <summary>The rasters the images will draw (each its own picture, or the one given with it), as they are placed now.</summary>
    private static List<AheadRaster> Views(IEnumerable<(Image Image, Sprite? Sprite)> images)
    {
        var found = new List<AheadRaster>();
        foreach (var (image, sprite) in images)
            if (image.TryRasterView(sprite, out var picture, out var view)) found.Add(new AheadRaster(picture, view, !InGroupPicture(image.Element)));
        return found;
    }

    /// <summary>True when a group above the element draws it into a picture of its own.</summary>
    private static bool InGroupPicture(Element element)
    {
        for (var e = element.Parent; e is not null; e = e.Parent)
            if (e.Components.Any(c => c is IDrawsChildren)) return true;
        return false;
    }

    /// <summary>
    /// Reads the tree with its root scaled as its canvas scaler will scale it; the scale is put back, so the tree is
    /// as built when it wakes. What is given for none once a load took the tree (or it has none).
    /// </summary>
    private static T AsShown<T>(Entry entry, Func<Element, T> read, T none)
    {
        lock (entry)
            return entry.Taken || entry.Tree is not { } tree ? none : Scaled(tree, read);
    }

    /// <summary>Reads a detached tree with its root scaled as its canvas scaler will scale it; the scale is put back.</summary>
    private static T Scaled<T>(Element tree, Func<Element, T> read)
    {
        var root = tree.RectTransform;
        var built = root.LocalScale;
        if (tree.GetComponent<CanvasScaler>() is { } scaler)
        {
            var s = scaler.ScaleFactorFor(EngineHost.Current.ScreenSize);
            root.LocalScale = new System.Numerics.Vector2(s, s);
        }
        try
        {
            return read(tree);
        }
        finally
        {
            root.LocalScale = built;
        }
    }

    /// <summary>
    /// Rasterises them; those the frame draws itself go to the host's pictures to upload, so a GPU renderer copies them
    /// before the screen opens. A group's picture is painted from its layers' pixels, which stay in memory for it.
    /// </summary>
    private static void Paint(List<AheadRaster> rasters)
    {
        foreach (var raster in rasters.Distinct())
        {
            var made = raster.Picture.Prepare(raster.View);
            if (raster.DrawnByFrame) Uploads?.Offer(made);
        }
    }

    private static PicturesToUpload? Uploads => EngineHost.HasCurrent ? EngineHost.Current.UploadsAhead : null;

    /// <summary>
    /// The requests of the labels the screen shows, as its components that fill labels ahead fill them (read with its
    /// root scaled as shown): those shown when it opens and those filled for later; every label is put back as built,
    /// so the screen's start fills them itself.
    /// </summary>
    private static List<TextRequest> LabelsAsShown(Entry entry) =>
        AsShown(entry, tree =>
        {
            var labels = tree.GetComponentsInChildren<Text>(includeInactive: true);
            var built = labels.Select(l => l.CurrentLook).ToList();
            try
            {
                var filled = tree.GetComponentsInChildren<IFillsLabelsAhead>().SelectMany(f => f.FillLabelsAhead()).ToHashSet();
                return labels.Where(l => l.Enabled && (l.Element.ActiveInHierarchy || filled.Contains(l)) && !string.IsNullOrEmpty(l.Value))
                    .Select(l => l.CurrentRequest()).ToList();
            }
            finally
            {
                for (var i = 0; i < labels.Count; i++) labels[i].Restore(built[i]);
            }
        }, []);

    private static void PaintLabels(List<TextRequest> requests)
    {
        foreach (var request in requests.Distinct()) Uploads?.Offer(TextRenderer.Prepare(request));
    }

    /// <summary>
    /// The pictures a screen shows when it opens: its enabled images', and the disabled look of each button on one,
    /// since a screen often switches buttons off as it starts (the target is the button's own image until its Awake sets it).
    /// </summary>
    private static IEnumerable<(Image, Sprite?)> ShownPictures(Element tree)
    {
        foreach (var image in tree.GetComponentsInChildren<Image>().Where(i => i.Enabled)) yield return (image, null);
        foreach (var selectable in tree.GetComponentsInChildren<Selectable>())
            if (selectable.DisabledSprite is { } disabled &&
                (selectable.TargetGraphic ?? selectable.Element.GetComponent<Graphic>()) is Image { Enabled: true } target)
                yield return (target, disabled);
    }

    /// <summary>
    /// The templates the screen's components name (the rows and layers its code makes as it opens): each layout is
    /// read and its plan compiled, and one throwaway instance compiles the code of its component types, so the
    /// screen's first instances of them are only built.
    /// </summary>
    private void ReadyTemplates(List<Component> components, ResourceStore store)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var component in components)
            foreach (var field in component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                if (field.FieldType == typeof(Template) && field.GetValue(component) is Template { Key: { } templateKey }) keys.Add(templateKey);
        foreach (var templateKey in keys)
        {
            if (workers.IsClosed || !LayoutInstantiator.TryPrepare(templateKey, store)) continue;
            var instance = LayoutInstantiator.Instantiate(LayoutLibrary.Get(templateKey, store), store);
            CodeWarmup.CompileTypes(instance.SelfAndDescendants().SelectMany(e => e.Components).Select(c => c.GetType()).Distinct());
        }
    }

    private void Build(string key, ResourceStore store, Entry entry)
    {
        try
        {
            var tree = LayoutInstantiator.Instantiate(LayoutLibrary.Get(key, store), store);
            var components = tree.SelfAndDescendants().SelectMany(e => e.Components).ToList();
            CodeWarmup.CompileTypes(components.Select(c => c.GetType()).Distinct());
            entry.Tree = tree;
            entry.Done = true;
            if (!workers.IsClosed) Paint(RastersAsShown(entry, ShownPictures));
            if (!workers.IsClosed) PaintLabels(LabelsAsShown(entry));
            if (!workers.IsClosed) ReadyTemplates(components, store);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only a head start: the screen builds itself when it is loaded and reports its own problems.
        }
        finally
        {
            entry.Done = true;
            entry.Prepared = true;
        }
    }
}
