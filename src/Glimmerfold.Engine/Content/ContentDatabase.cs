using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// The content folder of a runtime: scenes, templates, data tables, sprites, sounds and fonts, indexed by name when
/// created and loaded lazily on first use, then cached. Lookups never throw: a missing or broken asset is logged
/// and comes back as null. Further folders (the samples, for a development run) add their files to the same names;
/// what they hold may use the main folder's assets, and a name the main folder already has stays the main folder's.
/// </summary>
public sealed class ContentDatabase
{
    private const string DisplayPrefix = "content/";

    private readonly object gate = new();
    private readonly Dictionary<string, string> scenePaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileDesc> sceneCache = new(StringComparer.Ordinal);
    private readonly ContentNameIndex templates = new("template");
    private readonly ContentNameIndex tables = new("data table");
    private readonly ContentNameIndex sprites = new("sprite");
    private readonly ContentNameIndex audio = new("audio clip");
    private readonly ContentNameIndex fonts = new("font");
    private readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private int loadCount;

    public ContentDatabase(string root, IReadOnlyList<string>? extraRoots = null)
    {
        Root = Path.GetFullPath(string.IsNullOrEmpty(root) ? "." : root);
        ExtraRoots = (extraRoots ?? []).Select(Path.GetFullPath).Where(r => r != Root).Distinct().ToArray();
        Exists = Directory.Exists(Root);
        SceneSource = new ContentSceneSource(this);
        if (!Exists)
        {
            return;
        }

        foreach (var folder in (string[])[Root, .. ExtraRoots])
        {
            try
            {
                Index(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read the content folder {0}: {1}", folder, ex.Message);
            }
        }
    }

    public string Root { get; }

    /// <summary>The further folders whose files join the main folder's names (<see cref="RuntimeOptions.ExtraContentRoots"/>).</summary>
    public IReadOnlyList<string> ExtraRoots { get; }

    public bool Exists { get; }

    /// <summary>The scenes of content/scenes, for <see cref="SceneManager.AddSource"/>.</summary>
    public ISceneSource SceneSource { get; }

    public IReadOnlyCollection<string> SceneNames => scenePaths.Keys;

    public IReadOnlyCollection<string> TemplateNames => templates.Names;

    public IReadOnlyCollection<string> TableNames => tables.Names;

    public IReadOnlyCollection<string> SpriteNames => sprites.Names;

    public IReadOnlyCollection<string> AudioClipNames => audio.Names;

    public IReadOnlyCollection<string> FontNames => fonts.Names;

    /// <summary>
    /// Files read and decoded so far (scenes and templates parsed, sprites and sounds decoded, tables filled): a
    /// scene whose content was loaded ahead keeps this still while it plays.
    /// </summary>
    public int LoadCount => Volatile.Read(ref loadCount);

    /// <summary>Makes the runtime's content scenes loadable by name; a runtime without a content folder gets none.</summary>
    public static void AttachTo(Runtime runtime)
    {
        if (runtime.Content.Exists)
        {
            runtime.Scenes.AddSource(runtime.Content.SceneSource);
        }
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the Find call has set the error before Logged
    /// receives it. The other Get methods rely on the same order.
    /// </summary>
    public Template? GetTemplate(string name) => Logged(FindTemplate(name, out var e), e);

    public Sprite? GetSprite(string name) => Logged(FindSprite(name, out var e), e);

    /// <summary>The texture of a sprite file, shared with the sprite.</summary>
    public Texture2D? GetTexture(string name) => Logged(FindSprite(name, out var e), e)?.Texture;

    public AudioClip? GetAudioClip(string name) => Logged(FindAudioClip(name, out var e), e);

    public FontAsset? GetFont(string name) => Logged(FindFont(name, out var e), e);

    /// <summary>The shared instance of a data table.</summary>
    public DataAsset? GetTable(string name) => Logged(FindTable(name, out var e), e);

    public T? GetTable<T>(string name)
        where T : DataAsset
    {
        var table = GetTable(name);
        // Null passes through without a second message, since the untyped lookup has already
        // logged it.
        if (table is null or T)
        {
            return (T?)table;
        }

        Log.Error("Data table {0} is a {1}, not a {2}", name, table.GetType().Name, typeof(T).Name);
        return null;
    }

    /// <summary>The one table of type <typeparamref name="T"/> (null when there is none; the first by name when several).</summary>
    public T? FindTable<T>()
        where T : DataAsset
    {
        // Loads tables in ordinal name order until one matches, so tables sorted before the match
        // are loaded and cached too. A table of a derived type also counts as a match.
        foreach (var name in tables.Names.Order(StringComparer.Ordinal))
        {
            if (FindTable(name, out _) is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// "content/scenes/MainMenu.json" for a file under the root, the name error lines use; a further folder's files
    /// go by that folder's own name ("content-samples/scenes/EngineShowcase.json").
    /// </summary>
    public string DisplayPathOf(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        foreach (var extra in ExtraRoots)
        {
            if (full.StartsWith(extra + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return Path.GetFileName(extra) + "/" + Path.GetRelativePath(extra, full).Replace('\\', '/');
            }
        }

        return DisplayPrefix + Path.GetRelativePath(Root, full).Replace('\\', '/');
    }

    /// <summary>The display path of a scene's file ("content/scenes/MainMenu.json"), also for a name that has none.</summary>
    public string SceneFile(string scene) =>
        scenePaths.TryGetValue(scene, out var path) ? DisplayPathOf(path) : DisplayPrefix + "scenes/" + scene + ".json";

    /// <summary>The display path of a template's file, by its full name.</summary>
    public string TemplateFile(string template) => FileOf(templates, "templates/", template);

    /// <summary>The display path of a data table's file, by its full name.</summary>
    public string TableFile(string table) => FileOf(tables, "tables/", table);

    /// <summary>The display paths that error lines about this content start with: the main folder's, then the further folders'.</summary>
    public IEnumerable<string> DisplayPrefixes => ExtraRoots.Select(r => Path.GetFileName(r) + "/").Prepend(DisplayPrefix);

    internal Template? FindTemplate(string name, out string? error) =>
        Load(templates, name, "t:", out error, static (db, full, path) => new Template(db, full, path, db.DisplayPathOf(path)));

    internal Sprite? FindSprite(string name, out string? error) => Load(sprites, name, "s:", out error, static (db, full, path) => db.LoadSprite(full, path));

    internal AudioClip? FindAudioClip(string name, out string? error) => Load(audio, name, "a:", out error, static (db, full, path) => db.LoadAudio(full, path));

    internal FontAsset? FindFont(string name, out string? error) =>
        Load(fonts, name, "f:", out error, static (_, full, path) => new FontAsset { Name = full, SourcePath = path });

    internal DataAsset? FindTable(string name, out string? error) => Load(tables, name, "d:", out error, static (db, full, path) => db.LoadTable(full, path));

    internal void CountLoad() => Interlocked.Increment(ref loadCount);

    internal bool HasScene(string name) => scenePaths.ContainsKey(name);

    /// <summary>Every template name a lookup accepts: full paths, and bare names that are unique.</summary>
    internal IEnumerable<string> TemplateLookupNames => templates.LookupNames;

    /// <summary>Every table name a lookup accepts, as for templates.</summary>
    internal IEnumerable<string> TableLookupNames => tables.LookupNames;

    /// <summary>The file of a table, by its full name (one of <see cref="TableNames"/>).</summary>
    internal string TablePath(string fullName) => tables.PathOf(fullName);

    /// <summary>The parsed scene (cached), or null when there is no such scene.</summary>
    internal FileDesc? SceneDescription(string name)
    {
        if (!scenePaths.TryGetValue(name, out var path))
        {
            return null;
        }

        lock (gate)
        {
            if (!sceneCache.TryGetValue(name, out var desc))
            {
                var display = DisplayPathOf(path);
                CountLoad();
                desc = ContentParser.ParseObjectFile(this, display, ContentParser.ParseJson(display, path), template: false);
                sceneCache[name] = desc;
            }

            return desc;
        }
    }

    private string FileOf(ContentNameIndex index, string folder, string fullName) =>
        index.Names.Contains(fullName) ? DisplayPathOf(index.PathOf(fullName)) : DisplayPrefix + folder + fullName + ".json";

    private static T? Logged<T>(T? value, string? error)
        where T : class
    {
        if (value is null && error is not null)
        {
            Log.Error("{0}", error);
        }

        return value;
    }

    // A lookup of something already read builds no key text: a component that looks up a table as it first wakes
    // in the middle of a run (a banner shown for the first time) makes nothing new.
    private bool TryCached(string prefix, string full, out object? value)
    {
        var length = prefix.Length + full.Length;
        if (length > 256)
        {
            return cache.TryGetValue(prefix + full, out value);
        }

        Span<char> key = stackalloc char[length];
        prefix.CopyTo(key);
        full.CopyTo(key[prefix.Length..]);
        return cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out value);
    }

    // The loader is static, handed this database, so a lookup makes no delegate.
    private T? Load<T>(ContentNameIndex index, string name, string prefix, out string? error, Func<ContentDatabase, string, string, T?> load)
        where T : class
    {
        var full = index.Resolve(name, out error);
        if (full is null)
        {
            return null;
        }

        lock (gate)
        {
            if (!TryCached(prefix, full, out var value))
            {
                var key = prefix + full;

                // Cache before loading, so a table that refers to itself gets its own instance, and a broken
                // file is reported once rather than on every lookup.
                cache[key] = null;
                try
                {
                    value = load(this, full, index.PathOf(full));
                }
                catch (Exception ex)
                {
                    Log.Error("{0}: cannot load: {1}", DisplayPathOf(index.PathOf(full)), ex.Message);
                    value = null;
                }

                cache[key] = value;
            }

            if (value is null)
            {
                error = $"{index.Kind} {full} could not be loaded";
            }

            return value as T;
        }
    }

    private Sprite? LoadSprite(string full, string path)
    {
        CountLoad();
        Texture2D texture;
        try
        {
            texture = Texture2D.FromFile(path);
        }
        catch (Exception ex)
        {
            Log.Error("{0}: not a readable image: {1}", DisplayPathOf(path), ex.Message);
            return null;
        }

        texture.Name = full;
        return new Sprite(texture) { Name = full, SourcePath = path, Border = SpriteDataFile.ReadBorder(this, path) };
    }

    private AudioClip? LoadAudio(string full, string path)
    {
        CountLoad();
        var bytes = File.ReadAllBytes(path);
        var ogg = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        var clip = ogg ? WavDecoder.ReadOggHeader(bytes, out var error) : WavDecoder.Decode(bytes, out error);
        if (clip is null)
        {
            Log.Error("{0}: {1}", DisplayPathOf(path), error);
            return null;
        }

        clip.Name = full;
        clip.SourcePath = path;
        return clip;
    }

    private DataAsset? LoadTable(string full, string path)
    {
        CountLoad();
        var display = DisplayPathOf(path);
        var root = ContentParser.ParseJson(display, path);
        if (root is not { } r)
        {
            return null;
        }

        var ctx = new ReadContext(this, display, null);
        if (r.ValueKind != System.Text.Json.JsonValueKind.Object
            || !r.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != System.Text.Json.JsonValueKind.String)
        {
            ctx.Error("(top level)", "a data table is an object with a \"type\" name");
            return null;
        }

        var type = ContentTypes.FindTable(typeEl.GetString()!, out var error);
        if (type is null)
        {
            ctx.Error("type", error!);
            return null;
        }

        DataAsset table;
        try
        {
            table = (DataAsset)Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            ctx.Error(type.Name, $"cannot create {type.Name}: {ex.InnerException?.Message ?? ex.Message}");
            return null;
        }

        table.Name = full;
        table.SourcePath = path;
        cache["d:" + full] = table;
        ValueReader.FillMembers(table, TypeShape.Of(type), r, type.Name, ctx, new HashSet<string>(StringComparer.Ordinal) { "type" });
        try
        {
            table.OnLoaded();
        }
        catch (Exception ex)
        {
            ctx.Error(type.Name, $"{ex.GetType().Name} in {type.Name}.OnLoaded: {ex}");
        }

        return table;
    }

    private void Index(string folder)
    {
        var scenes = Path.Combine(folder, "scenes");
        if (Directory.Exists(scenes))
        {
            foreach (var file in Directory.EnumerateFiles(scenes, "*.json").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!scenePaths.TryAdd(name, file))
                {
                    ReportClash("scene", name, file, scenePaths[name]);
                }
            }
        }

        IndexTree(folder, templates, "templates", ".json");
        IndexTree(folder, tables, "tables", ".json");
        IndexTree(folder, sprites, "sprites", ".png");
        IndexTree(folder, audio, "audio", ".wav", ".ogg");
        IndexTree(folder, fonts, "fonts", ".ttf");
    }

    private void ReportClash(string kind, string name, string file, string kept) =>
        Log.Error("{0}: {1} {2} is also {3}, which is the one used", DisplayPathOf(file), kind, name, DisplayPathOf(kept));

    private void IndexTree(string root, ContentNameIndex index, string folder, params string[] extensions)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (!extensions.Any(e => string.Equals(e, ext, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
            var name = rel[..^ext.Length];
            if (index.Names.Contains(name))
            {
                ReportClash(index.Kind, name, file, index.PathOf(name));
                continue;
            }

            index.Add(name, file);
        }
    }
}
