using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// The content folder of a runtime: scenes, templates, data tables, sprites, sounds and fonts, indexed by name when
/// created and loaded lazily on first use, then cached. Lookups never throw: a missing or broken asset is logged
/// and comes back as null.
/// </summary>
public sealed class ContentDatabase
{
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

    public ContentDatabase(string root)
    {
        Root = Path.GetFullPath(string.IsNullOrEmpty(root) ? "." : root);
        Exists = Directory.Exists(Root);
        SceneSource = new ContentSceneSource(this);
        if (!Exists)
        {
            return;
        }

        try
        {
            Index();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the content folder {0}: {1}", Root, ex.Message);
        }
    }

    public string Root { get; }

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
        foreach (var name in tables.Names.Order(StringComparer.Ordinal))
        {
            if (FindTable(name, out _) is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>"content/scenes/MainMenu.json" for a file under the root, the name error lines use.</summary>
    public string DisplayPathOf(string fullPath) =>
        "content/" + Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    internal Template? FindTemplate(string name, out string? error) =>
        Load(templates, name, "t:", out error, (full, path) => new Template(this, full, path, DisplayPathOf(path)));

    internal Sprite? FindSprite(string name, out string? error) => Load(sprites, name, "s:", out error, LoadSprite);

    internal AudioClip? FindAudioClip(string name, out string? error) => Load(audio, name, "a:", out error, LoadAudio);

    internal FontAsset? FindFont(string name, out string? error) =>
        Load(fonts, name, "f:", out error, (full, path) => new FontAsset { Name = full, SourcePath = path });

    internal DataAsset? FindTable(string name, out string? error) => Load(tables, name, "d:", out error, LoadTable);

    internal void CountLoad() => Interlocked.Increment(ref loadCount);

    internal bool HasScene(string name) => scenePaths.ContainsKey(name);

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

    private static T? Logged<T>(T? value, string? error)
        where T : class
    {
        if (value is null && error is not null)
        {
            Log.Error("{0}", error);
        }

        return value;
    }

    private T? Load<T>(ContentNameIndex index, string name, string prefix, out string? error, Func<string, string, T?> load)
        where T : class
    {
        var full = index.Resolve(name, out error);
        if (full is null)
        {
            return null;
        }

        lock (gate)
        {
            var key = prefix + full;
            if (!cache.TryGetValue(key, out var value))
            {
                // Cache before loading, so a table that refers to itself gets its own instance, and a broken
                // file is reported once rather than on every lookup.
                cache[key] = null;
                try
                {
                    value = load(full, index.PathOf(full));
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

    private void Index()
    {
        var scenes = Path.Combine(Root, "scenes");
        if (Directory.Exists(scenes))
        {
            foreach (var file in Directory.EnumerateFiles(scenes, "*.json"))
            {
                scenePaths[Path.GetFileNameWithoutExtension(file)] = file;
            }
        }

        IndexTree(templates, "templates", ".json");
        IndexTree(tables, "tables", ".json");
        IndexTree(sprites, "sprites", ".png");
        IndexTree(audio, "audio", ".wav", ".ogg");
        IndexTree(fonts, "fonts", ".ttf");
    }

    private void IndexTree(ContentNameIndex index, string folder, params string[] extensions)
    {
        var dir = Path.Combine(Root, folder);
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
            index.Add(rel[..^ext.Length], file);
        }
    }
}
