using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Loads every content file the way the game would: each scene and each template in a fresh headless host, stepped
/// two frames; every table, sprite, sound and font; every other JSON file for syntax. Returns the error lines, each
/// prefixed with what was being checked. Register the game's types with <see cref="ContentTypes.Register"/> first.
/// </summary>
public static class ContentValidator
{
    public const int FramesPerCheck = 2;

    /// <param name="contentRoot">The content folder.</param>
    /// <param name="configure">Extra setup each host needs (game services), as the program would do it.</param>
    public static IReadOnlyList<string> Validate(string contentRoot, Action<Runtime>? configure = null)
    {
        var errors = new List<string>();
        if (!Directory.Exists(contentRoot))
        {
            errors.Add($"content folder {contentRoot} does not exist");
            return errors;
        }

        var index = new ContentDatabase(contentRoot);
        foreach (var scene in index.SceneNames.Order(StringComparer.Ordinal))
        {
            Check(errors, $"scene {scene}", contentRoot, configure, host =>
            {
                // Checked before stepping: a scene may legitimately move on to another one as it starts.
                var op = host.Runtime.Scenes.LoadScene(scene);
                var loaded = !op.Failed && op.Scene is not null;
                host.StepFrames(FramesPerCheck);
                return loaded ? null : "did not load";
            });
        }

        foreach (var template in index.TemplateNames.Order(StringComparer.Ordinal))
        {
            Check(errors, $"template {template}", contentRoot, configure, host =>
            {
                var runtime = host.Runtime;
                runtime.Scenes.CreateScene("Template check", Scenes.LoadSceneMode.Single);
                var t = runtime.Content.GetTemplate(template);
                if (t is null || !t.IsValid)
                {
                    return "could not be read";
                }

                runtime.Instantiate(t);
                host.StepFrames(FramesPerCheck);
                return null;
            });
        }

        Check(errors, "assets", contentRoot, configure, host =>
        {
            var db = host.Runtime.Content;
            var missing = new List<string>();
            foreach (var n in db.TableNames.Order(StringComparer.Ordinal))
            {
                if (db.GetTable(n) is null)
                {
                    missing.Add("table " + n);
                }
            }

            foreach (var n in db.SpriteNames.Order(StringComparer.Ordinal))
            {
                if (db.GetSprite(n) is null)
                {
                    missing.Add("sprite " + n);
                }
            }

            foreach (var n in db.AudioClipNames.Order(StringComparer.Ordinal))
            {
                if (db.GetAudioClip(n) is null)
                {
                    missing.Add("audio clip " + n);
                }
            }

            foreach (var n in db.FontNames.Order(StringComparer.Ordinal))
            {
                var font = db.GetFont(n);
                if (font?.SourcePath is null || new FileInfo(font.SourcePath).Length == 0)
                {
                    missing.Add("font " + n);
                }
            }

            return missing.Count == 0 ? null : "could not load " + string.Join(", ", missing);
        });

        // JSON files read by other parts of the engine and game (mixer, configuration) must at least parse.
        var owned = new[] { "scenes", "templates", "tables" }.Select(d => Path.Combine(index.Root, d) + Path.DirectorySeparatorChar).ToArray();
        foreach (var file in Directory.EnumerateFiles(index.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (owned.Any(o => file.StartsWith(o, StringComparison.Ordinal)))
            {
                continue;
            }

            var capture = new LogCapture();
            Log.AddSink(capture);
            try
            {
                ContentParser.ParseJson(index.DisplayPathOf(file), file);
            }
            finally
            {
                Log.RemoveSink(capture);
            }

            errors.AddRange(capture.Errors.Select(e => "json: " + e));
        }

        return errors;
    }

    private static void Check(List<string> errors, string what, string root, Action<Runtime>? configure, Func<HeadlessHost, string?> run)
    {
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = root }, configure);
            string? failure;
            try
            {
                failure = run(host);
            }
            catch (Exception ex)
            {
                failure = "threw " + ex;
            }

            errors.AddRange(host.Log.Errors.Select(e => what + ": " + e));
            if (failure is not null)
            {
                errors.Add(what + ": " + failure);
            }
        }
        catch (Exception ex)
        {
            errors.Add(what + ": the host failed: " + ex);
        }
    }
}
